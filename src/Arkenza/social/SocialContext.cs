/*
 * Builds the Twitter objects that the social screens share, and finds their pictures. The
 * constructor chains them: credentials from the settings go to the signer, the signer to the API
 * client, and the client to the login. Picture tries the kept copy before it fetches.
 */
using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media.Imaging;

namespace Arkenza.Social;

/// <summary>What the social screens are given by the hub that opens them.</summary>
public sealed class SocialContext
{
    public SocialContext(IHub hub, Backend backend, UserData user, PictureCache pictures, AppSettings settings, IPreferences preferences, ISecrets secrets, TimeProvider time)
    {
        Hub = hub;
        Backend = backend;
        User = user;
        Pictures = pictures;
        Time = time;
        TwitterWeb = settings.twitterWeb;
        // Must exist before the signer below is built from it. RedesSociales later writes the
        // login's tokens into this same object, so screens and signer have to share one instance.
        Credentials = new TwitterCredentials
        {
            oauthConsumerKeyTwitter = settings.twitterConsumerKey,
            oauthConsumerSecretTwitter = settings.twitterConsumerSecret,
            oAuthTokenTwitter = settings.twitterToken,
            oAuthTokenSecretTwitter = settings.twitterTokenSecret,
        };
        Twitter = new TwitterApi(backend, user, new TwitterSigner(Credentials, time), settings.twitterApi);
        Login = new TwitterLogin(Twitter, preferences, secrets);
    }

    public IHub Hub { get; }

    public Backend Backend { get; }

    public UserData User { get; }

    public Texts Texts => Hub.Texts;

    public PictureCache Pictures { get; }

    public string TwitterWeb { get; }

    /// <summary>The app's clock, for what the social screens time themselves.</summary>
    public TimeProvider Time { get; }

    public TwitterCredentials Credentials { get; }

    public TwitterApi Twitter { get; }

    public TwitterLogin Login { get; }

    public static SocialContext From(AppServices services, IHub hub) =>
        new(hub, services.Backend, services.User, services.Pictures, services.Settings, services.Preferences, services.Secrets, services.Time);

    /// <summary>A picture kept under <paramref name="name"/>; fetched from <paramref name="url"/> only when not kept yet.</summary>
    public async Task<Bitmap?> Picture(string url, string name, int width, CancellationToken cancel = default)
    {
        // Loading and decoding run on a pool thread, so a caller on the UI thread is not held up.
        var kept = await Task.Run(() => PictureCache.Decode(Pictures.loadImage(name), width), cancel).ConfigureAwait(false);
        if (kept is not null) return kept;
        // Checked only after the kept copy, so a picture already kept still shows when its address
        // is not a web one.
        if (!PictureCache.IsWeb(url)) return null;
        return await Pictures.Picture(url, name, width, cancel).ConfigureAwait(false);
    }
}
