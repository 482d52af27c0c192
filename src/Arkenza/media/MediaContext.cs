using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media.Imaging;

namespace Arkenza.Media;

/// <summary>What the media screen needs of the app: the hub, the session, the services it calls and the user's files.</summary>
public sealed record MediaContext(IHub Hub, UserData User, MediaApi Api, Backend Backend, PictureCache Pictures, MailSender Mail,
    IPickers Pickers, IPermissions Permissions, string HomeFolder)
{
    public static MediaContext Create(IHub hub, AppServices services) => new(hub, services.User,
        new MediaApi(services.Backend, services.Settings.photoService, services.Settings.photoServiceKey), services.Backend, services.Pictures,
        services.Mail, services.Pickers, services.Permissions, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// A photo of the service, read from its cache file when there is one and downloaded into it otherwise, then
    /// decoded off the UI thread at <paramref name="width"/> pixels. The cache keeps every picture as JPEG,
    /// whatever the service sent.
    /// </summary>
    public Func<CancellationToken, Task<Bitmap?>> Photo(string url, int width) => cancel =>
        Pictures.JpegPicture(url, MediaRules.CacheName(url), width, cancel);
}

/// <summary>An album tile of a gallery tab: its cover and its title.</summary>
public sealed record AlbumTileData(int Tab, string Id, string Title, Func<CancellationToken, Task<Bitmap?>> Cover)
{
    public string Name => "Album-" + Tab + "-" + Id;
}

/// <summary>A photo tile of the album view.</summary>
public sealed record PhotoTileData(string Id, string Url, string Title, Func<CancellationToken, Task<Bitmap?>> Picture)
{
    public string Name => "Img-" + Id;
}

/// <summary>A video of a channel: the first of a feed is shown large.</summary>
public sealed record VideoData(string Link, string Title, Bitmap Thumbnail, bool First)
{
    // The link goes in the name as the dispatcher has always read it; the link itself opens unchanged.
    public string Name => "bVideo-" + Link.Replace("-", "*", StringComparison.Ordinal);
}

/// <summary>A picked photo or video of the form, with what its cell shows.</summary>
public sealed record ItemCellData(MediaItem Item, Bitmap? Thumbnail, int Position)
{
    /// <summary>The cell's remove button, by the cell's position in the grid.</summary>
    public string RemoveName => "bCerrarFoto-" + Position;

    public string FileName => System.IO.Path.GetFileName(Item.Path);

    public bool IsVideo => Item.IsVideo;
}
