using System.Collections.Concurrent;
using Arkenza.Wire;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Support;

/// <summary>
/// The requests in the order the app sends them, whatever order they reach the town in: requests started side by
/// side may arrive the other way round, but they are handed to the connection in the order they were started.
/// </summary>
public sealed class SendOrder
{
    private readonly ConcurrentQueue<Uri> sent = new();

    /// <summary>Every address sent so far, with its query, in send order.</summary>
    public IReadOnlyList<Uri> All => [.. sent];

    /// <summary>The last path segment of every request sent so far (its endpoint), in send order.</summary>
    public IReadOnlyList<string> Endpoints => [.. sent.Select(u => u.AbsolutePath.Split('/')[^1])];

    /// <summary>The app's services with a backend whose every request is noted here as it is sent.</summary>
    public AppServices Into(AppServices services)
    {
        var backend = new Backend(new HttpClient(new Recorder(sent)) { Timeout = Timeout.InfiniteTimeSpan }, NullLogger<Backend>.Instance);
        return services with { Backend = backend, Pictures = new PictureCache(backend, services.Pictures.Folder), Uploads = new PhotoUpload(backend) };
    }

    private sealed class Recorder(ConcurrentQueue<Uri> sent) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            sent.Enqueue(request.RequestUri!);
            return base.SendAsync(request, cancellationToken);
        }
    }
}
