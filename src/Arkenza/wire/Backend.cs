using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Arkenza.Wire;

/// <summary>
/// The one way the app talks to servers. A request is built with its keys in the order the backend expects,
/// sent once, and read into a <see cref="Result{T}"/>.
/// </summary>
public sealed class Backend(HttpClient http, ILogger<Backend> log)
{
    /// <summary>A server silent for this long has failed.</summary>
    public static readonly TimeSpan Silence = TimeSpan.FromSeconds(60);

    /// <summary>How long this backend waits for a server; <see cref="Silence"/> unless a test shortens it.</summary>
    public TimeSpan SilenceAfter { get; set; } = Silence;

    internal HttpClient Http => http;

    internal ILogger Log => log;

    private int inFlight;
    private int reading;
    private long busySince;
    private long busyTicks;

    /// <summary>Requests sent and not yet handed back to their caller; the test driver waits for none.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// The time during which at least one request was on its way or being read, since the start: what the benchmark
    /// sets aside as waiting for the backend.
    /// </summary>
    public TimeSpan Busy => System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref busyTicks));

    /// <summary>
    /// Counts <paramref name="work"/> until the caller's context has it back: the count drops on that context
    /// (the UI thread), so once it is zero the caller's continuation has run or is queued there.
    /// </summary>
    internal async Task<T> Track<T>(Func<Task<T>> work)
    {
        Interlocked.Increment(ref inFlight);
        try
        {
            return await Timed(work());
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    /// <summary>Adds the time until <paramref name="request"/> has its answer read to <see cref="Busy"/>, wherever it completes.</summary>
    private Task<T> Timed<T>(Task<T> request)
    {
        if (Interlocked.Increment(ref reading) == 1) Interlocked.Exchange(ref busySince, System.Diagnostics.Stopwatch.GetTimestamp());
        request.ContinueWith(_ =>
        {
            if (Interlocked.Decrement(ref reading) == 0)
                Interlocked.Add(ref busyTicks, System.Diagnostics.Stopwatch.GetTimestamp() - Interlocked.Read(ref busySince));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return request;
    }

    /// <summary>GET of <paramref name="basePath"/> + <paramref name="endpoint"/>, query keys in the order given.</summary>
    public Request Get(string basePath, string endpoint) => new(this, HttpMethod.Get, basePath + endpoint, RequestBody.Query);

    /// <summary>Form POST; the fields travel url-encoded in the body, in the order given.</summary>
    public Request PostForm(string basePath, string endpoint) => new(this, HttpMethod.Post, basePath + endpoint, RequestBody.Form);

    /// <summary>POST of raw bytes, as the photo uploads are.</summary>
    public Request PostRaw(string basePath, string endpoint, byte[] body, string contentType = "image/jpeg") =>
        new(this, HttpMethod.Post, basePath + endpoint, RequestBody.Raw) { RawBody = body, RawType = contentType };

    /// <summary>A plain GET of a whole address (feeds, outside services).</summary>
    public Request GetUrl(string url) => new(this, HttpMethod.Get, url, RequestBody.Query);

    /// <summary>Percent-encodes a value once; blanks become "%20".</summary>
    public static string Encode(string value) => Uri.EscapeDataString(value);

    /// <summary>
    /// Percent-encodes a value once but leaves the characters of <paramref name="literal"/> as they are, for the
    /// few values the backend reads unencoded (commas between codes, apostrophes of some mails).
    /// </summary>
    public static string Encode(string value, string literal)
    {
        if (literal.Length == 0 || value.IndexOfAny(literal.ToCharArray()) < 0) return Encode(value);
        var text = new StringBuilder(value.Length + 16);
        var start = 0;
        for (var i = 0; i <= value.Length; i++)
        {
            if (i < value.Length && !literal.Contains(value[i])) continue;
            text.Append(Encode(value[start..i]));
            if (i < value.Length) text.Append(value[i]);
            start = i + 1;
        }
        return text.ToString();
    }

    /// <summary>How values are written on the wire, whatever the machine's culture.</summary>
    public static string Format(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

public enum RequestBody { Query, Form, Raw }

public sealed class Request
{
    private readonly Backend backend;
    private readonly List<KeyValuePair<string, string>> fields = [];
    private readonly List<string> literals = [];
    private readonly List<KeyValuePair<string, string>> headers = [];

    internal Request(Backend backend, HttpMethod method, string address, RequestBody body)
    {
        this.backend = backend;
        Method = method;
        Address = address;
        Body = body;
    }

    public HttpMethod Method { get; }

    /// <summary>The address without the query.</summary>
    public string Address { get; }

    public RequestBody Body { get; }

    internal byte[]? RawBody { get; init; }

    internal string RawType { get; init; } = "application/octet-stream";

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    /// <summary>Adds a key; its value is written invariantly and encoded once when sent.</summary>
    public Request With(string key, object? value) => With(key, value, "");

    /// <summary>Adds a key whose value keeps the characters of <paramref name="literal"/> unencoded.</summary>
    public Request With(string key, object? value, string literal)
    {
        fields.Add(new(key, Backend.Format(value)));
        literals.Add(literal);
        return this;
    }

    public Request Header(string name, string value)
    {
        headers.Add(new(name, value));
        return this;
    }

    /// <summary>The session token as the Authorization header, as staff writes carry it.</summary>
    public Request Token(string token) => Header("Authorization", token);

    /// <summary>The encoded query or form text: "k=v&amp;k2=v2", each value encoded exactly once.</summary>
    public string EncodedFields() =>
        string.Join("&", fields.Select((f, i) => Backend.Encode(f.Key) + "=" + Backend.Encode(f.Value, literals[i])));

    public Uri Uri => new(Body == RequestBody.Query && fields.Count > 0 ? Address + "?" + EncodedFields() : Address);

    /// <summary>Sends the request once and returns the answer text.</summary>
    public Task<Result<string>> Text(CancellationToken cancel = default) => backend.Track(() => SendForText(cancel));

    /// <summary>Sends the request once and returns the answer's bytes.</summary>
    public Task<Result<byte[]>> Bytes(CancellationToken cancel = default) => backend.Track(() => Send(cancel));

    /// <summary>Sends the request and reads the envelope into a record after the given cleaning.</summary>
    public Task<Result<T>> Read<T>(Cleaning cleaning, CancellationToken cancel = default) => backend.Track(() => SendForRecord<T>(cleaning, cancel));

    /// <summary>
    /// Sends a write and returns its <c>d</c>; a failure unless the envelope is readable and
    /// <paramref name="refused"/> says no to <c>d</c> itself.
    /// </summary>
    public Task<Result<string>> Write(Func<string, bool> refused, CancellationToken cancel = default) => backend.Track(() => SendWrite(refused, cancel));

    private async Task<Result<string>> SendForText(CancellationToken cancel)
    {
        var bytes = await Send(cancel).ConfigureAwait(false);
        return bytes.Map(DecodeText);
    }

    /// <summary>
    /// Sends the request once and writes the answer's body into <paramref name="file"/> as it arrives, through one
    /// small buffer: a large photo never becomes one large array. A refused answer writes nothing; one cut off
    /// leaves what arrived, so callers write to a file of their own and keep it only on success.
    /// </summary>
    public Task<Result<long>> ToFile(string file, CancellationToken cancel = default) =>
        backend.Track(() => Send((body, _, silence) => WriteAll(body, file, silence), cancel));

    private Task<Result<byte[]>> Send(CancellationToken cancel) => Send(ReadAll, cancel);

    private async Task<Result<T>> Send<T>(Func<Stream, long?, CancellationTokenSource, Task<T>> read, CancellationToken cancel)
    {
        var name = LogName();
        // Only web addresses are fetched: a feed or picture address from outside may name a file or anything else.
        if (!Uri.TryCreate(Address, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            backend.Log.LogWarning("{Request} is not a web address", name);
            return Result<T>.Fail(Failure.Transport, $"{name}: not a web address");
        }
        using var message = Build();
        // A server that says nothing for SilenceAfter has failed; one that keeps sending, however slowly, has not.
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        silence.CancelAfter(backend.SilenceAfter);
        try
        {
            using var answer = await backend.Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, silence.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                backend.Log.LogWarning("{Request} answered {Status}", name, (int)answer.StatusCode);
                return Result<T>.Fail(Failure.Status, $"{name}: {(int)answer.StatusCode}");
            }
            await using var body = await answer.Content.ReadAsStreamAsync(silence.Token).ConfigureAwait(false);
            return Result<T>.Ok(await read(body, answer.Content.Headers.ContentLength, silence).ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return Result<T>.Fail(Failure.Cancelled, name);
        }
        catch (OperationCanceledException)
        {
            backend.Log.LogWarning("{Request} stayed silent", name);
            return Result<T>.Fail(Failure.Transport, $"{name}: silent");
        }
        catch (HttpRequestException e)
        {
            backend.Log.LogWarning("{Request} failed: {Error}", name, e.HttpRequestError);
            return Result<T>.Fail(Failure.Transport, $"{name}: {e.HttpRequestError}");
        }
        catch (IOException)
        {
            // The connection broke while the answer was arriving.
            backend.Log.LogWarning("{Request} was cut off", name);
            return Result<T>.Fail(Failure.Transport, $"{name}: cut off");
        }
    }

    /// <summary>The largest answer read straight into an array of the size it announces.</summary>
    internal const int SizedLimit = 64 * 1024 * 1024;

    private const int Chunk = 81920;

    /// <summary>
    /// Reads the whole body. An answer that announces its length is read into one array of that size, so a large
    /// photo costs one array, not a chain of doubling buffers and a copy; one that does not grows as it arrives.
    /// </summary>
    private async Task<byte[]> ReadAll(Stream body, long? announced, CancellationTokenSource silence)
    {
        var buffer = new byte[announced is > 0 and <= SizedLimit ? (int)announced.Value : Chunk];
        var length = 0;
        byte[]? spare = null;
        while (true)
        {
            silence.CancelAfter(backend.SilenceAfter);
            if (length < buffer.Length)
            {
                var read = await body.ReadAsync(buffer.AsMemory(length), silence.Token).ConfigureAwait(false);
                if (read == 0) break;
                length += read;
                continue;
            }
            // The array is full: only a body longer than it said (or of no stated length) grows it.
            spare ??= new byte[Chunk];
            var more = await body.ReadAsync(spare, silence.Token).ConfigureAwait(false);
            if (more == 0) break;
            Array.Resize(ref buffer, (int)Math.Min(Array.MaxLength, Math.Max(buffer.Length * 2L, length + more)));
            spare.AsSpan(0, more).CopyTo(buffer.AsSpan(length));
            length += more;
        }
        return length == buffer.Length ? buffer : buffer[..length];
    }

    // Below the large-object size, so the buffer is an ordinary young array; the pool hands out exactly this size.
    private const int FileChunk = 64 * 1024;

    private async Task<long> WriteAll(Stream body, string file, CancellationTokenSource silence)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(FileChunk);
        try
        {
            await using var output = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
            var length = 0L;
            while (true)
            {
                silence.CancelAfter(backend.SilenceAfter);
                var read = await body.ReadAsync(buffer.AsMemory(0, FileChunk), silence.Token).ConfigureAwait(false);
                if (read == 0) return length;
                await output.WriteAsync(buffer.AsMemory(0, read), CancellationToken.None).ConfigureAwait(false);
                length += read;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task<Result<T>> SendForRecord<T>(Cleaning cleaning, CancellationToken cancel)
    {
        var answer = await Send(cancel).ConfigureAwait(false);
        if (answer.Failed) return answer.As<T>();
        var read = Envelope.Read<T>(answer.Value, cleaning);
        if (read.Failed) backend.Log.LogWarning("{Request} gave an unreadable answer", LogName());
        return read;
    }

    private async Task<Result<string>> SendWrite(Func<string, bool> refused, CancellationToken cancel)
    {
        var text = await SendForText(cancel).ConfigureAwait(false);
        if (text.Failed) return text;
        var d = Envelope.ReadD(text.Value);
        if (d.Failed) return d;
        return refused(d.Value) ? Result<string>.Fail(Failure.Refused, LogName()) : d;
    }

    /// <summary>The endpoint alone: queries and forms may hold tokens or passwords, so they never reach the log.</summary>
    public string LogName()
    {
        // A few endpoints carry their query in the address itself: it is cut off with the rest.
        var path = Address.Split('?', 2)[0];
        var slash = path.LastIndexOf('/');
        return Method.Method + " " + (slash >= 0 ? path[(slash + 1)..] : path);
    }

    private HttpRequestMessage Build()
    {
        var message = new HttpRequestMessage(Method, Uri);
        switch (Body)
        {
            case RequestBody.Form:
                message.Content = new StringContent(EncodedFields(), Encoding.UTF8, "application/x-www-form-urlencoded");
                break;
            case RequestBody.Raw:
                message.Content = new ByteArrayContent(RawBody ?? []);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(RawType);
                break;
            default:
                // A GET without a body is resent by the handler when a pooled connection closes before any answer,
                // and the backend takes most writes as GETs. An empty body makes it go out once.
                message.Content = new ByteArrayContent([]);
                break;
        }
        foreach (var (name, value) in headers)
            message.Headers.TryAddWithoutValidation(name, value);
        return message;
    }

    internal static string DecodeText(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
