namespace Arkenza.DemoTown;

/// <summary>Every part of the demo town, in the order they register.</summary>
public static class Features
{
    public static IReadOnlyList<ITownFeature> All() =>
    [
        new SessionTown(),
        new ShellFeature(),
        new Maps.MapsFeature(),
        new SurveysTown(),
        new Agenda.AgendaTown(),
        new Media.MediaTown(),
    ];
}
