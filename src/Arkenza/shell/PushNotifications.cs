using Arkenza.Platform;
using Arkenza.Session;
using Microsoft.Extensions.Logging;

namespace Arkenza.Shell;

/// <summary>
/// Registers the device with the push registration server once the push service reports its registration id,
/// and passes on what arrives. Without a server address push stays off.
/// </summary>
public sealed class PushNotifications(AppServices services, IPushService service, ILogger log)
{
    private readonly CancellationTokenSource stop = new();

    public event Action<PushMessage>? Arrived;

    public async Task Start()
    {
        var address = services.User.m_webServerAddress;
        if (address.Length == 0 || stop.IsCancellationRequested) return;
        service.Arrived += OnArrived;
        var registration = await service.Start(address, stop.Token).ConfigureAwait(false);
        if (registration is null)
        {
            log.LogWarning("The push service did not start");
            return;
        }
        await Register(registration).ConfigureAwait(false);
    }

    /// <summary>The device key, provider, registration id, account, switch and language, in the server's order.</summary>
    public async Task Register(PushRegistration registration)
    {
        var user = services.User;
        var answer = await services.Backend.GetUrl(user.m_webServerAddress + "/register")
            .With("uid", PushRules.DeviceKey(DeviceId()))
            .With("provider", registration.Provider)
            .With("id", registration.RegistrationId)
            .With("userid", user.id)
            .With("notif", user.notificaciones)
            .With("idioma", user.idioma)
            .Text(stop.Token).ConfigureAwait(false);
        // Nothing is retried: the next start registers again.
        log.LogInformation("Push registration {Outcome}", answer.Failed ? "failed: " + answer.Failure : "sent");
    }

    // A device whose id cannot be had registers under the default one, the same on every such device.
    private string DeviceId()
    {
        string id;
        try
        {
            id = services.Device.Id ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            id = "";
        }
        if (id.Length > 0) return id;
        log.LogWarning("Failed to get a device id. Using a default id instead.");
        return PushRules.DefaultDeviceId;
    }

    /// <summary>Ends this hub's receiving; a hub started since keeps its own.</summary>
    public void Stop()
    {
        stop.Cancel();
        service.Arrived -= OnArrived;
    }

    private void OnArrived(PushMessage message) => Arrived?.Invoke(message);
}
