/*
 * Holds the photo service's answers as the gallery steps through them: the account lookup yields
 * the nsid that album pages are requested with, and each album's primary is used to request the
 * sizes its cover is chosen from.
 */
#pragma warning disable CS8981 // the answer records carry the service's own lower-case names
namespace Arkenza.Media;

// Answers of the photo-sharing service, named as its JSON keys.

public sealed class flickrUser
{
    public fUser? user;
}

public sealed class fUser
{
    public string id = "";
    public string nsid = "";
    public content username = new();
}

public sealed class content
{
    public string _content = "";
}

public sealed class albumes
{
    public photosets? photosets;
}

public sealed class photosets
{
    /// <summary>
    /// Both steer paging: total caps a page's tiles (at 20 a page, 45 albums leave 5 on page 3),
    /// and pages decides whether "more" is offered.
    /// </summary>
    public int page, pages, perpage, total;
    /// <summary>
    /// Null on page 1 empties the tab; on a later page it raises a notice and keeps "more".
    /// </summary>
    public List<itemPhotoset>? photoset;
}

public sealed class itemPhotoset
{
    public string id = "", primary = "", secret = "", server = "", farm = "";
    public int photos, videos;
    public content title = new();
    public content description = new();
    public int needs_interstitial, visibility_can_see_set, count_views, count_comments, can_comment;
    public string date_create = "", date_update = "";
}

public sealed class tamanyos
{
    public sizes? sizes;
}

public sealed class sizes
{
    public int canblog, canprint, candownload;
    /// <summary>
    /// Order matters: without a "thumbnail" label, the first entry becomes the cover.
    /// </summary>
    public List<itemSize> size = [];
}

public sealed class itemSize
{
    public string label = "";
    public int width, height;
    public string source = "", url = "", media = "";
}

public sealed class listaFotosAlbum
{
    public fotosAlbum? photoset;
}

public sealed class fotosAlbum
{
    public string id = "", primary = "", owner = "", ownername = "";
    public List<itemPhoto> photo = [];
    public int page, per_page, perpage, pages, total;
    public string title = "";
}

public sealed class itemPhoto
{
    public string id = "", owner = "", secret = "", server = "", farm = "", title = "";
    public int ispublic, isfriend, isfamily;
    public string? url_t, url_m;
}
