namespace Arkenza.DemoTown;

/// <summary>Every part of the demo town, in the order they register.</summary>
public static class Features
{
    public static IReadOnlyList<ITownFeature> All() =>
    [
        new SessionTown(),
        new Maps.MapsFeature(),
        new Bookings.BookingsTown(),
    ];
}
