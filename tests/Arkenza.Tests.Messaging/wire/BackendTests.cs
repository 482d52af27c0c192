using System.Globalization;
using Arkenza.DemoTown;
using Arkenza.Wire;
using Microsoft.Extensions.Logging;
using TownEnvelope = Arkenza.DemoTown.Envelope;

namespace Arkenza.Tests.Wire;

/// <summary>What every request gets from the one way of sending it, against a town that answers as the backend does.</summary>
public sealed class BackendTests : IAsyncLifetime
{
    private sealed class Endpoints : ITownFeature
    {
        public void Register(Town town)
        {
            town.Map("Eco", _ => Answer.Json(TownEnvelope.D("ok")));
            town.Map("Borrar", _ => Answer.Json(TownEnvelope.D("1")));
        }
    }

    private sealed class Recorder : ILogger<Backend>
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (Lines) Lines.Add(formatter(state, exception) + " " + exception);
        }
    }

    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    private readonly HttpClient http = new(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan };
    private readonly Recorder log = new();
    private Town town = null!;
    private Backend backend = null!;

    // Gives up after a second of silence, for the tests of silence; the others keep the app's own limit, so that a
    // busy machine's slow answer is not taken for one.
    private Backend quick = null!;

    public async ValueTask InitializeAsync()
    {
        town = await Town.Start(new TownOptions(), [new Endpoints()]);
        backend = new Backend(http, log);
        quick = new Backend(http, log) { SilenceAfter = TimeSpan.FromSeconds(1) };
    }

    public async ValueTask DisposeAsync()
    {
        await town.DisposeAsync();
        http.Dispose();
    }

    [Fact]
    public async Task A_write_sent_as_a_GET_goes_out_once_when_the_connection_drops()
    {
        // A server that answers once on a kept-alive connection, then reads the next request and closes without a
        // word: the handler would send a body-less GET again on a fresh connection, and the write would happen twice.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var received = 0;
        var server = Task.Run(async () =>
        {
            for (var connection = 0; connection < 4; connection++)
            {
                using var client = await listener.AcceptTcpClientAsync(Cancel);
                var stream = client.GetStream();
                var buffer = new byte[8192];
                for (var answered = connection > 0; ; answered = true)
                {
                    if (await stream.ReadAsync(buffer, Cancel) == 0) break;
                    Interlocked.Increment(ref received);
                    if (answered) break; // closes without an answer
                    var ok = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 10\r\n\r\n{\"d\":\"ok\"}"u8.ToArray();
                    await stream.WriteAsync(ok, Cancel);
                }
            }
        }, Cancel);
        var root = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/";
        Assert.True((await backend.Get(root, "Eco").Text(Cancel)).Succeeded);
        var result = await backend.Get(root, "Borrar").With("codigo", 7).Write(d => d == "-1", Cancel);
        Assert.Equal(Failure.Transport, result.Failure);
        // The server counts a request before it closes on it, so a second sending is counted before the write fails.
        Assert.Equal(2, Volatile.Read(ref received));
        listener.Stop();
        try
        {
            await server;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // the server was waiting for a connection that never came, or reached its next wait after the stop
        }
    }

    [Fact]
    public async Task A_silent_server_has_failed()
    {
        town.Faults.LagTime = TimeSpan.FromSeconds(5);
        town.Faults.Set("Eco", Fault.Lag);
        var result = await quick.Get(town.Home.MainPath, "Eco").Text(Cancel);
        Assert.Equal(Failure.Transport, result.Failure);
        Assert.Contains("silent", result.Detail);
    }

    [Theory]
    [InlineData(250, true)]   // a slow answer that keeps coming, longer in all than the silence allowed
    [InlineData(1500, false)] // an answer that stops halfway
    public async Task Silence_is_measured_between_bytes_not_over_the_whole_answer(int gapMs, bool succeeds)
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync(Cancel);
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[8192], Cancel);
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 6\r\n\r\n"u8.ToArray(), Cancel);
            try
            {
                foreach (var letter in "abcdef")
                {
                    await stream.WriteAsync(new[] { (byte)letter }, Cancel);
                    await stream.FlushAsync(Cancel);
                    await Task.Delay(gapMs, Cancel);
                }
            }
            catch (IOException)
            {
                // the client gave up
            }
        }, Cancel);
        var root = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/";
        var result = await quick.Get(root, "Lento").Text(Cancel);
        Assert.Equal(succeeds, result.Succeeded);
        if (succeeds) Assert.Equal("abcdef", result.Value);
        listener.Stop();
        // The server may still be trickling letters to a client that has gone; it is let go after a while.
        try { await server.WaitAsync(TimeSpan.FromSeconds(3), Cancel); }
        catch (TimeoutException) { }
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("eu-ES")]
    public async Task Values_are_written_invariantly_and_encoded_once_in_the_order_given(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            await backend.Get(town.Home.MainPath, "Eco")
                .With("texto", "Ana Mari & Goñi 100%").With("lat", 43.25).With("n", -1234567).With("visto", true).With("vacio", null)
                .Text(Cancel);
            await backend.PostForm(town.Home.MainPath, "Eco").With("texto", "a b+c").With("lon", -1.5f).Token("t0k").Text(Cancel);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        var (get, post) = (town.Requests.To("Eco")[0], town.Requests.To("Eco")[1]);
        Assert.Equal("texto=Ana%20Mari%20%26%20Go%C3%B1i%20100%25&lat=43.25&n=-1234567&visto=True&vacio=", get.RawQuery);
        Assert.Equal("texto=a%20b%2Bc&lon=-1.5", post.BodyText);
        Assert.Equal(("POST", "t0k"), (post.Method, post.Authorization));
    }

    [Fact]
    public async Task Queries_forms_and_tokens_never_reach_the_log()
    {
        town.Faults.Set("Eco", Fault.Fail);
        await backend.Get(town.Home.MainPath, "Eco").With("pass", "s3cr3t-hash").With("oauth", "tok-9f2").Text(Cancel);
        await backend.PostForm(town.Home.MainPath, "Eco").With("contrasena", "s3cr3t-hash").Token("tok-9f2").Text(Cancel);
        town.Faults.Set("Eco", Fault.Garbage);
        await backend.Get(town.Home.MainPath, "Eco").With("oauth", "tok-9f2").Read<object>(Cleaning.Full, Cancel);
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Contains("s3cr3t") || l.Contains("tok-9f2"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/feed.xml")]
    [InlineData("/etc/passwd")]
    [InlineData("not an address")]
    [InlineData("")]
    public async Task Only_web_addresses_are_fetched(string address)
    {
        var bytes = await backend.GetUrl(address).Bytes(Cancel);
        Assert.Equal(Failure.Transport, bytes.Failure);
        var read = await backend.Get(address, "Eco").Read<object>(Cleaning.Full, Cancel);
        Assert.Equal(Failure.Transport, read.Failure);
        Assert.Empty(town.Requests.All);
    }

    /// <summary>Answers every request with <c>body</c>, announcing <c>announced</c> bytes (none when null), in uneven pieces.</summary>
    private sealed class Handing(byte[] body, long? announced) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var content = new StreamContent(new Trickle(body));
            content.Headers.ContentLength = announced;
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = content });
        }
    }

    /// <summary>A body that gives at most 7,001 bytes a read, as a network does.</summary>
    private sealed class Trickle(byte[] body) : MemoryStream(body, writable: false)
    {
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 7001));

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            base.ReadAsync(buffer[..Math.Min(buffer.Length, 7001)], cancellationToken);
    }

    // Sizes around the read chunk of 81,920 bytes, with the length told right, not told, and told short or long.
    [Theory]
    [InlineData(0, 0L)]
    [InlineData(0, null)]
    [InlineData(1, 1L)]
    [InlineData(81_920, 81_920L)]
    [InlineData(81_920, null)]
    [InlineData(81_921, null)]
    [InlineData(300_000, 300_000L)]
    [InlineData(300_000, null)]
    [InlineData(300_000, 1_000L)]
    [InlineData(300_000, 81_920L)]
    [InlineData(1_000, 5_000L)]
    public async Task An_answer_arrives_whole_however_its_length_is_told(int size, long? announced)
    {
        var body = new byte[size];
        new Random(size).NextBytes(body);
        using var handing = new HttpClient(new Handing(body, announced));
        var read = await new Backend(handing, log).GetUrl("http://pictures.test/p.jpg").Bytes(Cancel);
        Assert.True(read.Succeeded, read.ToString());
        Assert.Equal(body, read.Value);
    }

    [Fact]
    public void A_result_shows_no_value_when_it_is_written_out()
    {
        Assert.Equal("Ok", Result<string>.Ok("1@Ane@2@@@@@@@@@@@@tok-9f2").ToString());
        Assert.DoesNotContain("tok", Result<string>.Fail(Failure.Status, "GET LoginAppBateratua: 500").ToString());
    }
}

public sealed class SafeXmlTests
{
    [Theory]
    // An entity of the document's own (the billion-laughs start) and an outside file: both need a DTD.
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY a \"aaaa\">]><r>&a;&a;</r>")]
    [InlineData("<!DOCTYPE r SYSTEM \"file:///etc/passwd\"><r>x</r>")]
    [InlineData("<!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><r>&x;</r>")]
    [InlineData("<r><open></r>")]
    [InlineData("")]
    public void A_DTD_or_a_broken_document_reads_as_none(string xml) => Assert.Null(SafeXml.Load(xml));

    [Fact]
    public void An_ordinary_feed_reads()
    {
        var doc = SafeXml.Load("\uFEFF\n<?xml version=\"1.0\" encoding=\"utf-8\"?><rss><channel><item><title>Jaiak &amp; kalejira</title></item></channel></rss>");
        Assert.Equal("Jaiak & kalejira", doc!.GetElementsByTagName("title")[0]!.InnerText);
    }

    [Fact]
    public void The_texts_refuse_a_DTD()
    {
        var xml = "<!DOCTYPE Strings [<!ENTITY e \"x\">]><Strings><Español><g><a>&e;</a></g></Español><Euskara><g><a>b</a></g></Euskara></Strings>";
        Assert.Throws<InvalidDataException>(() => new Arkenza.Ui.Texts([("t.strings.xml", new MemoryStream(System.Text.Encoding.UTF8.GetBytes(xml)))]));
    }
}
