using Arkenza.Platform;
using Arkenza.Wire;

namespace Arkenza.Social;

/// <summary>
/// The Twitter login of the desktop: a request token, the user's consent in a small dialog of the app, then the
/// access token. The session is kept protected between runs, so a later run signs in without asking.
/// </summary>
public sealed class TwitterLogin(TwitterApi api, IPreferences preferences, ISecrets secrets)
{
    private const string Key = "twitterSession";

    /// <summary>The session of an earlier login, or null.</summary>
    public TwitterSession? Kept()
    {
        if (preferences.Get(Key) is not { Length: > 0 } stored || secrets.Unprotect(stored) is not { } text) return null;
        var parts = text.Split('\n');
        return parts.Length == 2 && parts[0].Length > 0 && parts[1].Length > 0 ? new TwitterSession(parts[0], parts[1]) : null;
    }

    /// <summary>
    /// Logs the user in: null when they decline or the service refuses. <paramref name="consent"/> asks the user.
    /// </summary>
    public async Task<TwitterSession?> LogIn(Func<Task<bool>> consent, CancellationToken cancel = default)
    {
        if (Kept() is { } kept) return kept;
        var request = await api.RequestToken(cancel).ConfigureAwait(true);
        if (request.Failed || !await consent().ConfigureAwait(true)) return null;
        var verifier = await api.Authorize(request.Value.Token, cancel).ConfigureAwait(true);
        if (verifier.Failed) return null;
        var access = await api.AccessToken(request.Value, verifier.Value, cancel).ConfigureAwait(true);
        if (access.Failed) return null;
        preferences.Set(Key, secrets.Protect(access.Value.Token + "\n" + access.Value.TokenSecret));
        preferences.Save();
        return access.Value;
    }
}
