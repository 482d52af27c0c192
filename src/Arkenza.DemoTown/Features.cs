/*
 * Builds the list of features the demo town is started with. Each call to All creates new
 * instances, which Program passes to Town.Start, so towns started from separate calls share no
 * feature objects.
 */
namespace Arkenza.DemoTown;

/// <summary>Every part of the demo town, in the order they register.</summary>
public static class Features
{
    public static IReadOnlyList<ITownFeature> All() =>
    [
        new SessionTown(),
        new ShellFeature(),
        new News.NewsTown(),
        new Maps.MapsFeature(),
        new SurveysTown(),
        new Agenda.AgendaTown(),
        new EventEditor.EditorTown(),
        new Forum.ForumTown(),
        new Notices.NoticesTown(),
        new Messaging.MessagingFeature(),
        new Messaging.IncidentsFeature(),
        new Bookings.BookingsTown(),
        new Media.MediaTown(),
        new Social.SocialTown(),
    ];
}
