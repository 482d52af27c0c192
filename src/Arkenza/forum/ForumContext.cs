using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media.Imaging;

namespace Arkenza.Forum;

/// <summary>What the forum's views share: the hub, the requests, the session, the avatars and the clock.</summary>
public sealed record ForumContext(IHub Hub, ForumApi Api, UserData User, PictureCache Pictures, TimeProvider Time, string GuestId)
{
    /// <summary>Builds the forum share of the app from its services.</summary>
    public static ForumContext Create(IHub hub, AppServices services) =>
        new(hub, new ForumApi(services.Backend, services.User), services.User, services.Pictures, services.Time, services.Settings.guestId);

    public string Text(string name) => Hub.Texts[name];

    public bool Spanish => User.idioma == "1";

    public bool IsGuest => GuestId.Length > 0 && User.id == GuestId;

    /// <summary>
    /// An author's avatar from the file host, kept under its file name and never fetched again once kept. An author
    /// without one, or whose picture fails, keeps the row's own placeholder: no other picture is asked for.
    /// </summary>
    public Func<CancellationToken, Task<Bitmap?>> Avatar(string imagen) => async cancel =>
    {
        if (imagen.Trim().Length == 0) return null;
        var name = "avatar/" + imagen.Trim();
        var url = Pictures.loadImage(name) is null ? AvatarAddress(imagen) : null;
        return await Pictures.Picture(url, name, 96, cancel);
    };

    /// <summary>
    /// An avatar of the tags tab: downloaded afresh at each of its loads, without looking at the kept pictures or
    /// keeping this one. A name that could not be kept safely is not fetched either.
    /// </summary>
    public Func<CancellationToken, Task<Bitmap?>> FreshAvatar(string imagen) => async cancel =>
    {
        if (imagen.Trim().Length == 0 || Pictures.PathFor("avatar/" + imagen.Trim()) is null) return null;
        var bytes = await Api.Picture(AvatarAddress(imagen), cancel);
        return bytes.TryGet(out var picture) ? PictureCache.Decode(picture, 96) : null;
    };

    private string AvatarAddress(string imagen) => User.mainPathImagenes + "idcontent/1/avatar/" + Uri.EscapeDataString(imagen.Trim());
}
