namespace Arkenza.Platform;

/// <summary>A notification as the push service delivers it: its title chooses the screen, its id the item.</summary>
public sealed record PushMessage(string Title, string Text, int Id);

/// <summary>What the push service reports once the device can receive: its provider's name and registration id.</summary>
public sealed record PushRegistration(string Provider, string RegistrationId);

/// <summary>
/// The device's push-notification service. The app registers the id it reports with the push registration
/// server, shows what arrives, and opens the matching screen when the user taps it.
/// </summary>
public interface IPushService
{
    /// <summary>
    /// Starts receiving for the push server at <paramref name="serverAddress"/>, until <paramref name="cancel"/> is
    /// cancelled; null when the service cannot. A later start takes over from an earlier one, whose cancelling then
    /// leaves the later one receiving.
    /// </summary>
    Task<PushRegistration?> Start(string serverAddress, CancellationToken cancel);

    /// <summary>Raised on the thread the service runs on, for each notification that arrives.</summary>
    event Action<PushMessage>? Arrived;
}
