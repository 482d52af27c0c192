/*
 * Guards the layout of the repository by reading its sources and project files as text, starting
 * from Repo.Root. One test looks in the app's folders for mentions of each namespace and lets
 * Allowed judge them by Order and Features. The others check that test files belong to projects
 * the solution lists, that those projects import the shared props, and that the demo town has no
 * project reference. A new app folder has to be entered in Order and Namespaces, and in Features
 * if it is one.
 */
using System.Text.RegularExpressions;
using Arkenza.Tests.Support;

namespace Arkenza.Tests;

/// <summary>Folders of the app may only use folders above them in the layout, and features meet through the hub.</summary>
public sealed class ArchitectureTests
{
    // Lower index = more basic. A folder may use only folders with a lower index, with the exceptions below.
    private static readonly string[] Order = ["platform", "wire", "ui", "session", "news", "agenda", "maps", "event_editor", "surveys", "notices", "bookings", "forum", "messaging", "media", "social", "shell"];
    /// <summary>
    /// Between two of these the position in Order does not count; Allowed names the pairs that may
    /// meet.
    /// </summary>
    private static readonly string[] Features = ["news", "agenda", "maps", "event_editor", "surveys", "notices", "bookings", "forum", "messaging", "media", "social"];

    /// <summary>
    /// Drives the search: a namespace without an entry here is not looked for in any file.
    /// </summary>
    private static readonly Dictionary<string, string> Namespaces = new()
    {
        ["Arkenza.Platform"] = "platform",
        ["Arkenza.Wire"] = "wire",
        ["Arkenza.Ui"] = "ui",
        ["Arkenza.Session"] = "session",
        ["Arkenza.News"] = "news",
        ["Arkenza.Agenda"] = "agenda",
        ["Arkenza.Maps"] = "maps",
        ["Arkenza.EventEditor"] = "event_editor",
        ["Arkenza.Surveys"] = "surveys",
        ["Arkenza.Notices"] = "notices",
        ["Arkenza.Bookings"] = "bookings",
        ["Arkenza.Forum"] = "forum",
        ["Arkenza.Messaging"] = "messaging",
        ["Arkenza.Media"] = "media",
        ["Arkenza.Social"] = "social",
        ["Arkenza.Shell"] = "shell",
    };

    /// <summary>
    /// Examples: shell may use news (4 is below 15) but not the reverse. Forum may not use news
    /// although news stands lower, since both are features. News may use maps, and event_editor may
    /// use agenda, but agenda may not use event_editor.
    /// </summary>
    private static bool Allowed(string from, string to)
    {
        if (from == to) return true;
        if (Features.Contains(from) && Features.Contains(to))
            return to == "maps" || (from == "event_editor" && to == "agenda");
        // Both names must be in Order. The caller checks the first and Namespaces supplies the
        // second; an unknown target would give -1 and pass as the most basic.
        return Array.IndexOf(Order, to) < Array.IndexOf(Order, from);
    }

    [Fact]
    public void Folders_use_only_what_stands_above_them()
    {
        var root = Path.Combine(Repo.Root, "src", "Arkenza");
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Concat(Directory.EnumerateFiles(root, "*.axaml", SearchOption.AllDirectories)))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // The first part of the path is the folder judged. A file directly under the root gets
            // an empty name and is skipped below.
            var folder = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
            if (!Order.Contains(folder)) continue;
            var text = File.ReadAllText(file);
            // Three forms count as use: a using directive, a qualified name followed by a capital,
            // and a clr-namespace in markup. The match is on plain text, so a mention in a comment
            // counts too.
            foreach (var (ns, target) in Namespaces)
                if (Regex.IsMatch(text, $@"(using\s+{Regex.Escape(ns)}\s*;|{Regex.Escape(ns)}\.[A-Z]|clr-namespace:{Regex.Escape(ns)}\b)") && !Allowed(folder, target))
                    faults.Add($"{relative} uses {target}");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_test_file_is_compiled_by_a_test_project_of_the_solution()
    {
        // A file in a folder no project compiles would never run, and nothing else would say so.
        var tests = Path.Combine(Repo.Root, "tests");
        var solution = File.ReadAllText(Path.Combine(Repo.Root, "Arkenza.slnx"));
        var linked = File.ReadAllText(Path.Combine(tests, "Tests.props"));
        var lost = new List<string>();
        foreach (var file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(tests, file).Replace('\\', '/');
            var parts = relative.Split('/');
            // Build output holds generated sources that no project lists.
            if (parts.Contains("bin") || parts.Contains("obj")) continue;
            if (parts.Length == 1)
            {
                // Shared by every test project through Tests.props.
                if (!linked.Contains($"$(MSBuildThisFileDirectory){relative}", StringComparison.Ordinal)) lost.Add(relative);
                continue;
            }
            // A project is expected to bear its folder's name: a file under Arkenza.Tests.Session
            // belongs to tests/Arkenza.Tests.Session/Arkenza.Tests.Session.csproj, which must
            // exist and be listed in the solution.
            var project = $"tests/{parts[0]}/{parts[0]}.csproj";
            if (!File.Exists(Path.Combine(Repo.Root, project)) || !solution.Contains($"Path=\"{project}\"", StringComparison.Ordinal)) lost.Add(relative);
        }
        Assert.True(lost.Count == 0, "Compiled by no test project of Arkenza.slnx: " + string.Join(", ", lost));
    }

    [Fact]
    public void Every_test_project_runs_in_a_headless_session_of_its_own()
    {
        var tests = Path.Combine(Repo.Root, "tests");
        var solution = File.ReadAllText(Path.Combine(Repo.Root, "Arkenza.slnx"));
        var projects = Directory.GetDirectories(tests).Select(Path.GetFileName).OfType<string>()
            .Where(d => File.Exists(Path.Combine(tests, d, d + ".csproj")) && d != "Arkenza.Tests.Support").ToList();
        // Assert.All passes on an empty list, so a wrong path would otherwise go unnoticed.
        Assert.NotEmpty(projects);
        Assert.All(projects, d =>
        {
            Assert.Contains("<Import Project=\"../Tests.props\" />", File.ReadAllText(Path.Combine(tests, d, d + ".csproj")), StringComparison.Ordinal);
            Assert.Contains($"Path=\"tests/{d}/{d}.csproj\"", solution, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void The_demo_town_references_nothing_of_the_app()
    {
        var project = File.ReadAllText(Path.Combine(Repo.Root, "src", "Arkenza.DemoTown", "Arkenza.DemoTown.csproj"));
        Assert.DoesNotContain("ProjectReference", project);
    }
}
