using System.Text.RegularExpressions;
using Arkenza.Tests.Support;

namespace Arkenza.Tests;

/// <summary>Folders of the app may only use folders above them in the layout, and features meet through the hub.</summary>
public sealed class ArchitectureTests
{
    // Lower index = more basic. A folder may use only folders with a lower index, with the exceptions below.
    private static readonly string[] Order = ["platform", "wire", "ui", "session", "news", "agenda", "maps", "event_editor", "surveys", "notices", "bookings", "forum", "messaging", "media", "social", "shell"];
    private static readonly string[] Features = ["news", "agenda", "maps", "event_editor", "surveys", "notices", "bookings", "forum", "messaging", "media", "social"];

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

    private static bool Allowed(string from, string to)
    {
        if (from == to) return true;
        if (Features.Contains(from) && Features.Contains(to))
            return to == "maps" || (from == "event_editor" && to == "agenda");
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
            var folder = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
            if (!Order.Contains(folder)) continue;
            var text = File.ReadAllText(file);
            foreach (var (ns, target) in Namespaces)
                if (Regex.IsMatch(text, $@"(using\s+{Regex.Escape(ns)}\s*;|{Regex.Escape(ns)}\.[A-Z]|clr-namespace:{Regex.Escape(ns)}\b)") && !Allowed(folder, target))
                    faults.Add($"{relative} uses {target}");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_demo_town_references_nothing_of_the_app()
    {
        var project = File.ReadAllText(Path.Combine(Repo.Root, "src", "Arkenza.DemoTown", "Arkenza.DemoTown.csproj"));
        Assert.DoesNotContain("ProjectReference", project);
    }
}
