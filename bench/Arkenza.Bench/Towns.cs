/*
 * Builds data folders for demo towns and launches the town program on them. Plain, Forum and
 * Photos each hand Prepare a change to make; it starts a town inside the benchmark's own process,
 * applies the change, saves, and answers the folder's path. Start then takes such a folder, runs
 * the town executable on it as a separate process, and reads from its output the arguments an app
 * needs to reach it. A folder must therefore be prepared before Start is called on it.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Forum;
using Arkenza.DemoTown.News;
using SkiaSharp;

namespace Arkenza.Bench;

/// <summary>The demo towns the benchmark measures against: each a data folder, run as a process of its own.</summary>
public static class Towns
{
    /// <summary>A town as first started, with its own seed.</summary>
    public static Task<string> Plain() => Prepare("plain", _ => { });

    /// <summary>A town whose forum holds <paramref name="topics"/> topics of the town hall, copies of its own.</summary>
    public static Task<string> Forum(int topics) => Prepare("forum-" + topics, town =>
    {
        var data = ForumTown.Data(town, town.Home);
        // A snapshot taken before the removal, so the positions tested there stay fixed while the
        // town's list shrinks. Topics with a Source are kept and come on top of the requested
        // count.
        var own = data.Topics.Where(t => t.Source.Length == 0).ToList();
        data.Topics.RemoveAll(t => t.Source.Length == 0 && own.IndexOf(t) >= topics);
        var code = data.Topics.Max(t => t.Code) + 1;
        // Runs only when the seed has too few topics, and cycles through them: with 8 of its own
        // and 50 asked for, n goes from 8 to 49 and topic 8 copies own[0], its post dated 8
        // minutes earlier.
        for (var n = own.Count; n < topics; n++)
        {
            var model = own[n % own.Count];
            var first = data.Post(model.FirstPost)!;
            // Post and topic refer to each other: the post takes the current code, which moves on
            // only once the topic below has used it too.
            var post = new ForumPost { Code = data.NextPost++, Topic = code, AuthorId = first.AuthorId, Author = first.Author, Avatar = first.Avatar, Text = first.Text, At = first.At.AddMinutes(-n) };
            data.Posts.Add(post);
            data.Topics.Add(new ForumTopic { Code = code++, Source = "", Category = model.Category, Title = $"{model.Title} ({n})", FirstPost = post.Code, Tags = [.. model.Tags], EarlierReaders = model.EarlierReaders });
        }
    });

    /// <summary>A town whose news pictures are 12-megapixel photographs.</summary>
    public static Task<string> Photos() => Prepare("photos", town =>
    {
        var photos = Enumerable.Range(0, 3).Select(Photograph).ToArray();
        var n = 0;
        // Distinct names take the three pictures in turn, so the fourth gets the first again.
        foreach (var name in NewsTown.Of(town, town.Home).Items.Select(i => i.Photo).Where(p => p.Length > 0).Distinct())
            town.Files.Store(town.Home, "1/noticias/" + name, photos[n++ % photos.Length]);
    });

    private static async Task<string> Prepare(string name, Action<Town> change)
    {
        var folder = Path.Combine(Machine.Repo, "artifacts", "bench", "towns", name);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        // Disposed before the returned task completes, so this town is closed by the time a caller
        // starts another on the same folder.
        await using var town = await Town.Start(new TownOptions { DataFolder = folder, Console = _ => { } }, Features.All());
        change(town);
        town.Save();
        return folder;
    }

    /// <summary>A 4000 × 3000 JPEG with enough detail to weigh what a camera's does.</summary>
    private static byte[] Photograph(int seed)
    {
        // The fixed seed repeats the same sequence of draws, which keeps the pictures comparable
        // between runs.
        var random = new Random(seed);
        using var bitmap = new SKBitmap(4000, 3000);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 3000), [new SKColor(90, 150, 210), new SKColor(240, 200, 150)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, 4000, 3000, sky);
            using var paint = new SKPaint { IsAntialias = true };
            for (var i = 0; i < 4000; i++)
            {
                paint.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(60, 200));
                canvas.DrawCircle(random.Next(4000), random.Next(3000), random.Next(4, 120), paint);
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 88);
        return jpeg.ToArray();
    }

    /// <summary>Starts the published demo town on a folder and returns it with the arguments that point an app at it.</summary>
    public static (Watched Town, List<string> Arguments) Start(string townExe, string folder)
    {
        var town = new Watched(townExe, ["--dataFolder", folder], new Dictionary<string, string>());
        var until = DateTime.UtcNow.AddSeconds(30);
        // Output arrives on other threads, hence the polling. The line awaited here is taken as
        // the sign that the arguments have been printed.
        while (!town.Lines.Any(l => l.Contains("--apiTiempoPueblo", StringComparison.Ordinal)))
        {
            if (DateTime.UtcNow > until || town.Process.HasExited) throw new InvalidOperationException("the demo town did not start:\n" + string.Join("\n", town.Lines));
            Thread.Sleep(20);
        }
        var arguments = new List<string>();
        foreach (var line in town.Lines.Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal)))
        {
            // Splits at the first space and strips the quotes: --name "value" becomes --name and
            // value. A line starting with -- must contain a space, or the slice throws.
            var space = line.IndexOf(' ');
            arguments.Add(line[..space]);
            arguments.Add(line[(space + 1)..].Trim('"'));
        }
        return (town, arguments);
    }
}
