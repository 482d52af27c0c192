using System.Net.Http.Json;
using Arkenza.Platform;
using Arkenza.Ui;

namespace Arkenza.Desktop;

/// <summary>
/// Push on a desktop: the push server of the configured address is also the service that delivers. The
/// window fetches what was sent to its registration id and shows it as a banner.
/// </summary>
public sealed class DesktopPush(HttpClient http) : IPushService
{
    public const string Provider = "desktop";

    private CancellationTokenSource? running;

    public event Action<PushMessage>? Arrived;

    public Task<PushRegistration?> Start(string serverAddress, CancellationToken cancel)
    {
        if (!Uri.TryCreate(serverAddress, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
            return Task.FromResult<PushRegistration?>(null);
        // One device polls once: a new start (the main scene made again) ends the poll of the one before. Each poll
        // ends with its own starter's token, so a scene that leaves after its successor started stops nothing of it.
        var poll = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        Interlocked.Exchange(ref running, poll)?.Cancel();
        // A registration id lives as long as this run, as a phone's does until the service renews it.
        var id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        Poll(serverAddress.TrimEnd('/') + "/poll?id=" + id, poll.Token).Forget();
        return Task.FromResult<PushRegistration?>(new PushRegistration(Provider, id));
    }

    private async Task Poll(string address, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, address) { Content = new ByteArrayContent([]) };
                using var answer = await http.SendAsync(message, cancel).ConfigureAwait(false);
                if (answer.IsSuccessStatusCode)
                {
                    var notes = await answer.Content.ReadFromJsonAsync<List<Note>>(cancel).ConfigureAwait(false) ?? [];
                    foreach (var note in notes) Arrived?.Invoke(new PushMessage(note.title ?? "", note.text ?? "", note.id));
                    continue;
                }
            }
            catch (Exception e) when (e is HttpRequestException or System.Text.Json.JsonException or NotSupportedException)
            {
                // The server is away or answered garbage: try again a little later.
            }
            catch (OperationCanceledException)
            {
                return;
            }
            try { await Task.Delay(TimeSpan.FromSeconds(3), cancel).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    private sealed record Note(string? title, string? text, int id);
}
