using System.Collections.Concurrent;
using System.Text.Json;

namespace Arkenza.DemoTown;

/// <summary>A notification as the push service hands it to a device.</summary>
public sealed record PushNote(string title, string text, int id);

/// <summary>A device as it registered: the device key, the provider, its registration id and the account.</summary>
public sealed record PushDevice(string Uid, string Provider, string Id, string UserId, string Notif, string Idioma);

/// <summary>
/// The push registration server and the push service of the demo town, on plain http under "/push". Devices
/// register at "/push/register" and fetch what was sent to them at "/push/poll"; tests and features call
/// <see cref="Deliver"/>.
/// </summary>
public sealed class PushServer
{
    public const string Prefix = "/push/";

    private readonly ConcurrentDictionary<string, PushDevice> devices = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Mailbox> boxes = new(StringComparer.Ordinal);

    public static PushServer Of(Town town) => TownMemory<PushServer>.Of(town, () => new PushServer());

    /// <summary>The address the app is given as its push registration server.</summary>
    public static string Address(Town town) => town.Root + Prefix.Trim('/');

    public IReadOnlyList<PushDevice> Devices => devices.Values.ToList();

    /// <summary>How long a poll waits for a notification before it answers with none.</summary>
    public TimeSpan PollWait { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Sends a notification to every registered device that has notifications on; how many it reached.</summary>
    /// <summary>Every notification handed out, in order, for tests to read.</summary>
    public ConcurrentQueue<PushNote> Delivered { get; } = new();

    public int Deliver(string title, string text, int id) => DeliverTo(null, title, text, id);

    /// <summary>A notification for the devices of the given users only (null: every device that takes them).</summary>
    public int DeliverTo(IReadOnlyCollection<string>? userIds, string title, string text, int id)
    {
        var reached = 0;
        Delivered.Enqueue(new PushNote(title, text, id));
        foreach (var device in devices.Values.Where(d => d.Notif == "1" && (userIds is null || userIds.Contains(d.UserId))))
        {
            Box(device.Id).Put(new PushNote(title, text, id));
            reached++;
        }
        return reached;
    }

    internal void Register(Town town)
    {
        town.MapPath(Prefix, async call =>
        {
            switch (call.Endpoint[Prefix.Length..])
            {
                case "register":
                    if (call["uid"].Length == 0 || call["id"].Length == 0) return Answer.Code(400);
                    devices[call["id"]] = new PushDevice(call["uid"], call["provider"], call["id"], call["userid"], call["notif"], call["idioma"]);
                    return Answer.Text("OK");
                case "poll":
                    if (!devices.ContainsKey(call["id"])) return Answer.Code(404);
                    var notes = await Box(call["id"]).Take(PollWait).ConfigureAwait(false);
                    return Answer.Json(JsonSerializer.Serialize(notes));
                default:
                    return Answer.NotFound;
            }
        });
    }

    private Mailbox Box(string id) => boxes.GetOrAdd(id, _ => new Mailbox());

    /// <summary>Notes waiting for one device; a poll waits a while for the first one.</summary>
    private sealed class Mailbox
    {
        private readonly Lock gate = new();
        private readonly List<PushNote> waiting = [];
        private TaskCompletionSource signal = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Put(PushNote note)
        {
            lock (gate)
            {
                waiting.Add(note);
                signal.TrySetResult();
            }
        }

        public async Task<List<PushNote>> Take(TimeSpan wait)
        {
            Task arrived;
            lock (gate)
            {
                if (waiting.Count == 0) signal = new(TaskCreationOptions.RunContinuationsAsynchronously);
                arrived = waiting.Count > 0 ? Task.CompletedTask : signal.Task;
            }
            await Task.WhenAny(arrived, Task.Delay(wait)).ConfigureAwait(false);
            lock (gate)
            {
                var taken = waiting.ToList();
                waiting.Clear();
                return taken;
            }
        }
    }
}
