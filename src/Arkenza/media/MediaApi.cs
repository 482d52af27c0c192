using Arkenza.Wire;

namespace Arkenza.Media;

/// <summary>
/// The photo-sharing service's REST API: one method per call, keys in the service's order. Its answers are
/// plain JSON, read first and cleaned value by value.
/// </summary>
public sealed class MediaApi(Backend backend, string endpoint, string apiKey)
{
    /// <summary>Albums and album photos come this many to a page.</summary>
    public const int itemPorPag = 20;

    // The service is called with this list of sizes already encoded, blanks and all, and with a literal "?"
    // as the callback switch; both travel exactly as written, their commas, "%" and "?" left alone.
    internal const string Extras = "url_sq,%20url_t,%20url_s,%20url_q,%20url_m,%20url_n,%20url_z,%20url_c,%20url_l,%20url_o";
    private const string NoCallback = "?";

    /// <summary>The account behind a published e-mail address.</summary>
    public Task<Result<flickrUser>> FindByEmail(string email, CancellationToken cancel) =>
        backend.GetUrl(endpoint)
            .With("method", "flickr.people.findByEmail").With("api_key", apiKey).With("find_email", email).With("format", "json")
            .With("nojsoncallback", NoCallback, NoCallback)
            .Read<flickrUser>(Cleaning.PhotoSharingPlain, cancel);

    /// <summary>One page of an account's albums.</summary>
    public Task<Result<albumes>> Albums(string nsid, int page, CancellationToken cancel) =>
        backend.GetUrl(endpoint)
            .With("method", "flickr.photosets.getList").With("api_key", apiKey).With("user_id", nsid).With("format", "json")
            .With("per_page", itemPorPag).With("page", page).With("nojsoncallback", NoCallback, NoCallback)
            .Read<albumes>(Cleaning.PhotoSharing, cancel);

    /// <summary>The sizes a photo is offered in.</summary>
    public Task<Result<tamanyos>> Sizes(string photoId, CancellationToken cancel) =>
        backend.GetUrl(endpoint)
            .With("method", "flickr.photos.getSizes").With("api_key", apiKey).With("photo_id", photoId).With("format", "json")
            .With("nojsoncallback", NoCallback, NoCallback)
            .Read<tamanyos>(Cleaning.PhotoSharingAlbum, cancel);

    /// <summary>One page of an album's photos, with the addresses of their sizes.</summary>
    public Task<Result<listaFotosAlbum>> AlbumPhotos(string albumId, int page, CancellationToken cancel) =>
        backend.GetUrl(endpoint)
            .With("method", "flickr.photosets.getPhotos").With("api_key", apiKey).With("photoset_id", albumId).With("format", "json")
            .With("per_page", itemPorPag).With("page", page).With("extras", Extras, ",%").With("nojsoncallback", NoCallback, NoCallback)
            .Read<listaFotosAlbum>(Cleaning.PhotoSharingPlain, cancel);
}
