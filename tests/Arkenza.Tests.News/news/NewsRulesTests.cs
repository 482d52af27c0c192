/*
 * Checks the news rules as plain functions, without views or a town: which tabs a user gets, how
 * lists are ordered, paged and filtered, how feed addresses and dates are shortened, how form text
 * and dates travel, and who may write. Inputs are built in memory, and the date or time is passed
 * in where a rule needs one, so results do not depend on the clock. Many cases pin exact strings,
 * including odd ones, so a changed rule shows up as a changed string.
 */
using Arkenza.News;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Tests.News;

public sealed class NewsRulesTests
{
    /// <summary>
    /// Codes and names are parallel lists, matched by position. With the defaults only A-1 meets
    /// all the conditions for a news tab: B-2 has its news right off despite a count of 9, C-3 is
    /// missing from cantidadNoticias, and D-4 has a count of 0. The right for A-1 is stored as
    /// "a-1", so codes must match without regard to case.
    /// </summary>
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

    /// <summary>
    /// News and RSS share the agents' rights but have lists of their own: cantidadRSS names B-2 and
    /// C-3, and as B-2 lacks the right, C-3 alone joins the town hall.
    /// </summary>
    [Fact]
    public void Each_tab_has_its_own_source_found_by_code()
    {
        Assert.Equal(["", "A-1"], NewsRules.NewsTabs(User(), "Udala").Select(t => t.Code));
        Assert.Equal(["", "C-3"], NewsRules.RssTabs(User(), "Udala").Select(t => t.Code));
        // A town count of 0 removes the town hall's tab and leaves Ana's as the only one.
        Assert.Equal(["Ana"], NewsRules.NewsTabs(User(townCount: 0), "Udala").Select(t => t.Title));
        // A worker gets the town hall's tab even when town news is off, but with Requested false,
        // so the tab is there without news being asked for.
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
        // C-3 is asked for although it is not in cantidadNoticias; here the right and a count
        // above 0 decide. B-2 fails on the right and D-4 on the count.
        Assert.Equal(["", "A-1", "C-3"], NewsRules.UnifiedRequests(user));
    }

    [Fact]
    public void Newest_first_leaves_undated_items_in_their_places()
    {
        // 0 stands for an item without a date; any other number is its day in March.
        DateTimeOffset? Day(int d) => d == 0 ? null : new DateTimeOffset(2020, 3, d, 10, 0, 0, TimeSpan.Zero);
        var order = NewsRules.NewestFirst([3, 0, 2, 4, 0, 1], Day);
        // The undated items stay at indexes 1 and 4. The dated ones, 3, 2, 4 and 1, fill the
        // remaining places as 4, 3, 2, 1.
        Assert.Equal([4, 0, 3, 2, 0, 1], order);
    }

    /// <summary>
    /// The result is the number of rows shown after the next step, limited to the total. With
    /// joinLastSingle a lone last row comes along, so 7 of 7 are shown at once; of 8 two would
    /// remain, so the step stops at 6.
    /// </summary>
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
        // Only the listed codes count as active: "a-1" passes because case is ignored, while B-2
        // is held back even though agents are on.
        var filter = NewsFilter.Everyone(["A-1"]);
        Assert.True(NewsRules.Visible(true, "", filter));
        Assert.True(NewsRules.Visible(false, "a-1", filter));
        Assert.False(NewsRules.Visible(false, "B-2", filter));

        var off = NewsRules.ToggleAgents(filter, ["A-1", "B-2"]);
        Assert.False(NewsRules.Visible(false, "A-1", off));
        // Switching the agents on again activates the codes passed in, not those active earlier,
        // so B-2 now gets through although the first filter did not have it.
        var on = NewsRules.ToggleAgents(off, ["A-1", "B-2"]);
        Assert.True(NewsRules.Visible(false, "B-2", on));

        // Choosing an agent turns the agents on even when the filter had them off. The empty code
        // stands for the town hall and is dropped, since this town does not publish.
        var chosen = NewsRules.Choose(off, ["B-2", ""], townPublishes: false);
        Assert.True(chosen.Agents);
        Assert.False(chosen.TownHall);
        Assert.Equal(["B-2"], chosen.Active);
    }

    /// <summary>
    /// The cut is made after a recognised ending, which need not be the host's: "series/" stops the
    /// name after its "es/", and "/es/" in a path does the same. The slash is kept after "es" but
    /// not after "eus" or "com". Where nothing is recognised the address stays whole, scheme
    /// included.
    /// </summary>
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

    // The day, month and year written in the feed, whatever its zone and the town's.
    [Theory]
    [InlineData("Tue, 10 Jun 2003 23:30:00 GMT", "1", "10-06-2003")]
    [InlineData("Tue, 10 Jun 2003 23:30:00 GMT", "2", "2003-06-10")]
    [InlineData("Fri, 07 Jun 2024 23:30:00 -0500", "1", "07-06-2024")]
    [InlineData("Sat, 8 Jun 2024 01:00:00 +0200", "2", "2024-06-8")]
    [InlineData("2003-06-10T23:30:00Z", "1", "10-06-2003")]
    [InlineData("Tue, 10 Xyz 2003 04:00:00 GMT", "1", "10--2003")]
    [InlineData("Tue, 10 jun 2003 04:00:00 GMT", "2", "2003--10")]
    [InlineData("atzo goizean", "1", "")]
    [InlineData(null, "1", "")]
    public void Feed_dates_show_the_day_written_in_the_feed(string? pubDate, string idioma, string shown) =>
        Assert.Equal(shown, NewsRules.FeedDate(pubDate, idioma));

    /// <summary>
    /// The arguments are day texts as FeedDate writes them, day first for "1" and year first for
    /// "2". The year decides before month and day, so 01-01-2004 is later than 31-12-2003. A text
    /// with its month missing makes the answer true on either side, so this is no strict ordering
    /// for such days.
    /// </summary>
    [Theory]
    [InlineData("10-06-2003", "09-06-2003", "1", true)]
    [InlineData("09-06-2003", "10-06-2003", "1", false)]
    [InlineData("10-06-2003", "10-06-2003", "1", false)]
    [InlineData("01-01-2004", "31-12-2003", "1", true)]
    [InlineData("2003-07-01", "2003-06-30", "2", true)]
    [InlineData("10--2003", "01-01-2099", "1", true)]
    [InlineData("01-01-2000", "10--2003", "1", true)]
    public void A_feed_day_is_later_by_year_then_month_then_day_and_an_unreadable_one_always(string s1, string s2, string idioma, bool later) =>
        Assert.Equal(later, NewsRules.FeedDayLater(s1, s2, idioma));

    [Fact]
    public void Feed_entries_go_newest_first_by_their_written_day_and_the_undated_keep_their_places()
    {
        static items Entry(string title, string? pubDate) => new() { title = title, pubDate = pubDate };
        var entries = new[]
        {
            Entry("3 Mar", "Tue, 03 Mar 2020 10:00:00 GMT"),
            Entry("undated", null),
            Entry("2 Mar", "Mon, 02 Mar 2020 09:00:00 GMT"),
            Entry("iso", "2020-03-09T10:00:00Z"),
            Entry("4 Mar late", "Wed, 04 Mar 2020 23:00:00 GMT"),
            // Earlier in time on the same written day: the day alone orders, so it does not go after the late one.
            Entry("4 Mar", "Wed, 04 Mar 2020 08:00:00 GMT"),
            // The 5th where it was written, the 6th in UTC, the 4th in a town far west: the 5th counts.
            Entry("5 Mar", "Thu, 05 Mar 2020 23:30:00 -0500"),
        };
        // The ISO entry keeps the fourth place just as the undated one keeps the second, although
        // FeedDate can show its day. The other five fill the remaining places newest first, and
        // the two entries of 4 March come out in the reverse of the order they went in.
        Assert.Equal(["5 Mar", "undated", "4 Mar", "iso", "4 Mar late", "3 Mar", "2 Mar"], NewsRules.FeedOrder(entries, "1").Select(e => e.title));
        // The day texts are built differently for "2", but the order must be the same.
        Assert.Equal(["5 Mar", "undated", "4 Mar", "iso", "4 Mar late", "3 Mar", "2 Mar"], NewsRules.FeedOrder(entries, "2").Select(e => e.title));
    }

    /// <summary>
    /// With eight digits the last two are dropped and the first six are red, green and blue.
    /// Avalonia's own parser would take the leading pair as alpha, so it cannot simply replace this
    /// rule.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 255, 128, 0)]
    [InlineData("#1f5fa8", 255, 31, 95, 168)]
    [InlineData("#FF800040", 255, 255, 128, 0)]
    public void A_category_colour_is_opaque(string hex, byte a, byte r, byte g, byte b) =>
        Assert.Equal(Avalonia.Media.Color.FromArgb(a, r, g, b), NewsRules.CategoryColour(hex));

    /// <summary>
    /// Too few digits and digits that are not hexadecimal give null like an empty value, and must
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#FF80")]
    [InlineData("#GG8000")]
    public void A_category_without_a_readable_colour_has_no_bar(string? hex) => Assert.Null(NewsRules.CategoryColour(hex));

    [Fact]
    public void Feed_pictures_are_cached_by_date_and_name_and_undated_ones_by_address_too()
    {
        // Only the last part of the address is used, after the date. The date loses its colons,
        // and the colon in the name becomes a 5; a colon cannot stand in a Windows file name.
        Assert.Equal("Tue, 03 Mar 2020 100000 GMTa5b.jpg", NewsRules.FeedCacheName("pics/img/a:b.jpg", "Tue, 03 Mar 2020 10:00:00 GMT"));
        // Both pictures are called image.jpg and have no date, null and empty counting alike.
        // Without the address in the name, one feed's picture would be shown for the other's.
        var one = NewsRules.FeedCacheName("https://a.eus/image.jpg", null);
        var two = NewsRules.FeedCacheName("https://b.eus/image.jpg", "");
        Assert.NotEqual(one, two);
        Assert.EndsWith("image.jpg", one);
    }

    /// <summary>
    /// Any single line break, in whichever of its three forms, becomes one " rnrn " token. The
    /// token's own spaces stay plain while the text's spaces become %20.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("a\nb", "a rnrn b")]
    [InlineData("a\r\nb", "a rnrn b")]
    [InlineData("a\rb c", "a rnrn b%20c")]
    public void Descriptions_are_escaped_once_by_the_app(string typed, string sent)
    {
        Assert.Equal(sent, NewsRules.EscapeDescription(typed));
        // %20 is turned back into a space first, as decoding would do. The way back yields \n for
        // each kind of break, so the original form of the line ending is not preserved.
        Assert.Equal(typed.Replace("\r\n", "\n").Replace("\r", "\n"), NewsRules.UnescapeDescription(sent.Replace("%20", " ")));
    }

    /// <summary>
    /// Pairs are taken from the left: two returns make one token, three make a pair and a single,
    /// hence two. Each \r\n is a break of its own, so two of them also give two tokens.
    /// </summary>
    [Theory]
    [InlineData("a\r\rb", "a rnrn b")]
    [InlineData("a\r\r\rb", "a rnrn  rnrn b")]
    [InlineData("a\r\n\r\nb", "a rnrn  rnrn b")]
    public void A_pair_of_carriage_returns_travels_as_one_line_token(string typed, string sent) =>
        Assert.Equal(sent, NewsRules.EscapeDescription(typed));

    /// <summary>
    /// The parts are put in day, month, year order and joined by slashes, with their digits left as
    /// typed: 03 stays 03 and 3 stays 3. An empty field gives null, not an empty string.
    /// </summary>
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
        // When off, the typed date and time are ignored and today is written padded and with
        // dashes.
        Assert.Equal("05-03-2026", NewsRules.ScheduleField(false, "2026-03-07", "10:30", "2", today));
        Assert.Equal("07/03/2026 10:30:00", NewsRules.ScheduleField(true, "2026-03-07", "10:30", "2", today));
        // Without a date, today takes its place, unpadded this time, while the typed time is kept
        // and gets its seconds.
        Assert.Equal("5/3/2026 10:30:00", NewsRules.ScheduleField(true, "", "10:30", "2", today));
        // A date that cannot be read falls back to today with the current time, here without
        // seconds.
        Assert.Equal("5/3/2026 09:00", NewsRules.ItemDateField("bad", "2", today));
    }

    [Fact]
    public void Who_writes_what()
    {
        var resident = new UserData { id = "r" };
        var agent = new UserData { id = "ag-1", permisos = new ItemPermisos { agente = true } };
        var worker = new UserData { id = "w", permisos = new ItemPermisos { trabajador = true } };
        // Null and the empty string must be kept apart: null means the user writes for nobody,
        // while an empty code means writing for the town hall.
        Assert.Null(NewsRules.WriterAgentCode(resident));
        Assert.Equal("ag-1", NewsRules.WriterAgentCode(agent));
        Assert.Equal("", NewsRules.WriterAgentCode(worker));
        Assert.False(NewsRules.MayCreate(resident));
        // Agents edit only under their own code, whatever its case, and workers only the town
        // hall's items; neither may touch the other's.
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
        // UTC is passed so that the expected time holds on any machine. The schedule lies two days
        // and an hour and a half after now, giving 7 March at 10:30, and is kept. The notification
        // is a day in the past, so Notify comes back false.
        var form = NewsRules.FormFromItem(item, "1", now, TimeZoneInfo.Utc);
        Assert.Equal(NewsForm.Everyone, form.Scope);
        Assert.Equal(["3", "7"], form.Groups);
        // Every name is followed by a comma, the last one included, and the hyphen inside "Mayores
        // 65-80" must survive.
        Assert.Equal("Vecinos,Mayores 65-80,", form.GroupNames);
        Assert.Equal("Obras", form.CategoryName);
        Assert.Equal("uno\ndos", form.DescriptionEs);
        Assert.True(form.Scheduled);
        Assert.Equal("7-3-2026", form.ScheduledDate);
        Assert.Equal("10:30", form.ScheduledTime);
        Assert.False(form.Notify);
        // 0 and -1 both mean no category, and go back as they came.
        var none = NewsRules.FormFromItem(new ItemAlbistea { codcategoria = 0, nombreCat = "x" }, "1", now);
        // The name sent along is dropped when the code means no category, so the form cannot show
        // a name without a category behind it.
        Assert.Equal((0, "", false), (none.Category, none.CategoryName, none.HasCategory));
        Assert.Equal(-1, NewsRules.FormFromItem(new ItemAlbistea { codcategoria = -1, nombreCat = "x" }, "1", now).Category);
        Assert.Equal("A-B,C,", NewsRules.GroupField([new ItemCat { nombre = "A-B" }, new ItemCat { nombre = "C" }]));
    }
}
