using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Microsoft.Extensions.Logging;

namespace Arkenza;

/// <summary>What the composition root hands to the shell, which passes each screen only what it needs.</summary>
public sealed record AppServices(
    AppSettings Settings,
    Backend Backend,
    UserData User,
    Texts Texts,
    IPreferences Preferences,
    ISecrets Secrets,
    ILinks Links,
    IPickers Pickers,
    IPermissions Permissions,
    IPosition Position,
    IDeviceId Device,
    IAppFolders Folders,
    TimeProvider Time,
    ILoggerFactory Logs,
    string? DemoNote)
{
    /// <summary>Pictures from the file host and feeds, cached under the app's cache folder.</summary>
    public required PictureCache Pictures { get; init; }

    /// <summary>The raw photo uploads of the incident, event and news editors.</summary>
    public required PhotoUpload Uploads { get; init; }

    /// <summary>Outgoing mail (media submissions), validating the server as the settings allow.</summary>
    public MailSender Mail { get; init; } = new();

    /// <summary>The device's push-notification service; none where the platform has no push.</summary>
    public IPushService? Push { get; init; }

    private TownPoint? townPoint;

    /// <summary>The town's default map point, asked as the main scene starts and held for the screens.</summary>
    public TownPoint TownPoint => townPoint ??= new TownPoint(Backend, User);
}
