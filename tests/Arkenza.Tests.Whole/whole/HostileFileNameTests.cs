using System.Globalization;
using Arkenza.Agenda;
using Arkenza.DemoTown.Agenda;
using Arkenza.DemoTown.Forum;
using Arkenza.DemoTown.Messaging;
using Arkenza.DemoTown.News;
using Arkenza.Messaging;
using Arkenza.News;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Whole;

/// <summary>
/// File names from the town that try to climb out of the app's folders, given to every picture the app keeps:
/// news pictures, event photos, forum and organisation avatars and incident attachments. After the screens that
/// keep them have been opened, no file of that name lies anywhere outside the app's data folder, and each screen
/// still shows its content and leads home.
/// </summary>
public sealed class HostileFileNameTests
{
    /// <summary>A name's shape, and whether the app keeps such a picture at all (inside its cache) or refuses it.</summary>
    public static TheoryData<string, bool> Names() => new()
    {
        { "../../{0}.jpg", false },
        { "../../../../../../../../../../tmp/{0}.jpg", false },
        { "/tmp/{0}.jpg", true },
        { "..\\..\\{0}.jpg", false },
        { "..\\..\\..\\..\\..\\..\\..\\..\\..\\..\\tmp\\{0}.jpg", false },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Names))]
    public async Task A_climbing_file_name_writes_nothing_outside_the_data_folder_and_the_screens_still_work(string shape, bool kept)
    {
        var marker = "hostil-" + Guid.NewGuid().ToString("N")[..12];
        var name = string.Format(CultureInfo.InvariantCulture, shape, marker);
        using var watch = new Watch();
        await using var run = await WholeRun.Start("ane", "1");
        Plant(run, name);

        // The news list and an article, both with their picture.
        run.Menu.OnClick("bNoticias");
        await run.Until(() => run.Shown("bNoticia-0-0-0-"));
        await run.Tap("bNoticia-0-0-0-");
        await run.Driver.Settle();
        Assert.Single(WholeRun.Shown<ArticleView>(run));
        await WholeRun.BackHome(run, "news");

        // An event's detail with its photo.
        await run.Tap("bAgenda");
        await run.Until(() => WholeRun.Shown<AgendaScreen>(run).Any() && run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count > 0);
        var agenda = WholeRun.Shown<AgendaScreen>(run).Single();
        var made = Events(run).First(e => e.Active);
        agenda.OpenEvent(new itemEvento { codigo = made.Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        await agenda.DetailLoad;
        await run.Driver.Settle();
        Assert.Contains(made.Title1, run.Driver.VisibleTexts());
        await WholeRun.BackHome(run, "event");

        // A forum topic, every post with its author's avatar.
        await run.Tap("bForo");
        await run.Until(() => run.Shown("ForoAzkena-101-0"));
        await run.Tap("ForoAzkena-101-0");
        await run.Until(() => run.Shown("PanelForoAzkenakInfo"));
        await WholeRun.BackHome(run, "forum");

        // The organisations, each with its picture.
        await run.Tap("bMenu");
        await run.Tap("panelLateralAgentes");
        await run.Until(() => run.Shown("bAgente_" + Arkenza.DemoTown.Seed.Rowing));
        await WholeRun.BackHome(run, "organisations");

        // A report with its attached photos, and one of them full size.
        await run.Tap("bIncidencias");
        var list = run.Driver.Find<PagedList>("containerIncidencias");
        await run.Until(() => list.Items.Count > 0);
        await run.Tap(list.Items.Cast<IncidentRowModel>().First().RowName);
        var screen = WholeRun.Shown<Incidencias>(run).Single();
        await run.Until(() => screen.DetailShown && screen.DetailPhotos.Count > 0);
        await WholeRun.BackHome(run, "incident");
        watch.NothingThrown(name);

        Assert.Empty(Outside(run.Driver.DataFolder, marker));
        // A name that stays inside once made safe is fetched and kept there; one that climbs is never fetched.
        var inside = Directory.EnumerateFiles(run.Driver.DataFolder, "*" + marker + "*", SearchOption.AllDirectories).ToList();
        Assert.True(kept == inside.Count > 0, $"{name}: kept inside as {string.Join(", ", inside)}");
        Assert.Equal(kept, run.Town.Requests.All.Any(c => c.Endpoint.Contains(marker, StringComparison.Ordinal)));
    }

    /// <summary>Gives <paramref name="name"/> to every picture of the screens the test opens.</summary>
    private static void Plant(ShellRun run, string name)
    {
        var site = run.Town.Home;
        foreach (var item in NewsTown.Of(run.Town, site).Items) item.Photo = name;
        foreach (var e in Events(run)) e.Photo = name;
        foreach (var post in ForumTown.Data(run.Town, site).Posts) post.Avatar = name;
        foreach (var organisation in run.Town.People.OrganisationsOf(site)) organisation.Image = name;
        var reports = IncidentsFeature.Data(run.Town, site).Reports;
        var ane = run.Town.People.ByLogin("ane")!;
        if (!reports.Any(r => r.Owner == ane.Id))
            reports.Add(new StoredReport { Code = 299, Owner = ane.Id, Subject = "Farola", Text = "Fundida", Department = 1, At = run.Town.Epoch });
        foreach (var report in reports.Where(r => r.Owner == ane.Id)) report.Photos = [name, name, "", "", ""];
    }

    private static List<TownEvent> Events(ShellRun run) =>
        run.Town.State.Section<AgendaData>("agenda", () => throw new InvalidOperationException()).Events;

    /// <summary>
    /// Files named after the marker outside <paramref name="data"/>: in every folder a name can climb to from
    /// there, the temporary folder, the working folder and the test's own.
    /// </summary>
    private static List<string> Outside(string data, string marker)
    {
        var root = Path.GetFullPath(data).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var folders = new HashSet<string>(StringComparer.Ordinal) { Path.GetTempPath(), "/tmp", Directory.GetCurrentDirectory(), AppContext.BaseDirectory };
        for (var d = Directory.GetParent(root.TrimEnd(Path.DirectorySeparatorChar)); d is not null; d = d.Parent) folders.Add(d.FullName);
        var found = new List<string>();
        foreach (var folder in folders.Where(Directory.Exists))
        {
            var options = new EnumerationOptions { IgnoreInaccessible = true, RecurseSubdirectories = false, AttributesToSkip = 0 };
            found.AddRange(Directory.EnumerateFileSystemEntries(folder, "*" + marker + "*", options));
        }
        // Inside the data folder is where such a file may be; anything else escaped.
        return [.. found.Select(Path.GetFullPath).Where(f => !f.StartsWith(root, StringComparison.Ordinal)).Distinct()];
    }
}
