#pragma warning disable CS8981 // the screen keeps the backend's lower-case name
using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Bookings;

/// <summary>
/// The bookings screen: venue and room, the room's month, the day's hours and bookings, times, comment and the
/// booking. Its state lives in <see cref="BookingsModel"/>; the view draws it, opens its pop-ups and keeps Escape.
/// </summary>
public partial class reserbas : UserControl, IHubScreen, IBookingsOverlay
{
    /// <summary>How long a booked message stays before the screen starts afresh.</summary>
    public static readonly TimeSpan ResultTime = BookingsModel.ResultTime;

    public reserbas() : this(null!, new UserData(), null!, TimeProvider.System, NullLogger.Instance)
    {
    }

    private readonly IHub? hub;

    public reserbas(BookingsApi api, UserData user, IHub hub, TimeProvider time, ILogger log)
    {
        this.hub = hub;
        Model = new BookingsModel(api, user, hub, time, log, this);
        DataContext = Model;
        InitializeComponent();
        if (hub is not null)
        {
            overlay.Back = hub.Back;
            hub.Texts.Follow(this, Model.TextsChanged);
        }
        overlay.Time = time;
        botonDesde.TimePicked += (_, t) => Model.StartPicked(t);
        botonHasta.TimePicked += (_, t) => Model.EndPicked(t);
        botonDesde.Back = hub?.Back;
        botonHasta.Back = hub?.Back;
        Model.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(BookingsModel.VenuePicture)) fotoRecinto.Loader = Model.VenuePicture;
            else if (e.PropertyName == nameof(BookingsModel.RoomPicture)) fotoSala.Loader = Model.RoomPicture;
        };
        KeyDown += (_, e) =>
        {
            if (e.Key != Key.Escape || overlay.PopupCount == 0 || hub is null) return;
            e.Handled = hub.Back.PopKey();
        };
    }

    public BookingsModel Model { get; }

    /// <summary>The form's start time, "HH:mm" (or "H:mm"); "" until a time is set.</summary>
    public string SelectedTimeString1 => Model.SelectedTimeString1;

    /// <summary>The form's end time; an automatic end keeps the backend's "9:30" form.</summary>
    public string SelectedTimeString2 => Model.SelectedTimeString2;

    public DateOnly? QueryDay => Model.QueryDay;

    /// <summary>Every opening from the hub starts afresh: no venue, room or day.</summary>
    public void Opened(Opening opening) => Open().Forget();

    /// <summary>Leaving for the home screen takes the screen's pop-ups with it, so none outlives it.</summary>
    public void Hidden() => overlay.HideAll();

    /// <summary>What the hub does on every opening: the reset, the calendar on today and the venues.</summary>
    public Task Open() => Model.Open();

    /// <summary>Checks the form and books; a press while a booking is under way does nothing.</summary>
    public Task Reservar() => Model.BookCommand.IsRunning ? Task.CompletedTask : Model.BookCommand.ExecuteAsync(null);

    private void OnVenues(object? sender, RoutedEventArgs e) => Model.OpenVenues();

    private void OnRooms(object? sender, RoutedEventArgs e) => Model.OpenRooms();

    private void OnVenueInformation(object? sender, RoutedEventArgs e) => Model.OpenVenueInformation();

    private void OnRoomInformation(object? sender, RoutedEventArgs e) => Model.OpenRoomInformation();

    private void OnCalendar(object? sender, RoutedEventArgs e) => Model.OpenCalendar();

    /// <summary>
    /// Opens a pop-up with a Back layer of its own over the overlay's: the bar's back button goes home from any of
    /// them, and so does the Back key, except over the venue's or the room's information, which it closes. A tap
    /// beside the pop-up, or its close button, closes just the pop-up.
    /// </summary>
    IBookingsPopup IBookingsOverlay.Open(PopupContent content, Action? closed)
    {
        var view = new BookingPopup { DataContext = content };
        Handle handle = null!;
        var popup = overlay.Open(view, content.Name, closed, () => handle.Layer?.Dispose());
        handle = new Handle(popup);
        void Dismiss()
        {
            handle.Close();
            closed?.Invoke();
        }
        if (hub is not null)
        {
            var information = content is PlaceInformation;
            handle.Layer = hub.Back.Push("bookings:" + content.Name, hub.GoHome, information ? Dismiss : hub.GoHome);
        }
        view.Closing += Dismiss;
        if (view.Parent is Control scrim)
            scrim.AddHandler(PointerPressedEvent, (_, e) =>
            {
                if (e.Source != scrim || !handle.IsOpen) return;
                e.Handled = true;
                Dismiss();
            }, handledEventsToo: true);
        return handle;
    }

    private sealed class Handle(OverlayHost.Popup popup) : IBookingsPopup
    {
        public IDisposable? Layer { get; set; }

        public bool IsOpen => popup.IsOpen;

        public void Close()
        {
            Layer?.Dispose();
            popup.Close();
        }
    }

    void IBookingsOverlay.HideAll() => overlay.HideAll();

    void IBookingsOverlay.Notice(string text, TimeSpan duration) => overlay.Notice(text, duration);

    IDisposable IBookingsOverlay.ShowWait() => overlay.ShowWait();
}
