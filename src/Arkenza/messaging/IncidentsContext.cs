using Arkenza.Maps;
using Arkenza.Platform;
using Arkenza.Wire;

namespace Arkenza.Messaging;

/// <summary>What the incident screen needs beyond the messaging share: pickers, the photo cache, the draft and the map.</summary>
public sealed record IncidentsContext(MessagingContext Shared, IPickers Pickers, IPermissions Permissions, PictureCache Pictures, DraftStore Drafts, Func<MapInput>? PointPick, string MapLinks)
{
    public static IncidentsContext Create(MessagingContext shared, AppServices services, Func<MapInput>? pointPick) =>
        new(shared, services.Pickers, services.Permissions, services.Pictures, new DraftStore(services.Folders.Data, () => services.User.mainPath + " " + services.User.id), pointPick, services.Settings.mapLinks);
}
