using Arkenza.Bookings;
using Arkenza.Session;
using Arkenza.Tests.Support;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.VisualTree;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Bookings;

/// <summary>
/// The bookings screen hosted alone in a window, against the demo town, driven by real pointer and key input.
/// A tap fails when something else would take it.
/// </summary>
public sealed class BookingScreen : ScreenWindow
{
    private readonly Texts texts;

    private BookingScreen(BookingsFixture town, UserData user, reserbas screen, Window window, TimeProvider time, Texts texts, HomeHub hub) : base(window, user.idioma, "bookings")
    {
        this.texts = texts;
        Hub = hub;
        Town = town;
        User = user;
        Screen = screen;
        Time = time;
    }

    public BookingsFixture Town { get; }
    public UserData User { get; }
    public reserbas Screen { get; }
    public TimeProvider Time { get; }

    /// <summary>The hub the screen meets; its <see cref="TestHub.HomeCount"/> counts the returns home.</summary>
    public TestHub Hub { get; }
    public DateOnly Today => DateOnly.FromDateTime(Time.GetLocalNow().DateTime);

    /// <summary>Signs <paramref name="login"/> in and opens the screen as the hub does, at the moment <paramref name="now"/>.</summary>
    public static async Task<BookingScreen> Open(BookingsFixture f, string login, string idioma, DateTime? now = null)
    {
        var user = await f.SignIn(login, idioma);
        var texts = Texts.FromAssembly(typeof(Texts).Assembly);
        texts.Apply(idioma);
        TimeProvider time = now is { } at ? Clocks.Stopped(Clocks.Local(at)) : f.Town.Time;
        var hub = new HomeHub(texts);
        var screen = new reserbas(f.Api(user), user, hub, time, NullLogger.Instance);
        hub.Screen = screen;
        var window = UiHarness.Show(screen, idioma);
        var driver = new BookingScreen(f, user, screen, window, time, texts, hub);
        await screen.Open();
        driver.Settle();
        return driver;
    }

    public override void Settle() => Settle(Town, Screen);

    /// <summary>A hub whose return home clears the Back stack and hides the screen, as the app's does.</summary>
    private sealed class HomeHub(Texts texts) : TestHub(texts, new OverlayHost())
    {
        public reserbas? Screen { get; set; }

        public override void GoHome()
        {
            base.GoHome();
            Back.Clear();
            ((IHubScreen?)Screen)?.Hidden();
        }
    }

    /// <summary>
    /// Pumps until no request is in flight and no booking runs, twice in a row: a request's count drops on the UI
    /// thread just before the screen takes its answer, and that answer may start another.
    /// </summary>
    public static void Settle(BookingsFixture town, reserbas screen)
    {
        var quiet = 0;
        UiHarness.WaitUntil(() =>
        {
            quiet = town.Backend.InFlight == 0 && !screen.Model.BookCommand.IsRunning && !screen.Model.CargarInformacionCommand.IsRunning ? quiet + 1 : 0;
            return quiet == 2;
        }, 8000);
    }

    /// <summary>The lines a list of the day panel shows (its hours or its bookings).</summary>
    public IEnumerable<DayRow> Lines(string list) => Find<ItemsControl>(list).GetVisualDescendants().OfType<DayRow>();

    /// <summary>Switches the open screen to another language, as the settings do: the session, the texts and the captions.</summary>
    public void SwitchLanguage(string idioma)
    {
        User.idioma = idioma;
        texts.Apply(idioma);
        UiHarness.Language(idioma);
    }

    /// <summary>Venue <paramref name="venue"/> and room <paramref name="room"/> through their pop-ups.</summary>
    public void Choose(int venue, int room)
    {
        Tap("bPopUpRecintos");
        Tap("bRecinto-" + venue);
        Tap("bPopUpSalas");
        Tap("bSala-" + room);
    }

    /// <summary>Opens the calendar (unless open) and moves it with its arrows to <paramref name="day"/>'s month.</summary>
    public MonthGrid Calendar(DateOnly day)
    {
        if (TryFind<MonthGrid>("calendario") is null) Tap("buttonAbrirCalendario");
        var grid = Find<MonthGrid>("calendario");
        var month = new DateOnly(day.Year, day.Month, 1);
        while (grid.Month < month) Tap("bMesSiguiente");
        while (grid.Month > month) Tap("bMesAnterior");
        return grid;
    }

    public bool Bookable(DateOnly day) => Calendar(day).CellOf(day).IsEnabled;

    /// <summary>The first day from <paramref name="from"/> on (up to <paramref name="until"/>) that the calendar lets one tap.</summary>
    public DateOnly FirstBookable(DateOnly from, DateOnly? until = null, Func<DateOnly, bool>? also = null)
    {
        for (var day = from; day <= (until ?? from.AddDays(90)); day = day.AddDays(1))
            if (Bookable(day) && (also?.Invoke(day) ?? true)) return day;
        throw new Xunit.Sdk.XunitException($"No bookable day from {from} on.");
    }

    public void TapDay(DateOnly day) => Tap(Calendar(day).CellOf(day));

    /// <summary>Opens a time field, dials the hour by keys and the minutes by the picker's buttons, and accepts.</summary>
    public void PickTime(string field, TimeSpan at)
    {
        var timeField = Find<TimeField>(field);
        Tap(timeField);
        Assert.True(timeField.IsOpen);
        while (timeField.Dialled.Hours != at.Hours) Window.Key(timeField.Dialled.Hours < at.Hours ? Key.Up : Key.Down);
        while (timeField.Dialled.Minutes != at.Minutes) Tap(timeField.Dialled.Minutes < at.Minutes ? "bMinuteUp" : "bMinuteDown");
        Tap("bAceptar");
        Assert.False(timeField.IsOpen);
    }

    /// <summary>Opens a time field, types <paramref name="typed"/> one key at a time, and takes it with Enter.</summary>
    public void TypeTime(string field, string typed)
    {
        Tap(field);
        Assert.True(Find<TimeField>(field).IsOpen);
        foreach (var key in typed) Window.KeyTextInput(key.ToString());
        UiHarness.Settle();
        Window.Key(Key.Enter);
        Settle();
    }

    /// <summary>The name of the message in the result pop-up, or null with none open.</summary>
    public string? Result =>
        TryFind<Border>("panelPOPUP")?.GetVisualDescendants().OfType<TextBlock>().Select(AutomationProperties.GetAutomationId).FirstOrDefault(id => !string.IsNullOrEmpty(id));

    public void CloseResult() => Tap("bVolver2");

    /// <summary>What the form holds now: day, times, comment and the names chosen.</summary>
    public (DateOnly? Day, string From, string To, string Comment, string Venue, string Room) Form() =>
        (Screen.QueryDay, Screen.SelectedTimeString1, Screen.SelectedTimeString2,
            Window.GetVisualDescendants().OfType<TextBox>().First(t => t.Name == "inputComentario").Text ?? "", Text("nombreRecinto"), Text("nombreSala"));
}
