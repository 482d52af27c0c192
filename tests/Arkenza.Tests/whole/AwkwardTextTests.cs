using Arkenza.Forum;
using Arkenza.Tests.Shell;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Whole;

/// <summary>
/// Text with every character that trips a query, a JSON reader or an HTML cleaner, typed into the forms whose input
/// the town gives back, sent through the real views and read back on screen. What comes back is what was typed,
/// except where the backend's own format cannot carry it; each such exception is written beside its form.
/// </summary>
public sealed class AwkwardTextTests
{
    private const string First = "Dijo \"sí\" (y [no]) & 100% + #1 <b>x</b> \\ 🎉";
    private const string Last = "fin";

    /// <summary>The first line as an answer cleaned of HTML gives it back: the tags gone, their content kept.</summary>
    private const string Untagged = "Dijo \"sí\" (y [no]) & 100% + #1 x \\ 🎉";

    /// <summary>
    /// A form: how to reach it, fill it and send it, and how to read the sent text back; <paramref name="Expected"/>
    /// is what the wire format lets through, with <paramref name="Why"/> saying what it cannot carry.
    /// </summary>
    public sealed record Form(string Name, string Login, Func<ShellRun, Task> Fill, Func<ShellRun, Task<string>> ReadBack,
        string Expected, string Why);

    private static readonly Form[] Table =
    [
        new Form("forum reply", "ane", ForumReply, ForumReadBack,
            Untagged + "\n" + Last,
            "the answer is HTML-cleaned, so tag-shaped text goes; line breaks travel as the backend's \"rnrn\" and come back"),
    ];

    public static TheoryData<string> Forms() => [.. Table.Select(f => f.Name)];

    [AvaloniaTheory]
    [MemberData(nameof(Forms))]
    public async Task What_is_typed_comes_back_on_screen_as_typed(string name)
    {
        var form = Table.Single(f => f.Name == name);
        await using var run = await ShellRun.Start(form.Login, "1", realTable: true);
        await form.Fill(run);
        var shown = await form.ReadBack(run);
        Assert.Equal(form.Expected, shown.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>Types the two lines into the text box, with a real Enter between them.</summary>
    private static async Task TypeLines(ShellRun run, string box)
    {
        await run.Driver.Type(box, First);
        await run.Driver.Press(Key.Enter);
        await run.Driver.TypeMore(box, Last);
    }

    private static async Task ForumReply(ShellRun run)
    {
        await run.Tap("bForo");
        await run.Until(() => run.Shown("ForoAzkena-102-0"));
        await run.Tap("ForoAzkena-102-0");
        await run.Tap("btnErantzun-0");
        await TypeLines(run, "erantzuna");
        await run.Tap("btnerantzun");
        await run.Until(() => !run.Shown("PanelErantzun"));
    }

    private static Task<string> ForumReadBack(ShellRun run)
    {
        var screen = run.Driver.Window.GetVisualDescendants().OfType<Foroa_Script>().First(s => s.IsEffectivelyVisible);
        var bodies = screen.Topic.GetVisualDescendants().OfType<Arkenza.Ui.RichLabel>().Where(l => l.Name == "Body").ToList();
        return Task.FromResult(bodies[^1].PlainText);
    }
}
