using System.Globalization;
using Arkenza.Agenda;
using Arkenza.DemoTown.Agenda;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia.VisualTree;

namespace Arkenza.Tests.EventEditor;

/// <summary>The whole app signed in and on the agenda, with the editor's views found as a person sees them.</summary>
internal static class EditorRun
{
    public static AgendaData Data(ShellRun run) => run.Town.State.Section<AgendaData>("agenda", () => throw new InvalidOperationException());

    public static AgendaScreen AgendaOf(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<AgendaScreen>().First(a => a.IsEffectivelyVisible);

    public static Arkenza.EventEditor.EventEditor Editor(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Arkenza.EventEditor.EventEditor>().First(a => a.IsEffectivelyVisible);

    public static bool EditorShown(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Arkenza.EventEditor.EventEditor>().Any(a => a.IsEffectivelyVisible);

    public static Task<ShellRun> OpenAgenda(string login, string language) => ShellRunAt(login, language, null);

    /// <summary>The agenda open in a window of that size (the app's own when null).</summary>
    public static async Task<ShellRun> ShellRunAt(string login, string language, (double, double)? size)
    {
        var run = await ShellRun.Start(login, language, realTable: true, size: size);
        await run.Tap("bAgenda");
        // The hub's opening restarts the pages (and closes any detail): the month lists mark its end.
        await run.Until(() => run.Driver.Window.GetVisualDescendants().OfType<AgendaScreen>().Any(a => a.IsEffectivelyVisible)
            && run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count > 0);
        await run.Driver.Settle();
        return run;
    }

    /// <summary>The new-event form, open with its categories and groups arrived.</summary>
    public static async Task NewEvent(ShellRun run)
    {
        await run.Tap("bNuevoEvento");
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
    }

    /// <summary>The detail of a stored event, then its edit button: the form filled from the town.</summary>
    public static async Task EditEvent(ShellRun run, TownEvent e)
    {
        await OpenDetail(run, e);
        await run.Tap("bEditarEvento");
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
    }

    public static async Task OpenDetail(ShellRun run, TownEvent e)
    {
        var agenda = AgendaOf(run);
        agenda.OpenEvent(new itemEvento { codigo = e.Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        await agenda.DetailLoad;
        if (agenda.Detail is { } detail) await detail.PhotoLoad;
        await run.Driver.Settle();
    }

    /// <summary>
    /// Opens a date field's grid by a tap, then takes the day with the keyboard: the arrows from the cell that has
    /// the focus, and Enter.
    /// </summary>
    public static async Task PickDay(ShellRun run, string field, DateOnly day)
    {
        await run.Tap(field);
        await PickOnOpenGrid(run, field, day);
    }

    /// <summary>Takes the day on a date field's grid that is already open, with the keyboard.</summary>
    public static async Task PickOnOpenGrid(ShellRun run, string field, DateOnly day)
    {
        var grid = run.Driver.Find<DateField>(field).Month;
        Assert.True(run.Driver.Find<DateField>(field).IsOpen);
        var focused = Avalonia.Controls.TopLevel.GetTopLevel(grid)!.FocusManager!.GetFocusedElement();
        var from = Assert.IsType<DateOnly>(Assert.IsType<Arkenza.Ui.DayButton>(focused).Tag);
        for (var d = from; d != day; d = d.AddDays(d < day ? 1 : -1))
            await run.Driver.Press(d < day ? Avalonia.Input.Key.Right : Avalonia.Input.Key.Left);
        await run.Driver.Press(Avalonia.Input.Key.Enter);
        Assert.Equal(day, run.Driver.Find<DateField>(field).Date);
    }

    /// <summary>
    /// Opens a time field's picker by a tap and gives the time its dials open at, for the caller to turn them; the
    /// keyboard is on the hour dial.
    /// </summary>
    public static async Task<TimeSpan> OpenClock(ShellRun run, string field)
    {
        await run.Tap(field);
        Assert.True(run.Driver.Find<TimeField>(field).IsOpen);
        return run.Driver.Find<TimeField>(field).Dialled;
    }

    /// <summary>Turns the open picker's hour dial by <paramref name="hours"/> and takes the time with Enter.</summary>
    public static async Task TurnAndTake(ShellRun run, int hours)
    {
        for (var i = 0; i < Math.Abs(hours); i++) await run.Driver.Press(hours > 0 ? Avalonia.Input.Key.Up : Avalonia.Input.Key.Down);
        await run.Driver.Press(Avalonia.Input.Key.Enter);
    }

    /// <summary>Presses a button that shares its name with others (a grid's arrows), as a tap on it does.</summary>
    public static void Press(Avalonia.Controls.Control button) =>
        button.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Avalonia.Controls.Button.ClickEvent));

    /// <summary>A part of a control by its name, inside that control only.</summary>
    public static T Part<T>(Avalonia.Controls.Control root, string name) where T : Avalonia.Controls.Control =>
        root.GetVisualDescendants().OfType<T>().Single(c => c.Name == name);

    /// <summary>
    /// Keeps the next notices on screen until another replaces them: a save's notice is read after the agenda's
    /// reload, which may take longer than a notice lasts. Call it before the last tap of a form.
    /// </summary>
    public static void HoldNotices(ShellRun run)
    {
        foreach (var host in run.Driver.Window.GetVisualDescendants().OfType<OverlayHost>()) host.Time = Clocks.Stopped();
    }

    /// <summary>The title and description fields of the session's language.</summary>
    public static (string Title, string Description) TextFields(string language) =>
        language == "1" ? ("panelIzenburuaES", "panelDeskribapenaES") : ("panelIzenburuaEU", "panelDeskribapenaEU");

    /// <summary>
    /// Fills what a save needs in the open form: a title and a description in the session's language, then on the
    /// dates section <paramref name="day"/> as start and end, picked on their grids.
    /// </summary>
    public static async Task FillBasics(ShellRun run, string language, string title, string description, DateOnly day)
    {
        var (titleBox, descriptionBox) = TextFields(language);
        await run.Tap("bGertaera");
        await run.Driver.Type(titleBox, title);
        await run.Driver.Type(descriptionBox, description);
        await run.Tap("bDatak");
        await PickDay(run, "bFechaDesde", day);
        await PickDay(run, "bFechaHasta", day);
    }

    /// <summary>A save's form from a key on, as (key, value) pairs.</summary>
    public static (string, string)[] From(Arkenza.DemoTown.Call call, string key) =>
        [.. call.Form.SkipWhile(p => p.Key != key).Select(p => (p.Key, p.Value))];

    public static string WireDay(DateOnly day) => day.ToString("dd'/'MM'/'yyyy", CultureInfo.InvariantCulture);

    /// <summary>The Monday of next week on <paramref name="time"/>.</summary>
    public static DateOnly NextMonday(TimeProvider time)
    {
        var today = time.Today();
        return today.AddDays(((int)DayOfWeek.Monday - (int)today.DayOfWeek + 7) % 7 + 7);
    }
}
