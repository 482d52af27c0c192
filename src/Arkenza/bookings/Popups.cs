using Avalonia.Media.Imaging;
using Material.Icons;

namespace Arkenza.Bookings;

/// <summary>What a pop-up of the bookings screen shows; <see cref="Name"/> names its layer.</summary>
public abstract record PopupContent(string Name);

/// <summary>The venues (or a venue's rooms) to choose from; rooms asked for before a venue is chosen have none.</summary>
public sealed record PlaceChoice(string Name, bool Rooms, IReadOnlyList<PlaceItem> Rows, bool VenueChosen = true) : PopupContent(Name)
{
    public bool NoVenues => !Rooms && Rows.Count == 0;

    public bool NoRooms => Rooms && VenueChosen && Rows.Count == 0;

    public bool NoVenueChosen => Rooms && !VenueChosen && Rows.Count == 0;
}

/// <summary>A venue or room row: picture (or the placeholder), name and a second line.</summary>
public sealed record PlaceItem(string Id, string Title, string? Subtitle, MaterialIconKind Placeholder,
    Func<CancellationToken, Task<Bitmap?>>? Picture, Action Chosen)
{
    public bool HasSubtitle => !string.IsNullOrEmpty(Subtitle);

    public bool HasPicture => Picture is not null;
}

/// <summary>A venue's rules or a room's description.</summary>
public sealed record PlaceInformation(string Name, string Title, string Text) : PopupContent(Name);

/// <summary>The outcome of a booking: a refusal, or booked (confirmed or waiting for the town).</summary>
public sealed record BookingResult(string Key) : PopupContent("panelPOPUP")
{
    public bool Confirmed => Key == "reservaCorrecta";

    public bool Pending => Key == "reservaCorrectaEskaera";

    public bool Refused => !Confirmed && !Pending;
}

/// <summary>The room's calendar, opened on <paramref name="Month"/> with the day taken marked.</summary>
public sealed record RoomCalendar(BookingsModel Model, DateOnly Today, DateOnly? Selected, DateOnly Month) : PopupContent("calendarioRes");

/// <summary>A line of the day panel: an opening period (start, end), the bookings' heading, or one booking (who, start, end).</summary>
public sealed record DayLine(string Name, string First, string Second, string? Third = null, bool Heading = false);
