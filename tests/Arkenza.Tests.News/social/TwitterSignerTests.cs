/*
 * Checks the OAuth 1.0 signing in TwitterSigner against fixed expected strings. Every signer is
 * built over a clock that stands still, so the nonce and timestamp, and with them the signature,
 * come out the same on each run. PrepareOAuthData fills the nonce and timestamp, and
 * CreateTwitterAPIQuery returns the header, the address and the query apart from one another,
 * which lets the tests compare each on its own.
 */
using Arkenza.Social;
using Microsoft.Extensions.Time.Testing;

namespace Arkenza.Tests.Social;

/// <summary>
/// The signer against signatures worked out apart from it, for a fixed moment: 2026-03-05 10:20:30 UTC, the local
/// zone being UTC. Each expected value was made by writing the base string out by hand and signing it with
/// <c>printf %s "$BASE" | openssl dgst -sha1 -hmac "$CONSUMER_SECRET&amp;$TOKEN_SECRET" -binary | base64</c>.
/// </summary>
public sealed class TwitterSignerTests
{
    /// <summary>
    /// The key, the secret and the request address all feed the signature, so changing one of them
    /// means working out the expected signatures anew.
    /// </summary>
    private const string Key = "dK7wQ2mXp9LrT4vB8nY3cZ6hJ";
    private const string Secret = "Vn9Vn4Pq1Oi0Ql6Qc7Hp1If8Af1Am2Lm3Pf2Nc5Cm4Uj0Gl4Rr";
    private const string Timeline = "https://api.twitter.com/1.1/statuses/user_timeline.json";

    private static TwitterSigner Signer(string token = "", string tokenSecret = "") =>
        new(new TwitterCredentials
        {
            oauthConsumerKeyTwitter = Key,
            oauthConsumerSecretTwitter = Secret,
            oAuthTokenTwitter = token,
            oAuthTokenSecretTwitter = tokenSecret,
        }, new FakeTimeProvider(new DateTimeOffset(2026, 3, 5, 10, 20, 30, TimeSpan.Zero)));

    [Fact]
    public void The_nonce_is_the_local_ticks_in_base64_and_the_timestamp_unix_seconds()
    {
        var signer = Signer();
        signer.PrepareOAuthData();
        Assert.Equal("NjM5MDgzMDI4MzAwMDAwMDAw", signer.oauthNonceTwitter);
        Assert.Equal("1772706030", signer.oauthTimeStampTwitter);
    }

    [Fact]
    public void Without_a_login_the_empty_token_pair_is_signed_and_sent()
    {
        var signer = Signer();
        var signed = signer.CreateTwitterAPIQuery(Timeline, new Dictionary<string, string> { ["screen_name"] = "ArkenzaUdala" });
        // The signature is base64 that is percent-encoded for the header, so its closing "="
        // appears as %3D.
        Assert.Equal(
            "OAuth oauth_consumer_key=\"dK7wQ2mXp9LrT4vB8nY3cZ6hJ\", oauth_nonce=\"NjM5MDgzMDI4MzAwMDAwMDAw\", " +
            "oauth_signature=\"AKpMCHuiEmnrIZcJek4utZStiGs%3D\", oauth_signature_method=\"HMAC-SHA1\", " +
            "oauth_timestamp=\"1772706030\", oauth_token=\"\", oauth_version=\"1.0\"",
            signed.Authorization);
        Assert.Equal(Timeline, signed.Address);
        Assert.Equal([new("screen_name", "ArkenzaUdala")], signed.Query);
    }

    [Fact]
    public void With_a_token_max_id_comes_first_and_the_secret_joins_the_key()
    {
        var signer = Signer("1458-abc", "s3cr3t");
        // The names are added with screen_name first and expected with max_id first, so the order
        // comes from sorting and not from insertion.
        var signed = signer.CreateTwitterAPIQuery(Timeline, new Dictionary<string, string> { ["screen_name"] = "ArkenzaUdala", ["max_id"] = "1872345678901234566" });
        Assert.Contains("oauth_signature=\"l9BU4vWGSWq7o%2FIfBrTvTn1lE1Y%3D\"", signed.Authorization);
        Assert.Contains("oauth_token=\"1458-abc\"", signed.Authorization);
        Assert.Equal(["max_id", "screen_name"], signed.Query.Select(q => q.Key));
    }

    /// <summary>
    /// The first encoding turns the space into %20 and the second turns that percent sign into %25,
    /// giving %2520; in the same way "+" becomes %2B and then %252B.
    /// </summary>
    [Fact]
    public void A_value_is_encoded_once_in_the_parameter_string_and_again_in_the_base_string()
    {
        // Base string tail: screen_name%3DKale%2520Nagusia%252B
        var signed = Signer().CreateTwitterAPIQuery("https://api.twitter.com/1.1/users/show.json", new Dictionary<string, string> { ["screen_name"] = "Kale Nagusia+" });
        Assert.Contains("oauth_signature=\"TnxuuWVSOaE7vwDO8%2BM3nRgSV38%3D\"", signed.Authorization);
        // The address carries the value as it is; the request encodes it once.
        Assert.Equal([new("screen_name", "Kale Nagusia+")], signed.Query);
    }

    /// <summary>
    /// The ñ takes two escapes because it is two bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("ArkenzaUdala", "ArkenzaUdala")]
    [InlineData("a b+c/d=e&f", "a%20b%2Bc%2Fd%3De%26f")]
    [InlineData("-._~", "-._~")]
    [InlineData("ñ*", "%C3%B1%2A")]
    public void Values_are_encoded_as_oauth_asks(string value, string encoded) =>
        Assert.Equal(encoded, TwitterSigner.PercentEncode(value));

    /// <summary>
    /// The clock does not move between the two calls, so the nonces can differ only if the signer
    /// varies them itself.
    /// </summary>
    [Fact]
    public void Each_request_gets_its_own_nonce_even_within_one_tick()
    {
        var signer = Signer();
        signer.PrepareOAuthData();
        var first = signer.oauthNonceTwitter;
        signer.PrepareOAuthData();
        Assert.NotEqual(first, signer.oauthNonceTwitter);
    }
}
