/*
 * Uses the app's TwitterApi and TwitterSigner as clients of the demo town's Twitter host. The
 * first test changes one part of a good request at a time and follows the refusals through the
 * host's BadSignatures count. The second walks the login in the order it needs, where each step
 * takes what the one before returned: request token, verifier, access token, and then the upload
 * of the token pair to the town.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Social;
using Arkenza.Session;
using Arkenza.Social;
using Arkenza.Wire;
using Microsoft.Extensions.Logging.Abstractions;
using Town = Arkenza.DemoTown.Town;

namespace Arkenza.Tests.DemoTown;

/// <summary>The town's Twitter refuses what is not signed right, so the journeys' signatures mean something.</summary>
public sealed class SocialTownTests
{
    [Fact]
    public async Task Only_well_signed_requests_are_answered()
    {
        var cancel = TestContext.Current.CancellationToken;
        await using var town = await Town.Start(new TownOptions(), Features.All());
        using var http = new HttpClient();
        var backend = new Backend(http, NullLogger<Backend>.Instance);
        // Builds clients that differ only in the consumer secret. The consumer key stays right, so
        // a refusal can only come from the signature.
        TwitterApi Api(string secret) => new(backend, new UserData(), new TwitterSigner(new TwitterCredentials
        {
            oauthConsumerKeyTwitter = TwitterHost.ConsumerKey,
            oauthConsumerSecretTwitter = secret,
        }, TimeProvider.System), TwitterHost.Address(town));

        var good = await Api(TwitterHost.ConsumerSecret).GetUser(TwitterHost.TownHall, cancel);
        Assert.True(good.Succeeded);
        // The zero is the base for the count at the end of the test.
        Assert.Equal(0, TwitterHost.Of(town).BadSignatures);

        var wrongKey = await Api("not-the-secret").GetUser(TwitterHost.TownHall, cancel);
        Assert.Equal(Failure.Status, wrongKey.Failure);

        // A signature made for one account does not stand for another.
        var signer = new TwitterSigner(new TwitterCredentials { oauthConsumerKeyTwitter = TwitterHost.ConsumerKey, oauthConsumerSecretTwitter = TwitterHost.ConsumerSecret }, TimeProvider.System);
        // The signature covers screen_name = TownHall. The next request sends the same header with
        // Rowing in its place, so the host has to work out the signature from the query it really
        // received.
        var signed = signer.CreateTwitterAPIQuery(TwitterHost.Address(town) + "/1.1/users/show.json", new Dictionary<string, string> { ["screen_name"] = TwitterHost.TownHall });
        var tampered = await backend.GetUrl(signed.Address).With("screen_name", TwitterHost.Rowing).Header("Authorization", signed.Authorization).Text(cancel);
        Assert.Equal(Failure.Status, tampered.Failure);
        // The right account this time, but with no Authorization header.
        var unsigned = await backend.GetUrl(signed.Address).With("screen_name", TwitterHost.TownHall).Text(cancel);
        Assert.Equal(Failure.Status, unsigned.Failure);
        // Wrong secret, changed query and missing header make three, so a request without a
        // signature counts as badly signed too.
        Assert.Equal(3, TwitterHost.Of(town).BadSignatures);
    }

    [Fact]
    public async Task The_token_upload_takes_only_tokens_the_login_handed_out()
    {
        var cancel = TestContext.Current.CancellationToken;
        await using var town = await Town.Start(new TownOptions(), Features.All());
        using var http = new HttpClient();
        // mainPath is the town that receives the token upload, and id is the person the tokens are
        // kept for.
        var user = new UserData { mainPath = town.Home.MainPath, id = town.People.ByLogin("ane")!.Id };
        var api = new TwitterApi(new Backend(http, NullLogger<Backend>.Instance), user, new TwitterSigner(new TwitterCredentials
        {
            oauthConsumerKeyTwitter = TwitterHost.ConsumerKey,
            oauthConsumerSecretTwitter = TwitterHost.ConsumerSecret,
        }, TimeProvider.System), TwitterHost.Address(town));

        var request = await api.RequestToken(cancel);
        // The verifier belongs to this request token, and both are needed for the trade that
        // follows.
        var verifier = await api.Authorize(request.Value.Token, cancel);
        var access = await api.AccessToken(request.Value, verifier.Value, cancel);
        Assert.True(access.Succeeded);
        // The access token is real and only its secret is guessed, so the town has to check the
        // two as a pair. The refusal comes as a "-1" body, read from Value.
        Assert.Equal("""{"d":"-1"}""", (await api.UpdateTwitterTokens(access.Value.Token, "guessed", cancel)).Value);
        Assert.Equal("""{"d":"1"}""", (await api.UpdateTwitterTokens(access.Value.Token, access.Value.TokenSecret, cancel)).Value);
        // The kept token is looked up by the user's id in the town, not by the Twitter account.
        Assert.Equal(access.Value.Token, TwitterHost.Of(town).KeptFor(user.id));
        // A used request token cannot be traded again.
        Assert.True((await api.AccessToken(request.Value, verifier.Value, cancel)).Failed);
    }
}
