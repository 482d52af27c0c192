using Arkenza.DemoTown;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Whole;

/// <summary>
/// Every write form against the faults a write must survive: the connection dropped after the request arrived,
/// a 500 with an HTML page, and a server that never answers. The write arrives once at most, nothing says it
/// worked, the form keeps what was typed, the next press sends it once, and Back then leads home.
/// </summary>
public sealed class WriteFaultTests
{
    /// <summary>
    /// The census request goes out as a mail, so nothing of it is shown again; the form empties itself once sent,
    /// so it counts as open while its name is still filled in.
    /// </summary>
    private static readonly AwkwardTextTests.Form Census = new("census", "ane", FillCensus,
        run => Task.FromResult(run.Town.Outbox.Items[^1].Text), "", "a mail to the town hall, not read back")
    {
        Endpoint = "EnviarEmailCenso",
        Send = "bEnviar",
        Box = "inputMensaje",
        Open = run => (run.Driver.Find<TextBox>("inputNombre").Text ?? "").Length > 0,
    };

    private static readonly AwkwardTextTests.Form[] Writes = [.. AwkwardTextTests.Table, Census];

    private static async Task FillCensus(Shell.ShellRun run)
    {
        run.Menu.OnClick("bCenso");
        await run.Until(() => run.Shown("inputNombre"));
        await run.Driver.Type("inputNombre", "Ane");
        await run.Driver.Type("inputApellido", "Lasa");
        await run.Driver.Type("inputDni", "12345678Z");
        await run.Driver.Type("inputDireccion", "Plaza 1");
        await run.Tap("bDNI");
        await AwkwardTextTests.TypeLines(run, "inputMensaje");
    }

    public static TheoryData<string, Fault> Cases()
    {
        var cases = new TheoryData<string, Fault>();
        foreach (var (name, fault) in Shards.Of(typeof(WriteFaultTests).Assembly, [.. Writes.SelectMany(f => new[] { Fault.Refuse, Fault.Fail, Fault.Silent }.Select(fault => (f.Name, fault)))]))
            cases.Add(name, fault);
        return cases;
    }

    [AvaloniaTheory]
    [MemberData(nameof(Cases))]
    public async Task A_failed_write_keeps_the_form_arrives_at_most_once_and_the_next_press_sends_it_once(string name, Fault fault)
    {
        var form = Writes.Single(f => f.Name == name);
        var typed = AwkwardTextTests.First + "\n" + AwkwardTextTests.Last;
        using var watch = new Watch();
        await using var run = await WholeRun.Start(form.Login);
        await form.Fill(run);

        run.Town.Faults.Set(form.Endpoint, fault);
        var before = run.Town.Requests.To(form.Endpoint).Count;
        var notices = run.Menu.Overlay.NoticesShown;
        await run.Tap(form.Send);
        await WholeRun.Holds(run, () => !WholeRun.Waiting(run), $"{name} {fault}: a wait is still shown.");
        watch.NothingThrown($"{name} {fault}");
        Assert.True(run.Town.Requests.To(form.Endpoint).Count - before <= 1, $"{name} {fault}: the write was sent more than once.");
        Assert.True(form.Open(run), $"{name} {fault}: the form closed as if it had been sent.");
        await WholeRun.Holds(run, () => WholeRun.FailureSaid(run, notices), $"{name} {fault}: the failure was not said.");
        Assert.Equal(typed, Text(run, form.Box));

        run.Town.Faults.ClearAll();
        WholeRun.ClearNotices(run);
        var sent = run.Town.Requests.To(form.Endpoint).Count;
        await run.Tap(form.Send);
        await WholeRun.Holds(run, () => !form.Open(run), $"{name} {fault}, then: the next press did not send the form.");
        watch.NothingThrown($"{name} {fault}, then");
        Assert.Equal(sent + 1, run.Town.Requests.To(form.Endpoint).Count);
        await WholeRun.BackHome(run, $"{name} {fault}, then");
        if (form.Once) return;

        // Back straight from a failed send leads home too, with nothing more sent.
        WholeRun.ClearNotices(run);
        await form.Fill(run);
        run.Town.Faults.Set(form.Endpoint, fault);
        sent = run.Town.Requests.To(form.Endpoint).Count;
        await run.Tap(form.Send);
        await WholeRun.Holds(run, () => !WholeRun.Waiting(run), $"{name} {fault}, again: a wait is still shown.");
        await WholeRun.BackHome(run, $"{name} {fault}, again");
        watch.NothingThrown($"{name} {fault}, again");
        Assert.True(run.Town.Requests.To(form.Endpoint).Count - sent <= 1, $"{name} {fault}, again: the write was sent more than once.");
    }

    private static string Text(Shell.ShellRun run, string box) =>
        (run.Driver.Find<TextBox>(box).Text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal);
}
