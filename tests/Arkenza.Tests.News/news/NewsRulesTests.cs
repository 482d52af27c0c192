using Arkenza.News;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Tests.News;

public sealed class NewsRulesTests
{
    private static UserData User(bool unified = false, bool townNews = true, int townCount = 5, bool worker = false)
    {
        var user = new UserData
        {
            id = "me",
            permisos = new ItemPermisos { trabajador = worker },
            listPrincipalData = new BotonesData { d = [new ItemBotones { agentesUnificados = unified, noticiasUdala = townNews, countNoticiasudala = townCount }] },
            codAgentes = ["A-1", "B-2", "C-3", "D-4"],
            codAgentesNombres = ["Ana", "Bea", "Cris", "Dani"],
            // Rights in another order than the subscriptions: found by code.
            agentesPermisos =
            [
                new ItemAgentesPermisos { codagente = "C-3", noticias = true, countNoticias = 2 },
                new ItemAgentesPermisos { codagente = "a-1", noticias = true, countNoticias = 4 },
                new ItemAgentesPermisos { codagente = "B-2", noticias = false, countNoticias = 9 },
                new ItemAgentesPermisos { codagente = "D-4", noticias = true, countNoticias = 0 },
            ],
            cantidadNoticias = [new() { codagente = "A-1" }, new() { codagente = "B-2" }, new() { codagente = "D-4" }],
            cantidadRSS = [new() { codagente = "B-2" }, new() { codagente = "C-3" }],
        };
        return user;
    }

    [Fact]
    public void Each_tab_has_its_own_source_found_by_code()
    {
        Assert.Equal(["", "A-1"], NewsRules.NewsTabs(User(), "Udala").Select(t => t.Code));
        Assert.Equal(["", "C-3"], NewsRules.RssTabs(User(), "Udala").Select(t => t.Code));
        Assert.Equal(["Ana"], NewsRules.NewsTabs(User(townCount: 0), "Udala").Select(t => t.Title));
        var worker = NewsRules.NewsTabs(User(townNews: false, worker: true), "Udala");
        Assert.False(worker[0].Requested);
        Assert.Equal("", worker[0].Code);
    }

    [Fact]
    public void Unified_mode_has_one_tab_and_asks_for_the_town_hall_and_every_publishing_agent()
    {
        var user = User(unified: true);
        Assert.Single(NewsRules.NewsTabs(user, "Udala"));
        Assert.Single(NewsRules.RssTabs(user, "Udala"));
        Assert.Equal(["", "A-1", "C-3"], NewsRules.UnifiedRequests(user));
    }

    [Fact]
    public void Newest_first_leaves_undated_items_in_their_places()
    {
        DateTimeOffset? Day(int d) => d == 0 ? null : new DateTimeOffset(2020, 3, d, 10, 0, 0, TimeSpan.Zero);
        var order = NewsRules.NewestFirst([3, 0, 2, 4, 0, 1], Day);
        Assert.Equal([4, 0, 3, 2, 0, 1], order);
    }

    [Theory]
    [InlineData(0, 6, false, 6)]
    [InlineData(0, 7, false, 6)]
    [InlineData(0, 7, true, 7)]
    [InlineData(0, 8, true, 6)]
    [InlineData(6, 8, true, 8)]
    [InlineData(0, 3, false, 3)]
    public void Pages_grow_by_six(int shown, int total, bool joinLastSingle, int end) =>
        Assert.Equal(end, NewsRules.PageEnd(shown, total, joinLastSingle));

    [Fact]
    public void The_filter_lets_rows_through_by_kind_and_code()
    {
        var filter = NewsFilter.Everyone(["A-1"]);
        Assert.True(NewsRules.Visible(true, "", filter));
        Assert.True(NewsRules.Visible(false, "a-1", filter));
        Assert.False(NewsRules.Visible(false, "B-2", filter));

        var off = NewsRules.ToggleAgents(filter, ["A-1", "B-2"]);
        Assert.False(NewsRules.Visible(false, "A-1", off));
        var on = NewsRules.ToggleAgents(off, ["A-1", "B-2"]);
        Assert.True(NewsRules.Visible(false, "B-2", on));

        var chosen = NewsRules.Choose(off, ["B-2", ""], townPublishes: false);
        Assert.True(chosen.Agents);
        Assert.False(chosen.TownHall);
        Assert.Equal(["B-2"], chosen.Active);
    }

    [Theory]
    [InlineData("feed://news.example.eus/rss", "news.example.eus")]
    [InlineData("feed://news.example.com/x", "news.example.com")]
    [InlineData("feed://news.example.es/rss", "news.example.es/")]
    [InlineData("https://www.arkenza.eus/rss", "arkenza.eus")]
    [InlineData("http://127.0.0.1:5000/feeds/arkenza.eus/udala.xml", "127.0.0.1:5000/feeds/arkenza.eus")]
    [InlineData("https://www.elperiodico.cat/es/rss/", "elperiodico.cat/es/")]
    [InlineData("https://www.ondarroa.eus/feeds/com.xml", "ondarroa.eus")]
    [InlineData("https://blog.example.org/series/feed", "blog.example.org/series/")]
    [InlineData("https://blog.example.org/feed", "https://blog.example.org/feed")]
    [InlineData("https://albisteak.es", "albisteak.es")]
    [InlineData("es://x.org/feed", "es://x.org/feed")]
    [InlineData("es", "es")]
    public void Feed_short_names_are_cut_from_the_address(string url, string name) =>
        Assert.Equal(name, NewsRules.FeedShortName(url));

    [Theory]
    [InlineData("Tue, 10 Jun 2003 23:30:00 GMT", "1", "11-06-2003")]
    [InlineData("Tue, 10 Jun 2003 23:30:00 GMT", "2", "2003-06-11")]
    [InlineData("Tue, 10 Jun 2003 21:30:00 GMT", "1", "10-06-2003")]
    [InlineData("2003-06-10T23:30:00Z", "1", "11-06-2003")]
    [InlineData("Tue, 10 Xyz 2003 04:00:00 GMT", "1", "")]
    [InlineData(null, "1", "")]
    public void Feed_dates_show_the_day_in_the_town_time_zone(string? pubDate, string idioma, string shown)
    {
        var plusTwo = TimeZoneInfo.CreateCustomTimeZone("plus two", TimeSpan.FromHours(2), "plus two", "plus two");
        var date = Feeds.TryParseDate(pubDate, out var read) ? read : (DateTimeOffset?)null;
        Assert.Equal(shown, NewsRules.ShowDate(date, idioma, plusTwo));
    }

    [Fact]
    public void Feed_pictures_are_cached_by_date_and_name_and_undated_ones_by_address_too()
    {
        Assert.Equal("Tue, 03 Mar 2020 100000 GMTa5b.jpg", NewsRules.FeedCacheName("pics/img/a:b.jpg", "Tue, 03 Mar 2020 10:00:00 GMT"));
        var one = NewsRules.FeedCacheName("https://a.eus/image.jpg", null);
        var two = NewsRules.FeedCacheName("https://b.eus/image.jpg", "");
        Assert.NotEqual(one, two);
        Assert.EndsWith("image.jpg", one);
    }

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("a\nb", "a rnrn b")]
    [InlineData("a\r\nb", "a rnrn b")]
    [InlineData("a\rb c", "a rnrn b%20c")]
    public void Descriptions_are_escaped_once_by_the_app(string typed, string sent)
    {
        Assert.Equal(sent, NewsRules.EscapeDescription(typed));
        Assert.Equal(typed.Replace("\r\n", "\n").Replace("\r", "\n"), NewsRules.UnescapeDescription(sent.Replace("%20", " ")));
    }

    [Theory]
    [InlineData("a\r\rb", "a rnrn b")]
    [InlineData("a\r\r\rb", "a rnrn  rnrn b")]
    [InlineData("a\r\n\r\nb", "a rnrn  rnrn b")]
    public void A_pair_of_carriage_returns_travels_as_one_line_token(string typed, string sent) =>
        Assert.Equal(sent, NewsRules.EscapeDescription(typed));

    [Theory]
    [InlineData("07-03-2019", "1", "07/03/2019")]
    [InlineData("2019-03-07", "2", "07/03/2019")]
    [InlineData("2019-3-7", "2", "7/3/2019")]
    [InlineData("7-3-2019", "1", "7/3/2019")]
    [InlineData("", "2", null)]
    public void Form_dates_keep_their_padding_on_the_wire(string field, string idioma, string? wire) =>
        Assert.Equal(wire, NewsRules.WireDate(field, idioma));

    [Fact]
    public void Schedule_fields_are_a_date_and_time_when_on_and_today_when_off()
    {
        var today = new DateTime(2026, 3, 5, 9, 0, 0);
        Assert.Equal("05-03-2026", NewsRules.ScheduleField(false, "2026-03-07", "10:30", "2", today));
        Assert.Equal("07/03/2026 10:30:00", NewsRules.ScheduleField(true, "2026-03-07", "10:30", "2", today));
        Assert.Equal("5/3/2026 10:30:00", NewsRules.ScheduleField(true, "", "10:30", "2", today));
        Assert.Equal("5/3/2026 09:00", NewsRules.ItemDateField("bad", "2", today));
    }

    [Fact]
    public void Who_writes_what()
    {
        var resident = new UserData { id = "r" };
        var agent = new UserData { id = "ag-1", permisos = new ItemPermisos { agente = true } };
        var worker = new UserData { id = "w", permisos = new ItemPermisos { trabajador = true } };
        Assert.Null(NewsRules.WriterAgentCode(resident));
        Assert.Equal("ag-1", NewsRules.WriterAgentCode(agent));
        Assert.Equal("", NewsRules.WriterAgentCode(worker));
        Assert.False(NewsRules.MayCreate(resident));
        Assert.True(NewsRules.MayEdit("AG-1", agent));
        Assert.False(NewsRules.MayEdit("", agent));
        Assert.True(NewsRules.MayEdit("", worker));
        Assert.False(NewsRules.MayEdit("ag-1", worker));
    }

    [Fact]
    public void A_loaded_item_keeps_its_scope_groups_category_and_only_future_notifications()
    {
        var now = new DateTimeOffset(2026, 3, 5, 9, 0, 0, TimeSpan.Zero);
        var item = new ItemAlbistea
        {
            codigo = "12",
            titulo1 = "Hola",
            descripcion1 = "uno rnrn dos",
            publico = 2,
            codcategoria = 4,
            nombreCat = "Obras",
            idTaldeak = "3, 7",
            taldeak = "Vecinos,Mayores 65-80",
            programada = true,
            fechapro = "/Date(" + now.AddDays(2).AddHours(1.5).ToUnixTimeMilliseconds() + ")/",
            fechaNotificacion = "/Date(" + now.AddDays(-1).ToUnixTimeMilliseconds() + ")/",
        };
        var form = NewsRules.FormFromItem(item, "1", now, TimeZoneInfo.Utc);
        Assert.Equal(NewsForm.Everyone, form.Scope);
        Assert.Equal(["3", "7"], form.Groups);
        Assert.Equal("Vecinos,Mayores 65-80,", form.GroupNames);
        Assert.Equal("Obras", form.CategoryName);
        Assert.Equal("uno\ndos", form.DescriptionEs);
        Assert.True(form.Scheduled);
        Assert.Equal("7-3-2026", form.ScheduledDate);
        Assert.Equal("10:30", form.ScheduledTime);
        Assert.False(form.Notify);
        Assert.Equal(-1, NewsRules.FormFromItem(new ItemAlbistea { codcategoria = 0, nombreCat = "x" }, "1", now).Category);
        Assert.Equal("A-B,C,", NewsRules.GroupField([new ItemCat { nombre = "A-B" }, new ItemCat { nombre = "C" }]));
    }
}
