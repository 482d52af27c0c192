using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Arkenza.DemoTown;

/// <summary>A part of the demo town: its data, its endpoints and anything else it serves.</summary>
public interface ITownFeature
{
    void Register(Town town);
}

public delegate Task<Answer> Handler(Call call);

public sealed record TownOptions
{
    /// <summary>Where the state file and the outbox live; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }
    public int Port { get; init; }
    /// <summary>Moment of the first start, which the content is dated against; defaults to now.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
    public Action<string>? Console { get; init; }
}

/// <summary>
/// The stand-in for the town hall's backend and the outside services, on loopback. Tests hold it as an object:
/// they change its data and switches, read the requests it received and make endpoints misbehave.
/// </summary>
public sealed class Town : IAsyncDisposable
{
    private readonly Dictionary<string, (Handler Handler, Func<Call, Answer>? Denied)> endpoints = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Handler Handler)> paths = [];
    private readonly List<Func<ValueTask>> stops = [];
    private readonly List<Func<Task>> starts = [];
    private WebApplication? web;
    // Silent answers end when the town stops, so that stopping never waits for a caller that does not give up.
    private readonly CancellationTokenSource stopping = new();

    private Town(TownOptions options)
    {
        Options = options;
        State = new State(options.DataFolder is null ? null : Path.Combine(options.DataFolder, "town.json"));
        Home = new Site("arkenza", "Arkenza", unified: false);
        Other = new Site("beriain", "Beriain", unified: true);
        Outbox = new Outbox(options.DataFolder is null ? null : Path.Combine(options.DataFolder, "outbox"), options.Console);
        Files = new Files(options.DataFolder is null ? null : Path.Combine(options.DataFolder, "files"));
    }

    public TownOptions Options { get; }

    /// <summary>The town with per-agent tabs.</summary>
    public Site Home { get; }

    /// <summary>The town in unified mode with the tourist home.</summary>
    public Site Other { get; }

    public IReadOnlyList<Site> Sites => [Home, Other];

    public State State { get; }

    public People People { get; private set; } = new();

    public RequestLog Requests { get; } = new();

    public Faults Faults { get; } = new();

    /// <summary>SMS codes and mails the town "sent".</summary>
    public Outbox Outbox { get; }

    /// <summary>The file host: uploads, stored and drawn pictures.</summary>
    public Files Files { get; }

    public TimeProvider Time => Options.Time;

    /// <summary>The moment the content is dated from.</summary>
    public DateTimeOffset Epoch { get; private set; }

    public string Root { get; private set; } = "";

    public Site? SiteByKey(string key) => Sites.FirstOrDefault(s => s.Key == key);

    /// <summary>Serves a backend endpoint at every site. <paramref name="denied"/> is its own refusal answer.</summary>
    public void Map(string endpoint, Handler handler, Func<Call, Answer>? denied = null) => endpoints[endpoint] = (handler, denied);

    public void Map(string endpoint, Func<Call, Answer> handler, Func<Call, Answer>? denied = null) =>
        Map(endpoint, c => Task.FromResult(handler(c)), denied);

    /// <summary>Serves every path that starts with <paramref name="prefix"/> (files, feeds, outside services).</summary>
    public void MapPath(string prefix, Handler handler) => paths.Add((prefix, handler));

    /// <summary>Something a feature runs beside the web host (a mail server): stopped with the town.</summary>
    public void AtStop(Func<ValueTask> stop) => stops.Add(stop);

    /// <summary>
    /// Something a feature must start before the town answers (a mail server). Awaited by <see cref="Start"/>, so a
    /// feature never blocks a thread on it: a caller on a UI thread would wait for itself.
    /// </summary>
    public void AtStart(Func<Task> start) => starts.Add(start);

    public static async Task<Town> Start(TownOptions options, IEnumerable<ITownFeature> features)
    {
        var town = new Town(options);
        town.Epoch = town.State.Section("epoch", () => new EpochRecord { At = options.Time.GetUtcNow() }).At;
        town.People = town.State.Section("people", Seed.People);
        town.Files.Register(town);
        foreach (var feature in features) feature.Register(town);
        foreach (var start in town.starts) await start().ConfigureAwait(false);
        town.starts.Clear();
        await town.Listen().ConfigureAwait(false);
        town.State.Save();
        return town;
    }

    /// <summary>The person a call's token belongs to at its site, or null.</summary>
    public Person? Caller(Call call) => People.ByToken(call.Token, call.Site);

    public void Save() => State.Save();

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        foreach (var stop in stops) await stop().ConfigureAwait(false);
        stops.Clear();
        if (web is not null)
        {
            await web.StopAsync().ConfigureAwait(false);
            await web.DisposeAsync().ConfigureAwait(false);
        }
        State.Save();
    }

    private async Task Listen()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The host must not take over SIGTERM or Ctrl+C from the process that embeds it.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, Options.Port));
        web = builder.Build();
        web.Run(Serve);
        await web.StartAsync().ConfigureAwait(false);
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Root = address.TrimEnd('/') + "/";
        foreach (var site in Sites) site.Root = Root;
    }

    private async Task Serve(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        var segments = path.Trim('/').Split('/', 3);
        var site = segments.Length > 0 ? SiteByKey(segments[0]) : null;
        var isRest = site is not null && segments.Length == 3 && segments[1] == "MyServiceSampe.svc";
        var endpoint = isRest ? segments[2] : path;
        var fault = Faults.Play(endpoint);
        if (fault == Fault.Unreachable)
        {
            context.Abort();
            return;
        }

        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer).ConfigureAwait(false);
        var body = buffer.ToArray();
        var form = request.HasFormContentType && body.Length > 0 ? ParsePairs(Encoding.UTF8.GetString(body)) : [];
        var call = new Call(site ?? Home, request.Method, endpoint, ParsePairs(request.QueryString.Value?.TrimStart('?') ?? ""), form,
            request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase), body,
            request.QueryString.Value?.TrimStart('?') ?? "", Time.GetUtcNow());
        Requests.Add(call);

        Answer answer;
        switch (fault)
        {
            case Fault.Refuse:
                context.Abort();
                return;
            case Fault.Fail:
                answer = Answer.Text("<!DOCTYPE html><html><head><title>500 Internal Server Error</title></head><body><h1>Server Error</h1></body></html>", "text/html") with { Status = 500 };
                break;
            case Fault.Empty:
                answer = Answer.Text("", "application/json; charset=utf-8");
                break;
            case Fault.Null:
                answer = Answer.Json("{\"d\":null}");
                break;
            case Fault.Cut:
                var whole = await Dispatch(call, isRest).ConfigureAwait(false);
                answer = whole with { Body = whole.Body[..(whole.Body.Length / 2)] };
                break;
            case Fault.Silent:
                using (var gone = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token))
                {
                    try { await Task.Delay(Timeout.Infinite, gone.Token).ConfigureAwait(false); }
                    catch (OperationCanceledException) { }
                }
                context.Abort();
                return;
            case Fault.Garbage:
                answer = Answer.Text("<html><body>Service Unavailable</body></html>", "text/html");
                break;
            case Fault.Lag:
                await Task.Delay(Faults.LagTime, context.RequestAborted).ConfigureAwait(false);
                answer = await Dispatch(call, isRest).ConfigureAwait(false);
                break;
            case Fault.Deny:
                answer = isRest && endpoints.TryGetValue(endpoint, out var e) && e.Denied is { } denied ? denied(call) : Answer.Json(Envelope.D("-1"));
                break;
            default:
                answer = await Dispatch(call, isRest).ConfigureAwait(false);
                break;
        }
        context.Response.StatusCode = answer.Status;
        context.Response.ContentType = answer.ContentType;
        await context.Response.Body.WriteAsync(answer.Body).ConfigureAwait(false);
    }

    private async Task<Answer> Dispatch(Call call, bool isRest)
    {
        try
        {
            if (isRest)
                return endpoints.TryGetValue(call.Endpoint, out var e) ? await e.Handler(call).ConfigureAwait(false) : Answer.NotFound;
            foreach (var (prefix, handler) in paths)
                if (call.Endpoint.StartsWith(prefix, StringComparison.Ordinal))
                    return await handler(call).ConfigureAwait(false);
            return Answer.NotFound;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Options.Console?.Invoke($"demo town: {call.Endpoint} failed: {ex.GetType().Name}: {ex.Message}");
            return Answer.Code(500);
        }
    }

    /// <summary>Splits "a=1&amp;b=2" keeping order; values are percent-decoded once ("+" stays "+").</summary>
    public static List<KeyValuePair<string, string>> ParsePairs(string text)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (text.Length == 0) return pairs;
        foreach (var part in text.Split('&'))
        {
            var eq = part.IndexOf('=');
            var key = eq < 0 ? part : part[..eq];
            var value = eq < 0 ? "" : part[(eq + 1)..];
            pairs.Add(new(Uri.UnescapeDataString(key), Uri.UnescapeDataString(value)));
        }
        return pairs;
    }

    private sealed class EpochRecord
    {
        public DateTimeOffset At;
    }

    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
