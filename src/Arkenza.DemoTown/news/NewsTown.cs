/*
 * Answers the app's news requests for every site of a town: lists, feeds, the editor's form and
 * its writes. Register must run first, since it sets the town and the news section the handlers
 * use, then maps each request name to a handler. A handler identifies the caller, works on the
 * site's stored news under the town's state lock and wraps the outcome in an Envelope. Reads find
 * the person through town.Caller, while Save, Delete and AttachPhoto go by the Authorization
 * token. After a successful write the town is saved, and Save and Delete also call Count so that
 * the login's counters follow the data.
 */
using System.Globalization;

namespace Arkenza.DemoTown.News;

/// <summary>
/// News, feeds and the news editor's writes (the photo upload itself is the file host's, served with the hub's endpoints). In the unified town every list request answers with the whole
/// merged list, whatever publisher it names, as the backend does.
/// </summary>
public sealed class NewsTown : ITownFeature
{
    /// <summary>Where news pictures live on the file host.</summary>
    public const string Folder = "1/noticias/";

    /// <summary>
    /// Null until Register runs; the handlers read both fields without a check.
    /// </summary>
    private Town town = null!;
    private NewsSection news = null!;

    public void Register(Town town)
    {
        // Both fields are set before anything else because the Count calls at the end already read
        // them.
        this.town = town;
        // Same key and factory as in Of, so keep the two in step.
        news = town.State.Section("news", () => NewsSeed.Create(town.Epoch));
        town.Map("CargarNoticiasByAgente", List);
        town.Map("CargarRSS", Feeds);
        town.Map("CargarNoticiasByCodigoNew", Item);
        town.Map("ComboNoticiasGruposCategoriasCodagente", Combo);
        // One handler serves both writes; the flag decides whether an item is created or looked
        // up, and which form the answer takes.
        town.Map("insert_Albistea", c => Save(c, update: false));
        town.Map("update_Albistea", c => Save(c, update: true));
        town.Map("delete_Noticia", Delete);
        town.Map("update_Albistea_Argazkia", AttachPhoto);
        var feeds = new NewsFeedHost(town);
        town.MapPath(NewsFeedHost.Prefix, feeds.Serve);
        // Sets the counters once from the stored data, so they are right before any write has
        // happened.
        foreach (var site in town.Sites) Count(site);
    }

    /// <summary>The news of one town, for tests.</summary>
    public static SiteNews Of(Town town, Site site) => town.State.Section("news", () => NewsSeed.Create(town.Epoch)).For(site);

    /// <summary>
    /// The lock takes a function with a result, which is why Count returns a 0 that nobody reads.
    /// </summary>
    private T Locked<T>(Func<T> work) => town.State.Locked(work);

    // The login's counts come from the data. An agent's news count covers its feeds too, since the app
    // gives an agent an RSS tab only when its news right has a count; the news list (j) counts items alone.
    private void Count(Site site) => Locked(() =>
    {
        var data = news.For(site);
        var switches = Switches.Of(town, site);
        // The empty agent marks the town hall. Unpublished items are left out, and feeds are not
        // added in as they are for organisations.
        switches.countNoticiasudala = data.Items.Count(i => i.Agent == "" && i.Published);
        switches.countRSSudala = data.Feeds.Count(f => f.Agent == "");
        foreach (var organisation in town.People.OrganisationsOf(site))
        {
            var counts = switches.Of(organisation.Code);
            // Must be set before the next line, which adds it in: 3 published items and 2 feeds
            // give countRSS 2 and countNoticias 5.
            counts.countRSS = data.Feeds.Count(f => f.Agent == organisation.Code);
            counts.countNoticias = data.Items.Count(i => i.Agent == organisation.Code && i.Published) + counts.countRSS;
        }
        return 0;
    });

    private static bool Spanish(Call call) => call["idioma"] == "1";

    private Answer List(Call call)
    {
        if (town.Caller(call) is not { } person) return Answer.Forbidden;
        var agent = call["codagente"];
        // Needs both a unified site and the exact text "True"; "true" does not match. When merged,
        // codagente is ignored.
        var merged = call.Site.Unified && call["unificado"] == "True";
        var spanish = Spanish(call);
        // The query ends in ToList so that it runs while the lock is held; a lazy query would be
        // read after the lock is released, while a write could be changing the list.
        var rows = Locked(() =>
        {
            var site = news.For(call.Site);
            return site.Items
                .Where(i => (merged || i.Agent == agent) && VisibleTo(i, person, call.At))
                .OrderByDescending(i => i.Date)
                .Select(i => new
                {
                    codigo = i.Code,
                    foto = i.Photo,
                    titulo = Pick(spanish, i.TitleEs, i.TitleEu),
                    subtitulo = "",
                    descripcion = Pick(spanish, i.TextEs, i.TextEu),
                    url = Pick(spanish, i.LinkEs, i.LinkEu),
                    fecha = Envelope.Date(i.Date),
                    nombreCategoria = CategoryName(site, i.Category, spanish),
                    colorCategoria = site.Categories.FirstOrDefault(c => c.Code == i.Category)?.Colour ?? "",
                    agenteIzena = PublisherName(call.Site, i.Agent, spanish),
                    udalaNotAgente = false,
                    activo = i.Published,
                    agente = i.Agent,
                })
                .ToList();
        });
        return Answer.Json(Envelope.List(rows));
    }

    // Unpublished and scheduled items are seen only by those who may edit them; scope 1 only by the census
    // (town hall) or the subscribers (agents).
    private static bool VisibleTo(StoredNews item, Person person, DateTimeOffset now)
    {
        // Has to come first: the checks below would hide an editor's own drafts and scheduled
        // items.
        if (MayEdit(item, person)) return true;
        // With no schedule the comparison with null is false, so the item passes; one scheduled
        // for exactly now is already visible.
        if (!item.Published || item.ScheduledAt > now) return false;
        if (item.Scope != 1) return true;
        return item.Agent.Length == 0 ? person.Census || person.Staff : person.Subscriptions.Contains(item.Agent);
    }

    /// <summary>
    /// Staff may edit any town hall item but no organisation's; an organisation's items belong to
    /// the one agent account whose id equals the item's Agent.
    /// </summary>
    private static bool MayEdit(StoredNews item, Person person) =>
        item.Agent.Length == 0 ? person.Staff : person.Agent && person.Id == item.Agent;

    /// <summary>
    /// Falls back to the other language when the wanted text is empty: a Spanish request with es ""
    /// and eu "Jaiak" gets "Jaiak". Only the length counts, so a text of blanks is not replaced.
    /// </summary>
    private static string Pick(bool spanish, string es, string eu) => spanish ? (es.Length > 0 ? es : eu) : (eu.Length > 0 ? eu : es);

    /// <summary>
    /// Gives "" when no category has the code, as is expected for the 0 that Save stores for "no
    /// category".
    /// </summary>
    private static string CategoryName(SiteNews site, int code, bool spanish) =>
        site.Categories.FirstOrDefault(c => c.Code == code) is { } c ? Pick(spanish, c.NameEs, c.NameEu) : "";

    private string PublisherName(Site site, string agent, bool spanish)
    {
        // The app knows the town hall's items by a name that begins with one of these two words.
        if (agent.Length == 0) return spanish ? "Ayuntamiento de " + site.Name : "Udala · " + site.Name;
        // Only organisations of this site are searched; an unknown agent code gives an empty name.
        var organisation = town.People.OrganisationsOf(site).FirstOrDefault(o => o.Code == agent);
        return organisation is null ? "" : Pick(spanish, organisation.Name, organisation.NameEu);
    }

    private Answer Feeds(Call call)
    {
        if (town.Caller(call) is null) return Answer.Forbidden;
        var agent = call["codagente"];
        var merged = call.Site.Unified && call["unificado"] == "True";
        // Listed under the lock, so the count below and the rows sent come from the same snapshot.
        var rows = Locked(() => news.For(call.Site).Feeds
            .Where(f => merged || f.Agent == agent)
            .Select(f => new { codigo = f.Code, nombre = f.Name, url = town.Root + f.Path, idagente = f.Agent })
            .ToList());
        // A publisher without feeds is answered as the backend does: the feature is off for it.
        return rows.Count == 0 ? Answer.Json(Envelope.D("active : false")) : Answer.Json(Envelope.List(rows));
    }

    private Answer Item(Call call)
    {
        if (town.Caller(call) is not { } person) return Answer.Forbidden;
        var spanish = Spanish(call);
        // NumberStyles.None takes bare digits only, so a sign or a blank fails to parse and
        // becomes -1, as does any other unreadable code.
        var code = int.TryParse(call["codigo"], NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : -1;
        var row = Locked(() =>
        {
            var site = news.For(call.Site);
            var item = site.Items.FirstOrDefault(i => i.Code == code);
            // A missing item and one the caller may not edit get the same "-1". Even a published
            // item is refused here, because this record fills the editor with both languages.
            if (item is null || !MayEdit(item, person)) return null;
            var groups = site.Groups.Where(g => item.Groups.Contains(g.Code)).ToList();
            // notificado is false while NotifyAt is null, since a comparison with null is false,
            // and turns true once that time is reached.
            return new
            {
                codigo = item.Code.ToString(CultureInfo.InvariantCulture),
                codusurio = item.Author,
                taldeak = string.Join(",", groups.Select(g => Pick(spanish, g.NameEs, g.NameEu))),
                idTaldeak = string.Join(", ", groups.Select(g => g.Code)),
                // An item without a category says 0, as the backend does.
                codcategoria = item.Category,
                nombreCat = CategoryName(site, item.Category, spanish),
                foto = item.Photo,
                titulo1 = item.TitleEs,
                titulo2 = item.TitleEu,
                descripcion1 = item.TextEs,
                descripcion2 = item.TextEu,
                url1 = item.LinkEs,
                url2 = item.LinkEu,
                fecha = Envelope.Date(item.Date),
                activo = item.Published,
                codagente = item.Agent,
                programada = item.ScheduledAt is not null,
                fechapro = item.ScheduledAt is { } s ? Envelope.Date(s) : "",
                notificado = item.NotifyAt <= call.At,
                fechaNotificacion = item.NotifyAt is { } n ? Envelope.Date(n) : "",
                publico = item.Scope,
            };
        });
        return row is null ? Answer.Json(Envelope.D("-1")) : Answer.Json(Envelope.List([row]));
    }

    private Answer Combo(Call call)
    {
        // Staff too must send their own id as codagente here, although they own nothing under that
        // id; the owner is worked out on the next line.
        if (town.Caller(call) is not { } person || !(person.Staff || person.Agent) || call["codagente"] != person.Id) return Answer.Forbidden;
        var owner = person.Agent ? person.Id : "";
        var spanish = Spanish(call);
        var (categories, groups) = Locked(() =>
        {
            var site = news.For(call.Site);
            // Agents choose from the town hall's categories as well as their own, but only from
            // their own groups. For staff both lists hold just what has the empty owner.
            return (site.Categories.Where(c => c.Owner == owner || (person.Agent && c.Owner == "")).Select(c => new { codigo = c.Code, nombre = Pick(spanish, c.NameEs, c.NameEu) }).ToList(),
                    site.Groups.Where(g => g.Owner == owner).Select(g => new { codigo = g.Code, nombre = Pick(spanish, g.NameEs, g.NameEu) }).ToList());
        });
        return Answer.Json(Envelope.List(categories, ("groups", Envelope.Object(groups))));
    }

    private Answer Save(Call call, bool update)
    {
        if (town.People.ByToken(call.Authorization, call.Site) is not { } person || !(person.Staff || person.Agent)) return Answer.Forbidden;
        // Agents publish under their own code; staff publish for the town hall.
        var agent = person.Agent ? person.Id : "";
        // codigo is the writer's id here, not the item's code, which comes in codNoticia.
        // codagente may be missing, but if sent it must match: "" for staff, the own id for an
        // agent.
        if (call["codigo"] != person.Id || (call.Has("codagente") && call["codagente"] != agent)) return Answer.Json(Envelope.D("-1"));
        // Checked before the lock is taken, so a bad date changes nothing and uses up no code.
        if (!TryDate(call["fecha"], out var date)) return Answer.Json(Envelope.D("-1"));
        // The result is the item's code, or -1 for a refusal; the steps after the lock take any
        // positive number as success.
        var answer = Locked(() =>
        {
            var site = news.For(call.Site);
            StoredNews item;
            if (update)
            {
                var code = int.TryParse(call["codNoticia"], NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : -1;
                if (site.Items.FirstOrDefault(i => i.Code == code) is not { } found || !MayEdit(found, person)) return -1;
                item = found;
            }
            else
            {
                // Code, Agent, Author and Date are set only here, so an update leaves them as they
                // were.
                item = new StoredNews { Code = site.NextCode++, Agent = agent, Author = person.Id, Date = date };
                site.Items.Add(item);
            }
            item.TitleEs = call["izenburuaES"];
            item.TitleEu = call["izenburuaEU"];
            item.TextEs = Description(call["deskribapenaES"]);
            item.TextEu = Description(call["deskribapenaEU"]);
            item.LinkEs = call["urlES"];
            item.LinkEu = call["urlEU"];
            // The sign is allowed so that "-1" parses and is then turned into 0: "4" gives 4,
            // while "-1" and "x" give 0.
            item.Category = int.TryParse(call["kategoria"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var k) && k > 0 ? k : 0;
            // Unreadable pieces become 0 and are dropped: "3, x,,7" gives 3 and 7. The codes are
            // not compared with the site's groups.
            item.Groups = [.. call["taldea"].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(g => int.TryParse(g, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0).Where(n => n > 0)];
            // Only "1" restricts the readers, as VisibleTo checks; any other value is stored as 2.
            item.Scope = call["egoera"] == "1" ? 1 : 2;
            item.Published = call["publicado"] == "1";
            // Null when the flag is off or the date cannot be read, and VisibleTo then has no time
            // to wait for.
            item.ScheduledAt = call["programado"] == "1" && TryDate(call["programData"], out var at) ? at : null;
            item.NotifyAt = call["jakinarazpena"] == "1" && TryDate(call["jakinData"], out var notify) ? notify : null;
            return item.Code;
        });
        // The lock is released by now; Count takes it again by itself.
        if (answer > 0)
        {
            Count(call.Site);
            town.Save();
            // A new item published with a notification reaches the registered devices, as the backend's push does.
            if (!update && call["jakinarazpena"] == "1")
            {
                // The Spanish title wins when one was sent, and the prefix follows the language
                // chosen: an empty Spanish title with "Jaiak" gives "Albistea: Jaiak".
                var title = call["izenburuaES"].Length > 0 ? "Noticia: " + call["izenburuaES"] : "Albistea: " + call["izenburuaEU"];
                PushServer.Of(town).Deliver(title, "", answer);
            }
        }
        // Success looks different for each: an update answers the text "0", an insert the new
        // item's code as a number. Both answer -1 on refusal.
        return Answer.Json(update ? Envelope.D(answer > 0 ? "0" : "-1") : Envelope.D(answer));
    }

    // The app escapes blanks itself before the form encoding; the backend undoes that second layer.
    private static string Description(string sent) => sent.Replace("%20", " ", StringComparison.Ordinal);

    /// <summary>"d/M/y HH:mm" with optional seconds, in the town's local time.</summary>
    private bool TryDate(string text, out DateTimeOffset date)
    {
        date = default;
        // The single d, M and H take one or two digits. When no format fits, date keeps the
        // default set above.
        if (!DateTime.TryParseExact(text.Trim(), ["d/M/yyyy H:mm", "d/M/yyyy H:mm:ss"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var local))
            return false;
        // The offset is looked up for that very moment, so a summer and a winter date each get
        // their own.
        date = new DateTimeOffset(local, town.Time.LocalTimeZone.GetUtcOffset(local));
        return true;
    }

    private Answer Delete(Call call)
    {
        if (town.People.ByToken(call.Authorization, call.Site) is not { } person || call["codusuario"] != person.Id) return Answer.Forbidden;
        var code = int.TryParse(call["codigo"], NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : -1;
        // MayEdit inside the filter makes a foreign item count as not found; there is no separate
        // check for staff or agents.
        var removed = Locked(() => news.For(call.Site).Items.RemoveAll(i => i.Code == code && MayEdit(i, person)) > 0);
        if (removed)
        {
            Count(call.Site);
            town.Save();
        }
        return Answer.Json(Envelope.D(removed ? "0" : "-1"));
    }

    private Answer AttachPhoto(Call call)
    {
        if (town.People.ByToken(call.Authorization, call.Site) is not { } person) return Answer.Forbidden;
        var code = int.TryParse(call["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : -1;
        var name = call["irudia"];
        var done = Locked(() =>
        {
            var site = news.For(call.Site);
            // The picture must already be on the file host, so the upload has to come before this
            // request. Only the bare name is stored, without Folder.
            if (town.Files.Read(call.Site, Folder + name) is null || site.Items.FirstOrDefault(i => i.Code == code) is not { } item || !MayEdit(item, person)) return false;
            item.Photo = name;
            return true;
        });
        // No recount is needed, because a photo changes none of the counters.
        if (done) town.Save();
        return Answer.Json(Envelope.D(done ? "0" : "-1"));
    }
}
