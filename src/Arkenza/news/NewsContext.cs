using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media.Imaging;

namespace Arkenza.News;

/// <summary>What the news screens are given by the hub that opens them.</summary>
public sealed class NewsContext(IHub hub, Backend backend, UserData user, PictureCache pictures, IPickers pickers, IAppFolders folders, TimeProvider time)
{
    public IHub Hub { get; } = hub;

    public Backend Backend { get; } = backend;

    public UserData User { get; } = user;

    public Texts Texts => Hub.Texts;

    public PictureCache Pictures { get; } = pictures;

    public IPickers Pickers { get; } = pickers;

    public IAppFolders Folders { get; } = folders;

    public TimeProvider Time { get; } = time;

    public NewsApi Api { get; } = new(backend, user, time);

    /// <summary>The editor's date picker, kept across its openings: the month last shown and the day last picked.</summary>
    public MonthMemory EditorDates { get; } = new();

    /// <summary>The context of the app's services, as the hub's screen table makes it.</summary>
    public static NewsContext From(AppServices services, IHub hub) =>
        new(hub, services.Backend, services.User, services.Pictures, services.Pickers, services.Folders, services.Time);

    /// <summary>Where copies of picked photos go: the app's own folder, never the user's.</summary>
    public string PhotoFolder => Path.Combine(Folders.Data, "photos");

    /// <summary>
    /// A news picture: the kept copy when there is one, else downloaded once and kept under the backend's name.
    /// Null when there is none to show.
    /// </summary>
    public async Task<Bitmap?> NewsPicture(string foto, int width, CancellationToken cancel = default)
    {
        if (foto.Length == 0) return null;
        return await Picture(Api.PictureUrl(foto), foto, width, cancel).ConfigureAwait(false);
    }

    /// <summary>A picture kept under <paramref name="name"/>, fetched from <paramref name="url"/> only when not kept yet.</summary>
    public async Task<Bitmap?> Picture(string url, string name, int width, CancellationToken cancel = default)
    {
        var kept = await Task.Run(() => Pictures.DecodeKept(name, width), cancel).ConfigureAwait(false);
        if (kept is not null) return kept;
        if (!PictureCache.IsWeb(url)) return null;
        return await Pictures.Picture(url, name, width, cancel).ConfigureAwait(false);
    }
}
