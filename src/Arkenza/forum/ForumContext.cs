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
        var url = Pictures.loadImage(name) is null ? User.mainPathImagenes + "idcontent/1/avatar/" + Uri.EscapeDataString(imagen.Trim()) : null;
        return await Pictures.Picture(url, name, 96, cancel);
    };
}
