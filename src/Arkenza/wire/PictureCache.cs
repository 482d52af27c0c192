using Avalonia;
using Avalonia.Media.Imaging;
using Avalonia.Platform;
using Avalonia.Skia;
using Microsoft.Extensions.Logging;
using SkiaSharp;

namespace Arkenza.Wire;

/// <summary>
/// Downloaded pictures kept as files, so that a list can show the last good copy when a new download fails.
/// Names come from outside: they are made safe and can never leave the cache folder. A file that does not
/// decode counts as absent.
/// </summary>
public sealed class PictureCache(Backend backend, string folder, ILogger<PictureCache>? log = null)
{
    private readonly string root = Path.GetFullPath(folder);

    public string Folder => root;

    /// <summary>
    /// The file for <paramref name="name"/> inside the cache: "/" separates sub-folders, every other character
    /// that is not a letter, digit, "-", "_", "." or "%" becomes "_", and "." or ".." alone are refused. Event
    /// photos are kept under their address name, blanks written "%20".
    /// </summary>
    public string? PathFor(string name)
    {
        var segments = (name ?? "").Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        var safe = new string[segments.Length];
        for (var i = 0; i < segments.Length; i++)
        {
            var s = new string([.. segments[i].Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '%' ? c : '_')]);
            if (s.Trim('.').Length == 0) return null;
            safe[i] = s.Length > 150 ? s[..150] : s;
        }
        var path = Path.GetFullPath(Path.Combine([root, .. safe]));
        return path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>A file is kept under <paramref name="name"/>.</summary>
    public bool IsKept(string name) => PathFor(name) is { } path && File.Exists(path);

    /// <summary>Fetches <paramref name="url"/> (http or https only) and keeps it under <paramref name="name"/> when it is a picture.</summary>
    public async Task<bool> downloadImage(string url, string name, CancellationToken cancel = default)
    {
        var path = PathFor(name);
        if (path is null || !IsWeb(url)) return false;
        // The download goes straight to a file beside the copy and replaces it only once it proves a picture: an
        // error page must not replace the last good copy.
        var temp = TempFor(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var written = await backend.GetUrl(url).ToFile(temp, cancel).ConfigureAwait(false);
            if (written.Failed || !IsPictureFile(temp)) return false;
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.LogWarning("A picture could not be kept: {Error}", e.GetType().Name);
            return false;
        }
        finally
        {
            Forget(temp);
        }
    }

    /// <summary>Keeps <paramref name="bytes"/> under <paramref name="name"/>, replacing any earlier copy at once.</summary>
    public bool saveImage(string name, byte[] bytes)
    {
        var path = PathFor(name);
        return path is not null && Save(path, bytes);
    }

    /// <summary>The bytes kept under <paramref name="name"/>, or null when there are none.</summary>
    public byte[]? loadImage(string name)
    {
        var path = PathFor(name);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CouldNotRead(path, e);
            return null;
        }
    }

    /// <summary>
    /// The picture for a list item: downloaded afresh when <paramref name="url"/> is given, else (or when that
    /// fails) the last good copy, decoded off the UI thread at <paramref name="width"/> pixels. Null when
    /// there is none, so that the caller shows its default picture.
    /// </summary>
    public async Task<Bitmap?> Picture(string? url, string name, int width, CancellationToken cancel = default)
    {
        if (!string.IsNullOrEmpty(url)) await downloadImage(url, name, cancel).ConfigureAwait(false);
        if (cancel.IsCancellationRequested) return null; // a newer load took over
        return await Task.Run(() => DecodeKept(name, width), CancellationToken.None).ConfigureAwait(false);
    }

    /// <summary>
    /// A picture kept as JPEG whatever was sent: read from its file when there is one, else downloaded into it and
    /// re-encoded, then decoded off the UI thread at <paramref name="width"/> pixels. Null when there is none. With
    /// no file kept, the download is on its way when this returns, in the order the callers asked.
    /// </summary>
    public async Task<Bitmap?> JpegPicture(string url, string name, int width, CancellationToken cancel = default)
    {
        if (IsKept(name) && await Task.Run(() => DecodeKept(name, width), CancellationToken.None).ConfigureAwait(false) is { } kept)
            return kept;
        if (!await downloadImage(url, name, cancel).ConfigureAwait(false) || cancel.IsCancellationRequested) return null;
        return await Task.Run(() =>
        {
            // A JPEG as sent is decoded from its file; only another kind is read whole to be re-encoded.
            if (IsJpegFile(name)) return DecodeKept(name, width);
            var bytes = loadImage(name);
            if (bytes is { Length: > 2 } && (bytes[0], bytes[1]) != (0xFF, 0xD8) && Photos.Upright(bytes) is { } jpeg && saveImage(name, jpeg))
                bytes = jpeg;
            return Decode(bytes, width);
        }, CancellationToken.None).ConfigureAwait(false);
    }

    /// <summary>Decodes picture bytes at <paramref name="width"/> pixels; null when they are not a picture.</summary>
    public static Bitmap? Decode(byte[]? bytes, int width)
    {
        if (bytes is null || bytes.Length == 0) return null;
        if (width <= 0)
        {
            if (!IsPicture(bytes)) return null;
            using var stream = new MemoryStream(bytes);
            return Decode(stream);
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        return DecodeToWidth(codec, width);
    }

    /// <summary>
    /// Decodes picture bytes just large enough to cover a frame of <paramref name="width"/> by <paramref name="height"/>
    /// pixels, as a picture filling that frame needs: a camera's photo comes down to it, a panorama keeps the height.
    /// Null when the picture is no larger than that, to be shown as it is, or when the bytes are not a picture.
    /// </summary>
    public static Bitmap? DecodeToCover(byte[] bytes, int width, int height)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        var scale = Math.Max((double)width / codec.Info.Width, (double)height / codec.Info.Height);
        return scale >= 1 ? null : DecodeToWidth(codec, Math.Max(1, (int)Math.Round(codec.Info.Width * scale)));
    }

    /// <summary>
    /// The picture kept under <paramref name="name"/> decoded at <paramref name="width"/> pixels, read from its file
    /// by the decoder itself: a large photo never becomes one more large array for the collector.
    /// </summary>
    public Bitmap? DecodeKept(string name, int width)
    {
        var path = PathFor(name);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            if (width > 0)
            {
                using var codec = SKCodec.Create(path);
                return DecodeToWidth(codec, width);
            }
            using (var codec = SKCodec.Create(path))
                if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 81920);
            return Decode(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CouldNotRead(path, e);
            return null;
        }
    }

    // A kept file that is there but cannot be read: where (each "/" of the path written as a backslash), and why.
    private void CouldNotRead(string path, Exception e)
    {
        log?.LogWarning("Failed To Load Data from: {Path}", path.Replace('/', '\\'));
        log?.LogWarning("Error: {Message}", e.Message);
    }

    // One picture is decoded at a time: a list of large photos would otherwise take every core at once and keep the
    // window waiting for its turn to draw.
    private static readonly Lock Decoding = new();

    private static Bitmap? Decode(Stream stream)
    {
        try
        {
            lock (Decoding)
                return new Bitmap(stream);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Decodes at the decoder's nearest smaller scale, then smooths to <paramref name="width"/> pixels (the height
    /// keeping the proportions), as the toolkit's own decoding to a width does. The toolkit's way reads the whole
    /// encoded file into a pooled array of a megabyte or more on every thread that decodes; here the decoder reads
    /// from native memory or the file, and only the pixels shown are copied into the bitmap.
    /// </summary>
    private static Bitmap? DecodeToWidth(SKCodec? codec, int width)
    {
        if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        var info = codec.Info;
        var target = new SKImageInfo(width, (int)((double)info.Height / info.Width * width));
        if (target.Height <= 0 || target.ColorType.ToAvalonia() is not { } format) return null;
        try
        {
            lock (Decoding)
            {
                var scaled = codec.GetScaledDimensions((float)width / info.Width);
                using var decoded = SKBitmap.Decode(codec, new SKImageInfo(scaled.Width, scaled.Height));
                if (decoded is null) return null;
                var upscaling = target.Width > decoded.Width || target.Height > decoded.Height;
                using var resized = decoded.Width == target.Width && decoded.Height == target.Height ? null
                    : decoded.Resize(target, upscaling ? new SKSamplingOptions(SKCubicResampler.Mitchell) : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                var shown = resized ?? decoded;
                if (shown.GetPixels() == IntPtr.Zero) return null;
                return new Bitmap(format, AlphaFormat.Premul, shown.GetPixels(), new PixelSize(shown.Width, shown.Height), new Vector(96, 96), shown.RowBytes);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    public static bool IsWeb(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool IsPicture(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        return codec is not null && codec.Info.Width > 0 && codec.Info.Height > 0;
    }

    private static bool IsPictureFile(string path)
    {
        using var codec = File.Exists(path) ? SKCodec.Create(path) : null;
        return codec is not null && codec.Info.Width > 0 && codec.Info.Height > 0;
    }

    private bool IsJpegFile(string name)
    {
        if (PathFor(name) is not { } path) return false;
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> head = stackalloc byte[2];
            return file.ReadAtLeast(head, 2, throwOnEndOfStream: false) == 2 && head[0] == 0xFF && head[1] == 0xD8;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string TempFor(string path) => path + "." + Guid.NewGuid().ToString("N") + ".tmp";

    private static void Forget(string temp)
    {
        try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private bool Save(string path, byte[] bytes)
    {
        var temp = TempFor(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.LogWarning("A picture could not be kept: {Error}", e.GetType().Name);
            Forget(temp);
            return false;
        }
    }
}
