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
    /// <summary>The device's push-notification service; none where the platform has no push.</summary>
    public IPushService? Push { get; init; }
}
