/*
 * Drives the whole app through its Facebook, Twitter and Instagram screens and checks both what is
 * shown and what the demo town was asked. Each test starts its own ShellRun, sets faults or
 * settings before the action they should affect, taps its way to a screen and waits for that
 * screen's load command to stop. The town's request log is the main witness: counts tell whether
 * something was read again, arrival times tell the order, and raw queries tell the paging. The
 * helpers at the end find the visible screen, move the focus, step a stopped clock and work out a
 * request's signature again.
 */
using System.Security.Cryptography;
using System.Text;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Social;
using Arkenza.Social;
using Arkenza.Tests.Shell;
using Arkenza.Tests.Support;
using Arkenza.Tests.Ui;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Social;

/// <summary>The social screens through the whole app, against the demo town.</summary>
public sealed class SocialJourneyTests
{
    /// <summary>
    /// Serves both to look up requests and to name the endpoint a fault applies to, so it must
    /// match the path exactly as the town records it.
    /// </summary>
    private const string TownHallFeed = "/social/arkenza/facebook";
    private static readonly string RowingFeed = "/social/" + Seed.Rowing + "/facebook";
    private const string Profile = "/twitter/1.1/users/show.json";
    private const string Timeline = "/twitter/1.1/statuses/user_timeline.json";

    /// <summary>
    /// Run in both languages because the expected date format depends on the language, and each
    /// gets its own look at the screens.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Facebook_posts_show_per_page_open_outside_and_come_back_with_cached_pictures(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bFacebook");
        var screen = await Screen<RedesSociales>(run);
        // The rows are read only after the command has stopped, and Settle then lets the new rows
        // be laid out before the test looks at them.
        await run.Until(() => !screen.LoadFacebookCommand.IsRunning);
        await run.Driver.Settle();

        // The town hall and the rowing club; the traders' page has no right to show and is never read.
        Assert.Equal(2, screen.FacebookTabs.Count);
        Assert.Single(run.Town.Requests.To(TownHallFeed));
        Assert.Single(run.Town.Requests.To(RowingFeed));
        Assert.Empty(run.Town.Requests.To("/social/" + Seed.Traders + "/facebook"));
        // The feed is asked with no query at all, so nothing about the user or the session travels
        // with the request.
        Assert.Equal("", run.Town.Requests.To(TownHallFeed)[0].RawQuery);

        var posts = screen.FacebookTabs[0].Items.Cast<FacebookPostData>().ToList();
        Assert.Equal(6, posts.Count);
        var epoch = run.Town.Epoch.ToUniversalTime();
        // Expected dates are counted back from the town's epoch in UTC, so they do not depend on
        // the day the test runs. 0.3 days is 7 hours 12 minutes: an epoch at 12:00 gives 04:48 the
        // same day, one at 06:00 gives 22:48 the day before.
        string Day(double daysAgo)
        {
            var d = epoch.AddDays(-daysAgo);
            return language == "1" ? d.ToString("dd-MM-yyyy") : d.ToString("yyyy-MM-dd");
        }
        Assert.Equal(Day(0.3), posts[0].Date);
        // A post whose date cannot be shown keeps its place with an empty date; the count of six
        // above would fall if it were dropped.
        Assert.Equal("", posts[3].Date);
        Assert.Equal(Day(6.5), posts[4].Date); // written without a weekday
        Assert.StartsWith("Udazkeneko azoka iritsi da!", posts[0].Text);
        Assert.Contains("¡Ya está aquí la feria de otoño!", posts[0].Text);
        // The Basque and the Spanish text stand in one string, and the line breaks between them
        // must be gone.
        Assert.DoesNotContain("\n", posts[0].Text);
        Assert.Null(posts[2].Picture);
        // The rowing club's Atom feed has no description and no pubDate: every post still shows, without text or
        // date, and its link is taken from the href.
        var rowing = screen.FacebookTabs[1].Items.Cast<FacebookPostData>().ToList();
        Assert.Equal(3, rowing.Count);
        Assert.All(rowing, p => Assert.Equal(("", ""), (p.Text, p.Date)));
        Assert.Equal("https://www.facebook.com/arraun-arkenza/posts/1", rowing[0].Link);
        // The name is built from the tab index, the row index and the link, here tab 1 and row 0.
        // The taps below find their posts by names of this form.
        Assert.Equal("bFacebookItem-1-0-https://www.facebook.com/arraun-arkenza/posts/1", rowing[0].Name);
        run.Driver.Screenshot("social-facebook");
        await run.Tap("Tab1");
        // The page number can change while the slide is still going on, so the test also waits for
        // the snapping to end before it takes the picture or taps again.
        await run.Until(() => screen.FacebookPager.CurrentPage == 1 && !screen.FacebookPager.IsSnapping);
        run.Driver.Screenshot("social-facebook-agent");
        await run.Tap("Tab0");

        await run.Tap("bFacebookItem-0-0-https://www.facebook.com/arkenza-udala/posts/1000-0");
        Assert.Equal(["https://www.facebook.com/arkenza-udala/posts/1000-0"], run.Links);

        var pictures = Pictures(run);
        // Guards the comparison at the end of the test: had no picture been fetched at all, zero
        // would equal zero and prove nothing about the cache.
        Assert.NotEqual(0, pictures);
        await run.Escape();
        await run.Until(() => run.Shown("bRedesSocialesMenu"));
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bFacebook");
        await run.Until(() => !screen.LoadFacebookCommand.IsRunning);
        await run.Driver.Settle();
        // Reopening reads the feed a second time, while the picture count stays where it was: the
        // posts are fresh and their pictures come from the cache.
        Assert.Equal(2, run.Town.Requests.To(TownHallFeed).Count);
        Assert.Equal(pictures, Pictures(run));
    }

    [AvaloniaFact]
    public async Task A_guest_opens_the_town_halls_page_from_the_side_menu()
    {
        await using var run = await ShellRun.Start("invitado", "2", realTable: true);
        await run.Tap("bMenu");
        await run.Driver.Scroll("panelLateralNoticias", 20);
        await run.Tap("panelLateralFacebook");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadFacebookCommand.IsRunning);
        await run.Driver.Settle();
        // The guest follows no agent: the town hall's page alone.
        var tab = Assert.Single(screen.FacebookTabs);
        Assert.Equal(6, tab.Items.Count);
        Assert.Single(run.Town.Requests.To(TownHallFeed));
        Assert.Contains("Udala", run.Driver.VisibleTexts());
        await run.Tap("bFacebookItem-0-0-https://www.facebook.com/arkenza-udala/posts/1000-0");
        Assert.Equal(["https://www.facebook.com/arkenza-udala/posts/1000-0"], run.Links);
        await run.Escape();
        await run.Until(() => !screen.IsEffectivelyVisible);
    }

    /// <summary>The pages are read in tab order, each once the one before has come back.</summary>
    [AvaloniaFact]
    public async Task Facebook_pages_are_read_one_after_another_in_tab_order()
    {
        await using var run = await ShellRun.Start("ane", "1", realTable: true);
        var lag = TimeSpan.FromMilliseconds(300);
        run.Town.Faults.LagTime = lag;
        // Only the first page is slowed. Were the pages read side by side, the rowing club's
        // request would arrive at about the same time as the town hall's and not 300 ms later.
        run.Town.Faults.Set(TownHallFeed, Fault.Lag);
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bFacebook");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadFacebookCommand.IsRunning);

        var townHall = Assert.Single(run.Town.Requests.To(TownHallFeed));
        var rowing = Assert.Single(run.Town.Requests.To(RowingFeed));
        // The tenth taken off allows for timer and clock resolution: with a lag of 300 ms the gap
        // must be at least 270 ms.
        Assert.True(rowing.At - townHall.At >= lag * 0.9, "the rowing club's page was read before the town hall's came back");
        // A slow answer must still count as a good one, so both tabs have to end with items and
        // not as failed.
        Assert.Equal([Arkenza.Ui.ListLook.Items, Arkenza.Ui.ListLook.Items], screen.FacebookTabs.Select(t => t.Look));
    }

    [AvaloniaFact]
    public async Task A_broken_page_empties_only_its_own_tab_and_the_panel_switches_without_reading_again()
    {
        // Only the rowing club's page fails, so any trouble on the town hall's tab would mean that
        // one failure had spread to its neighbour.
        await using var run = await ShellRun.Start("ane", "1", realTable: true, before: t => t.Faults.Set(RowingFeed, Fault.Fail));
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bTwitter");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning);
        // Opening on Twitter leaves Facebook unread until its page is first shown.
        Assert.Empty(run.Town.Requests.To(TownHallFeed));

        // The first switch to Facebook reads its pages; later switches read nothing.
        await run.Tap("bFacebook");
        await run.Until(() => !screen.LoadFacebookCommand.IsRunning);
        Assert.Equal(Arkenza.Ui.ListLook.Items, screen.FacebookTabs[0].Look);
        Assert.Equal(Arkenza.Ui.ListLook.Failed, screen.FacebookTabs[1].Look);
        await run.Tap("bTwitter");
        await run.Tap("bFacebook");
        // Still one request after going to Twitter and back. Switching inside the panel keeps what
        // was read; only opening the panel anew reads it again.
        Assert.Single(run.Town.Requests.To(TownHallFeed));
        await run.Escape();
        await run.Until(() => run.Shown("bRedesSocialesMenu"));
    }

    /// <summary>
    /// Later openings from home wait under the full-screen wait panel: Facebook until its pages are read again,
    /// Twitter for 2.5 s. The first opening shows none.
    /// </summary>
    [AvaloniaFact]
    public async Task Later_openings_of_the_panel_wait_under_the_wait_panel()
    {
        // On a stopped clock the wait panel's time passes only when the test moves it, so the
        // checks do not depend on how fast the machine is.
        var clock = Clocks.Stopped();
        await using var run = await ShellRun.Start("ane", "1", realTable: true, prepare: s => s with { Time = clock });
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bFacebook");
        var screen = await Screen<RedesSociales>(run);
        Assert.False(run.Menu.Overlay.IsWaiting);
        await run.Until(() => !screen.LoadFacebookCommand.IsRunning);
        await run.Escape();
        await run.Until(() => run.Shown("bRedesSocialesMenu"));

        run.Town.Faults.LagTime = TimeSpan.FromMilliseconds(300);
        // The lag keeps the second load going long enough to be seen. Without it the load could be
        // over before the checks below run.
        run.Town.Faults.Set(RowingFeed, Fault.Lag);
        // Pressed as the ring's button does, without the driver's wait for the load.
        run.Menu.OnClick("bFacebook");
        // Checked with no await after the click, so the panel has to be up by the time OnClick
        // returns.
        Assert.True(run.Menu.Overlay.IsWaiting);
        // The first opening made one request, so the second marks this load. The town has received
        // it but holds its answer back, which is why the command must still be running on the next
        // line.
        await Wait.Until(() => run.Town.Requests.To(RowingFeed).Count == 2, "the rowing club's page to be asked again");
        Assert.True(screen.LoadFacebookCommand.IsRunning);
        Assert.True(run.Menu.Overlay.IsWaiting);
        // The clock has not moved, so the Facebook panel has to go with the end of the load and
        // not after a set time. Twitter's, below, needs the clock to advance.
        await run.Until(() => !screen.LoadFacebookCommand.IsRunning && !run.Menu.Overlay.IsWaiting);
        await run.Escape();
        await run.Until(() => run.Shown("bRedesSocialesMenu"));

        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bTwitter");
        Assert.True(run.Menu.Overlay.IsWaiting);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning);
        await WaitPanelGoesAfter(run, clock, RedesSociales.TwitterWait);
        // The helper above follows whatever value the constant has, so its length is pinned here
        // separately.
        Assert.Equal(TimeSpan.FromSeconds(2.5), RedesSociales.TwitterWait);
    }

    /// <summary>
    /// The town hall's account has 45 tweets, read as 20, 20 and 5, which covers a full page,
    /// another full page and a short last one. The rowing club's three tweets cover an account that
    /// never offers more.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Twitter_tabs_show_profile_and_timeline_and_load_older_pages_until_none_remain(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bTwitter");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning);
        await run.Driver.Settle();

        // The placeholder tokens are dropped: every request is signed without an access token.
        var profiles = run.Town.Requests.To(Profile);
        // Sorted before comparing, so the check says which accounts are asked and leaves open
        // which comes first.
        Assert.Equal(["screen_name=ArkenzaUdala", "screen_name=ArraunArkenza"], profiles.Select(c => c.RawQuery).Order());
        Assert.All(run.Town.Requests.All.Where(c => c.Endpoint.StartsWith("/twitter/1.1/", StringComparison.Ordinal)), c => AssertSigned(c, ""));
        Assert.Equal(0, TwitterHost.Of(run.Town).BadSignatures);

        var town = screen.TwitterTabs[0];
        Assert.Equal(3482, town.Profile!.followersCount);
        Assert.Equal(20, town.Tweets.Count);
        // The button is offered only once a probe has found older tweets, so a full page of 20
        // alone does not bring it up.
        Assert.True(town.OffersMore);
        // The profile shows the configured screen name and the followers; the banner is fetched once.
        Assert.Contains("@ArkenzaUdala", run.Driver.VisibleTexts());
        Assert.Contains("3482", run.Driver.VisibleTexts());
        Assert.Single(run.Town.Requests.To("/twitter/pics/profile_banners/1602938475/1698765432"));
        // A retweet: its own text and id, the retweeted author's name and picture.
        var retweet = town.Tweets[3];
        Assert.StartsWith("RT @ArraunArkenza: ", retweet.Text);
        Assert.Equal("ArraunArkenza", retweet.Tweet.screenName);
        // A number of 19 digits is more than a double can hold exactly, so an id that passed
        // through one would come out changed. It has to stay text all the way.
        Assert.Equal(19, retweet.Tweet.id.Length);
        Assert.NotEqual(town.Tweets[2].Tweet.id, retweet.Tweet.id);
        Assert.Equal("ArkenzaUdala", town.Tweets[0].Tweet.screenName);
        // Rows in the answer's order, whatever order their pictures came in.
        Assert.Equal(town.Tweets.Select(t => t.Tweet.id).OrderDescending(StringComparer.Ordinal), town.Tweets.Select(t => t.Tweet.id));
        run.Driver.Screenshot("social-twitter");

        await run.Tap("bTwitterItem-0-0");
        await run.Tap("bTwitterItem-0-3");
        var web = TwitterHost.Web(run.Town);
        // The second link joins the retweeted author's name with the retweet's own id, not the
        // name of the account whose tab it is on.
        Assert.Equal([web + "ArkenzaUdala/status/" + town.Tweets[0].Tweet.id, web + "ArraunArkenza/status/" + retweet.Tweet.id], run.Links);

        // Taken before the next page is added. Row 19 is the last of the first 20, and the next
        // request is built from its id.
        var lastOfFirst = town.Tweets[19].Tweet.id;
        await More(run);
        // Waiting for the rows alone would be too early: the probe that brings the button back
        // runs after they are added, and the next press needs that button.
        await run.Until(() => town.Tweets.Count == 40 && town.OffersMore);
        var lastOfSecond = town.Tweets[39].Tweet.id;
        await More(run);
        await run.Until(() => town.Tweets.Count == 45);
        await run.Driver.Settle();
        Assert.False(town.OffersMore);
        // Twitter's max_id includes the tweet it names, so asking from the last id shown would
        // bring that tweet twice. Distinct ids show that the pages join without an overlap.
        Assert.Equal(45, town.Tweets.Select(t => t.Tweet.id).Distinct().Count());

        // Each older page is asked for twice: the probe, then the press.
        var below1 = SocialRules.Below(lastOfFirst);
        var below2 = SocialRules.Below(lastOfSecond);
        var below3 = SocialRules.Below(town.Tweets[44].Tweet.id);
        // Six requests in order: the first page, a probe and a press for the second, a probe and a
        // press for the third, and a last probe below tweet 44 that finds nothing. As no button
        // follows, that last one has no press to pair with.
        Assert.Equal(
            ["screen_name=ArkenzaUdala", $"max_id={below1}&screen_name=ArkenzaUdala", $"max_id={below1}&screen_name=ArkenzaUdala",
             $"max_id={below2}&screen_name=ArkenzaUdala", $"max_id={below2}&screen_name=ArkenzaUdala", $"max_id={below3}&screen_name=ArkenzaUdala"],
            run.Town.Requests.To(Timeline).Select(c => c.RawQuery).Where(q => q.EndsWith("ArkenzaUdala", StringComparison.Ordinal)));

        // The rowing club has no banner and a single page.
        var rowing = screen.TwitterTabs[1];
        Assert.Null(rowing.Profile!.profileBannerUrl);
        // With no banner address in the profile, nothing may be asked under the rowing club's
        // number, not even a request that would fail.
        Assert.DoesNotContain(run.Town.Requests.All, c => c.Endpoint.Contains("/profile_banners/1602938476", StringComparison.Ordinal));
        Assert.Equal(3, rowing.Tweets.Count);
        Assert.False(rowing.OffersMore);
        // Two accounts whose avatars share a file name keep a file each.
        Assert.Contains(run.Town.Requests.All, c => c.Endpoint.EndsWith("/profile_images/1602938476/avatar.png", StringComparison.Ordinal));
        // The service names its small avatar with _normal. The address is changed before the
        // picture is asked, so the small one is not fetched.
        Assert.DoesNotContain(run.Town.Requests.All, c => c.Endpoint.EndsWith("avatar_normal.png", StringComparison.Ordinal));

        await run.Escape();
        await run.Until(() => run.Shown("bRedesSocialesMenu"));
    }

    /// <summary>
    /// Per tab: the profile, then the banner and the first page started together, the banner first, then the rows'
    /// pictures, then the probe for older tweets. A tab without a banner goes straight from its profile to its first page.
    /// </summary>
    [AvaloniaFact]
    public async Task A_twitter_tab_asks_its_banner_before_its_first_page()
    {
        // Records requests as the app sends them. The town's own log would show arrival, and two
        // requests started together may arrive in either order.
        var sent = new SendOrder();
        await using var run = await ShellRun.Start("ane", "1", realTable: true, prepare: sent.Into);
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bTwitter");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning);

        // Tabs may load side by side, so this keeps one account's requests and gives each a
        // readable label. API calls are matched by screen_name; the banner's address carries none,
        // so its path is used. A timeline request with max_id is a probe here, as nothing in this
        // test presses the button.
        List<string> Of(string account, string banner) => [.. sent.All
            .Where(u => u.AbsolutePath.StartsWith("/twitter/1.1/", StringComparison.Ordinal) && u.Query.Contains("screen_name=" + account, StringComparison.Ordinal)
                || u.AbsolutePath.StartsWith(banner, StringComparison.Ordinal))
            .Select(u => u.AbsolutePath.StartsWith(banner, StringComparison.Ordinal) ? "banner"
                : u.AbsolutePath == Profile ? "profile"
                : u.Query.Contains("max_id=", StringComparison.Ordinal) ? "probe" : "first page")];
        Assert.Equal(["profile", "banner", "first page", "probe"], Of("ArkenzaUdala", "/twitter/pics/profile_banners/1602938475/"));
        Assert.Equal(["profile", "first page", "probe"], Of("ArraunArkenza", "/twitter/pics/profile_banners/1602938476/"));

        // The rows' pictures are asked as the page is read, before its probe.
        var all = sent.All;
        // This local function hides the Timeline constant of the class, which is why the path is
        // written out. It returns the index of the account's first timeline request with or
        // without max_id, or -1 when there is none.
        int Timeline(bool probe) => all.ToList().FindIndex(u => u.AbsolutePath == "/twitter/1.1/statuses/user_timeline.json"
            && u.Query.Contains("screen_name=ArkenzaUdala", StringComparison.Ordinal) && u.Query.Contains("max_id=", StringComparison.Ordinal) == probe);
        var (page, probe) = (Timeline(false), Timeline(true));
        // Covers missing requests too: an index of -1 for either one makes the condition false.
        Assert.True(page >= 0 && probe > page);
        // Other tabs' requests may come between: what counts is that none of this tab's pictures waits for its probe.
        var avatars = screen.TwitterTabs[0].Tweets.Select(t => new Uri(SocialRules.AvatarAddress(t.Tweet.profileImageUrl)).AbsolutePath).Distinct().ToList();
        // With a single avatar the check below would say little about the pictures of retweeted
        // authors.
        Assert.True(avatars.Count >= 2, "a retweet brings a second author");
        // Takes what lies strictly between the two: with the page at 5 and the probe at 9 it skips
        // 6 and takes 3, which leaves entries 6, 7 and 8.
        var between = all.Skip(page + 1).Take(probe - page - 1).Select(u => u.AbsolutePath).ToHashSet(StringComparer.Ordinal);
        Assert.All(avatars, a => Assert.Contains(a, between));
    }

    [AvaloniaFact]
    public async Task A_failed_older_page_gives_the_button_back()
    {
        await using var run = await ShellRun.Start("ane", "2", realTable: true);
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bTwitter");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning && screen.TwitterTabs[0].OffersMore);
        // Set only after the button is offered. The probe uses the same endpoint, so an earlier
        // fault would break the probe and there would be no button to press.
        run.Town.Faults.Set(Timeline, Fault.Fail);
        await More(run);
        await run.Until(() => screen.TwitterTabs[0].OffersMore);
        // The failure must not cost the rows already shown; only the text about it is added.
        Assert.Equal(20, screen.TwitterTabs[0].Tweets.Count);
        Assert.Contains(run.Services.Texts["twitterFailed"], run.Driver.VisibleTexts());
        run.Town.Faults.Clear(Timeline);
        await More(run);
        // The same press works once the fault is cleared and brings 20 more, so the failed try did
        // not lose its place in the timeline.
        await run.Until(() => screen.TwitterTabs[0].Tweets.Count == 40);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task With_empty_token_settings_the_user_logs_in_and_the_tokens_go_up_and_sign(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        // Emptied after the app has started but before the Twitter page is opened, so the settings
        // must be looked at on opening and not once at start.
        run.Services.Settings.twitterToken = "";
        run.Services.Settings.twitterTokenSecret = "";
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bTwitter");
        await run.Until(() => run.Shown("bSi"));
        Assert.Single(run.Town.Requests.To("/twitter/oauth/request_token"));
        // No profile is read while the question is still open, since the requests would have no
        // token to be signed with.
        Assert.Empty(run.Town.Requests.To(Profile));
        run.Driver.Screenshot("social-twitter-login");
        await run.Tap("bSi");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning);
        await run.Driver.Settle();

        var upload = Assert.Single(run.Town.Requests.To("UpdateTwitterTokens"));
        var (token, secret) = (upload["oauthtoken"], upload["oauthtokensecret"]);
        // The new token goes up twice, as oauthtoken and as oauth. The session's own token is not
        // used for this call, which the check on oauth below confirms.
        Assert.Equal($"userid={run.User.id}&oauthtoken={token}&oauthtokensecret={secret}&oauth={token}", upload.RawQuery);
        Assert.Matches("^1458[0-9a-f]+-at[0-9a-f]+$", token);
        Assert.NotEqual(run.User.oAuthToken, upload["oauth"]);
        Assert.Equal(token, TwitterHost.Of(run.Town).KeptFor(run.User.id));
        Assert.All(run.Town.Requests.To(Profile), c => AssertSigned(c, token));
        // AssertSigned cannot work out a signature made with an access token, so for these
        // requests the proof is the town's own count of bad ones.
        Assert.Equal(0, TwitterHost.Of(run.Town).BadSignatures);
        Assert.Equal(20, screen.TwitterTabs[0].Tweets.Count);
        // Neither token, nor the upload's address, nor a signed header reaches the log.
        Assert.DoesNotContain(run.Driver.Log, line => line.Contains(token, StringComparison.Ordinal) || line.Contains(secret, StringComparison.Ordinal)
            || line.Contains("oauthtoken", StringComparison.Ordinal) || line.Contains("oauth_", StringComparison.Ordinal));
        // The session is kept for the next run, protected.
        var kept = run.Services.Preferences.Get("twitterSession");
        Assert.False(string.IsNullOrEmpty(kept));
        // What is stored must not contain either value in readable form, yet the check at the end
        // has to get the token back from it.
        Assert.DoesNotContain(token, kept);
        Assert.DoesNotContain(secret, kept);
        // A new TwitterLogin over the same preferences and secrets plays the next run. Its first
        // argument is null, so Kept has to manage with the other two.
        Assert.Equal(token, new TwitterLogin(null!, run.Services.Preferences, run.Services.Secrets).Kept()?.Token);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Declining_the_twitter_login_leaves_the_tabs_empty(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        // One empty setting is enough to bring up the login: here the token is missing while the
        // secret is left as it was.
        run.Services.Settings.twitterToken = "";
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bTwitter");
        await run.Until(() => run.Shown("bNo"));
        await run.Tap("bNo");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning);
        Assert.Empty(run.Town.Requests.To(Profile));
        Assert.Empty(run.Town.Requests.To("UpdateTwitterTokens"));
        // Declining is not shown as an empty list or a failure: each tab says in the user's
        // language that there is no login.
        Assert.All(screen.TwitterTabs, t => Assert.Equal(run.Services.Texts["twitterNoLogin"], t.StatusShown));
        run.Driver.Screenshot("social-twitter-nologin");
        // Switching pages and back does not ask again in this run.
        await run.Tap("bFacebook");
        await run.Tap("bTwitter");
        Assert.False(run.Shown("bNo"));
        // The count is still one after leaving the page and coming back, so the refusal is
        // remembered and no new login is started behind the scenes.
        Assert.Single(run.Town.Requests.To("/twitter/oauth/request_token"));
    }

    [AvaloniaFact]
    public async Task A_refused_token_upload_changes_nothing()
    {
        await using var run = await ShellRun.Start("ane", "1", realTable: true, before: t => t.Faults.Set("UpdateTwitterTokens", Fault.Deny));
        // The reverse of the declined login: the token stays and the secret alone is empty, which
        // has to lead to the same question.
        run.Services.Settings.twitterTokenSecret = "";
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bTwitter");
        await run.Until(() => run.Shown("bSi"));
        await run.Tap("bSi");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning);
        // One upload only: a refusal is not tried again. The town then holds no token for the
        // user, while the app goes on with the one it has.
        Assert.Single(run.Town.Requests.To("UpdateTwitterTokens"));
        Assert.Null(TwitterHost.Of(run.Town).KeptFor(run.User.id));
        // The tokens sign the requests all the same.
        Assert.Equal(20, screen.TwitterTabs[0].Tweets.Count);
        Assert.Equal(0, TwitterHost.Of(run.Town).BadSignatures);
        Assert.DoesNotContain(run.Driver.VisibleTexts(), t => t == run.Services.Texts["twitterNoLogin"]);
    }

    /// <summary>
    /// The town hall's 14 posts show in steps of 6, 12 and 14. The rowing club's five fit in one
    /// step, and the choir's feed is the broken one.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Instagram_tabs_page_six_at_a_time_and_a_broken_feed_empties_only_its_tab(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bInstagram");
        var screen = await Screen<Instagram>(run);
        await run.Until(() => !screen.LoadCommand.IsRunning);
        await run.Driver.Settle();

        // Town hall first, then the agents in subscription order, each with its own feed.
        Assert.Equal(3, screen.Tabs.Count);
        var (townHall, rowing, choir) = (screen.Tabs[0], screen.Tabs[1], screen.Tabs[2]);
        Assert.Equal(14, townHall.Items.Count);
        // Items holds the whole feed and Shown only the part put on screen, so scrolling adds
        // cards without asking the feed again.
        Assert.Equal(6, townHall.Shown.Count);
        Assert.Equal(5, rowing.Items.Count);
        // The choir's feed breaks before its first post: its tab says so, the others stand.
        Assert.Equal(Arkenza.Ui.ListLook.Failed, choir.Look);
        // The broken feed is asked once and not tried again, and like the Facebook pages it is
        // asked without a query.
        Assert.Equal("", Assert.Single(run.Town.Requests.To("/social/" + Seed.Choir + "/instagram")).RawQuery);
        Assert.StartsWith("/social/instagram/p/arkenza_udala-", run.Town.Requests.All.First(c => c.Endpoint.EndsWith("/media/", StringComparison.Ordinal)).Endpoint);
        Assert.Contains(run.Town.Requests.All, c => c.Endpoint == "/social/instagram/p/arkenza_udala-1/media/" && c.RawQuery == "size=l");
        // A link that ends in "/" keeps it: the picture is asked at its "//media/".
        Assert.Contains(run.Town.Requests.All, c => c.Endpoint == "/social/instagram/p/arkenza_udala-2//media/" && c.RawQuery == "size=l");
        Assert.DoesNotContain(run.Town.Requests.All, c => c.Endpoint == "/social/instagram/p/arkenza_udala-2/media/");
        // The pictures are fetched through the post's own link with media/ added, so no address of
        // the picture host may turn up among the requests.
        Assert.DoesNotContain(run.Town.Requests.All, c => c.Endpoint.Contains("cdninstagram", StringComparison.Ordinal));
        Assert.Equal(88, ((InstagramCardData)townHall.Items[12]).Text.Length);
        Assert.Null(((InstagramCardData)townHall.Items[7]).Picture);
        run.Driver.Screenshot("social-instagram");

        await run.Driver.Scroll("ListaInstagram", 150);
        // Scrolling near the end adds the next six, so the count is awaited and not read at once.
        // The second scroll has only two posts left to add.
        await run.Until(() => townHall.Shown.Count == 12);
        await run.Driver.Scroll("ListaInstagram", 150);
        await run.Until(() => townHall.Shown.Count == 14);

        // A swipe to the left brings the rowing club's tab.
        var pager = screen.Pager;
        // The point is turned into window coordinates because the drag works on the window. It
        // starts at 85% of the width and moves left by 70%, so on a pager 400 wide it runs from
        // 340 to 60 and stays inside.
        var from = pager.TranslatePoint(new Point(pager.Bounds.Width * 0.85, pager.Bounds.Height / 2), run.Driver.Window)!.Value;
        run.Driver.Window.Drag(from, from - new Vector(pager.Bounds.Width * 0.7, 0));
        await run.Until(() => pager.CurrentPage == 1 && !pager.IsSnapping);
        await run.Driver.Settle();
        run.Driver.Screenshot("social-instagram-agent");
        await run.Tap("Tab2");
        await run.Until(() => pager.CurrentPage == 2 && !pager.IsSnapping);
        run.Driver.Screenshot("social-instagram-failed");
        await run.Tap("Tab1");
        await run.Until(() => pager.CurrentPage == 1 && !pager.IsSnapping);
        await run.Tap("bInstagramItem-1-0");
        Assert.Equal([((InstagramCardData)rowing.Items[0]).Entry.link], run.Links);
        Assert.Contains("arraun_arkenza-1", run.Links[0]);
        await run.Escape();
        await run.Until(() => run.Shown("bInstagram"));

        // The side entry opens it too, and every opening reads the feeds again.
        await run.Tap("bMenu");
        await run.Driver.Scroll("panelLateralNoticias", 20);
        await run.Tap("panelLateralInstagram");
        // The screen found at the first opening becomes visible again, so the same object is
        // awaited here and not searched for anew.
        await run.Until(() => screen.IsEffectivelyVisible && !screen.LoadCommand.IsRunning);
        Assert.Equal(2, run.Town.Requests.To("/social/arkenza/instagram").Count);
    }

    /// <summary>Each opening reads the feeds in tab order, each once the one before has come back.</summary>
    [AvaloniaFact]
    public async Task Instagram_feeds_are_read_one_after_another_in_tab_order()
    {
        await using var run = await ShellRun.Start("ane", "1", realTable: true);
        var lag = TimeSpan.FromMilliseconds(300);
        run.Town.Faults.LagTime = lag;
        // Only the town hall's feed is slowed, so a measurable gap is asked for after it. The
        // other two answer at their own pace and are checked for order alone.
        run.Town.Faults.Set("/social/arkenza/instagram", Fault.Lag);
        await run.Tap("bInstagram");
        var screen = await Screen<Instagram>(run);
        await run.Until(() => !screen.LoadCommand.IsRunning);

        // Assert.Single also makes sure that each feed is asked exactly once in this opening, so
        // the times compared below belong to one round.
        var feeds = new[] { "/social/arkenza/instagram", "/social/" + Seed.Rowing + "/instagram", "/social/" + Seed.Choir + "/instagram" }
            .Select(f => Assert.Single(run.Town.Requests.To(f))).ToList();
        Assert.True(feeds[1].At - feeds[0].At >= lag * 0.9, "the rowing club's feed was read before the town hall's came back");
        Assert.True(feeds[2].At >= feeds[1].At, "the choir's feed was read before the rowing club's");
        // A broken feed at the end of the round leaves the two before it as they were.
        Assert.Equal([Arkenza.Ui.ListLook.Items, Arkenza.Ui.ListLook.Items, Arkenza.Ui.ListLook.Failed], screen.Tabs.Select(t => t.Look));
    }

    /// <summary>
    /// The first opening fills the tabs in view; every later one keeps the full-screen wait panel up while the feeds
    /// are read again, and until 1.9 s after.
    /// </summary>
    [AvaloniaFact]
    public async Task A_later_instagram_opening_waits_under_the_wait_panel_until_after_the_load()
    {
        // The panel has to outlive the load by a set time. With a stopped clock it cannot run out
        // while the test is still looking.
        var clock = Clocks.Stopped();
        await using var run = await ShellRun.Start("ane", "2", realTable: true, prepare: s => s with { Time = clock });
        await run.Tap("bInstagram");
        var screen = await Screen<Instagram>(run);
        Assert.False(run.Menu.Overlay.IsWaiting);
        await run.Until(() => !screen.LoadCommand.IsRunning);
        // The first opening shows no panel either during the load or after it, so the wait time is
        // not started for it.
        Assert.False(run.Menu.Overlay.IsWaiting);
        await run.Escape();
        await run.Until(() => run.Shown("bInstagram"));

        await run.Tap("bInstagram");
        Assert.True(run.Menu.Overlay.IsWaiting);
        await run.Until(() => !screen.LoadCommand.IsRunning);
        // The choir comes last in tab order, so its second request shows that the whole round of
        // feeds was read again.
        Assert.Equal(2, run.Town.Requests.To("/social/" + Seed.Choir + "/instagram").Count);
        Assert.True(run.Menu.Overlay.IsWaiting);
        run.Driver.Screenshot("social-instagram-waiting");
        await WaitPanelGoesAfter(run, clock, Instagram.WaitAfterLoad);
        // Fixes the length itself, since the helper above only follows the constant.
        Assert.Equal(TimeSpan.FromSeconds(1.9), Instagram.WaitAfterLoad);
    }

    /// <summary>A feed cut half-way is not a feed: its tab shows no cards, and the other tabs stand.</summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_feed_cut_half_way_shows_no_cards(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true, before: t => t.Faults.Set("/social/arkenza/instagram", Fault.Cut));
        await run.Tap("bInstagram");
        var screen = await Screen<Instagram>(run);
        await run.Until(() => !screen.LoadCommand.IsRunning);
        await run.Driver.Settle();
        // The posts that came before the cut are not shown: a feed that does not end properly
        // fails as a whole, and its tab reads as failed, not as empty.
        Assert.Empty(screen.Tabs[0].Items);
        Assert.Equal(Arkenza.Ui.ListLook.Failed, screen.Tabs[0].Look);
        Assert.Contains(run.Services.Texts["socialFailed"], run.Driver.VisibleTexts());
        Assert.Equal(5, screen.Tabs[1].Items.Count);
        run.Driver.Screenshot("social-instagram-cut");
    }

    /// <summary>
    /// The town sends the avatar as PNG and the banner as JPEG, so one file has to be converted and
    /// the other shows that JPEG data stays readable as such.
    /// </summary>
    [AvaloniaFact]
    public async Task Twitter_pictures_are_kept_as_jpeg_whatever_the_service_sent()
    {
        await using var run = await ShellRun.Start("ane", "1", realTable: true);
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bTwitter");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning);

        // The avatars come as PNG, the banner as JPEG: every file kept is JPEG data.
        var avatar = SocialRules.AvatarAddress(screen.TwitterTabs[0].Tweets[0].Tweet.profileImageUrl);
        var banner = screen.TwitterTabs[0].Profile!.profileBannerUrl!;
        var files = new[] { avatar, banner }.Select(a => run.Services.Pictures.PathFor(SocialRules.TwitterCacheName(a))!).ToList();
        // The files may be written after the load command has stopped, so the test waits for both
        // before it opens them.
        await run.Until(() => files.All(File.Exists));
        Assert.EndsWith(".png", avatar, StringComparison.Ordinal);
        // JPEG data begins with the bytes FF D8. The check reads the content and not the name, as
        // the avatar's address still ends in .png.
        Assert.All(files, f => Assert.Equal((0xFF, 0xD8), (File.ReadAllBytes(f)[0], File.ReadAllBytes(f)[1])));
    }

    [AvaloniaFact]
    public async Task An_instagram_picture_shows_whole_across_the_card_at_its_own_proportion()
    {
        await using var run = await ShellRun.Start("ane", "2", realTable: true);
        await run.Tap("bInstagram");
        var screen = await Screen<Instagram>(run);
        await run.Until(() => !screen.LoadCommand.IsRunning);
        var card = run.Driver.Window.GetVisualDescendants().OfType<InstagramCard>().First(c => c.IsEffectivelyVisible);
        var picture = card.GetVisualDescendants().OfType<Arkenza.Ui.CachedPicture>().Single();
        // The card can be on screen before its picture has come, and the size below needs the
        // picture.
        await run.Until(() => picture.Picture is not null);
        await run.Driver.Settle();

        // Nothing of the post's picture is cut: as wide as the card, as high as its proportion asks.
        var size = picture.Picture!.Size;
        Assert.Equal(card.Bounds.Width, picture.Bounds.Width, 3.0);
        // The height follows from the width: a picture of 1080 by 1350 on a card 380 wide has to
        // be 475 high. The tolerances allow for borders and rounding.
        Assert.Equal(picture.Bounds.Width * size.Height / size.Width, picture.Bounds.Height, 1.5);
    }

    /// <summary>
    /// No tap is used after the posts have loaded, apart from leaving at the end. A control that
    /// lost its place in the tab order would make TabTo fail with its name.
    /// </summary>
    [AvaloniaFact]
    public async Task The_panel_is_used_with_the_keyboard_alone_in_the_smallest_window()
    {
        await using var run = await ShellRun.Start("ane", "2", realTable: true);
        (run.Driver.Window.Width, run.Driver.Window.Height) = (360, 600);
        await run.Tap("bRedesSocialesMenu");
        await run.Tap("bFacebook");
        var screen = await Screen<RedesSociales>(run);
        await run.Until(() => !screen.LoadFacebookCommand.IsRunning);
        await run.Driver.Settle();

        // Tab reaches the first post, and Enter opens it.
        await TabTo(run, "bFacebookItem-0-0-https://www.facebook.com/arkenza-udala/posts/1000-0");
        await run.Driver.Press(Key.Enter);
        Assert.Equal(["https://www.facebook.com/arkenza-udala/posts/1000-0"], run.Links);
        // Shift+Tab goes back up to the page switch, and Space turns the page.
        await TabTo(run, "bTwitter", RawInputModifiers.Shift);
        await run.Driver.Press(Key.Space);
        // Space on the focused switch has to do what a tap does, which includes starting the first
        // Twitter load awaited next.
        Assert.Equal(Network.Twitter, screen.Shown);
        await run.Until(() => !screen.LoadTwitterCommand.IsRunning);
        await TabTo(run, "bTwitterItem-0-0");
        run.Driver.Screenshot("social-twitter-narrow");
        await run.Driver.Press(Key.Enter);
        // One link from the Facebook post and one from the tweet, so each Enter opened its item
        // once.
        Assert.Equal(2, run.Links.Count);
        await run.Escape();
        await run.Until(() => run.Shown("bRedesSocialesMenu"));
    }

    // ---- helpers ----

    // Presses Tab until the named control has the focus, as a person would.
    private static async Task TabTo(ShellRun run, string name, RawInputModifiers modifiers = RawInputModifiers.None)
    {
        // Tab is pressed before the first check, so a control that already has the focus has to be
        // reached again. After 60 presses the test fails, which also ends a focus that goes round
        // in a circle.
        for (var i = 0; i < 60; i++)
        {
            await run.Driver.Press(Key.Tab, modifiers);
            // Either the control's name or its automation id may match, since a control can be
            // known by just one of them.
            if (run.Driver.Window.FocusManager?.GetFocusedElement() is Control c && (c.Name == name || AutomationProperties.GetAutomationId(c) == name)) return;
        }
        Assert.Fail($"Tab never reached {name}");
    }

    private static async Task<T> Screen<T>(ShellRun run) where T : Control
    {
        // Waits until a screen of this type can be seen and then looks it up again, so the result
        // is never null. Its load may still be running, and callers wait for that themselves.
        await run.Until(() => Find<T>(run) is not null);
        return Find<T>(run)!;
    }

    /// <summary>
    /// Hidden controls are skipped, because a screen that was left can still be in the tree and
    /// would otherwise be taken for the one in front.
    /// </summary>
    private static T? Find<T>(ShellRun run) where T : Control =>
        run.Driver.Window.GetVisualDescendants().OfType<T>().FirstOrDefault(c => c.IsEffectivelyVisible);

    // The wait panel stays until its time has all but passed, and goes at the last tick.
    private static async Task WaitPanelGoesAfter(ShellRun run, Microsoft.Extensions.Time.Testing.FakeTimeProvider clock, TimeSpan time)
    {
        // A tick is 100 nanoseconds, so for 2.5 s the clock moves 24,999,999 ticks first and one
        // more later. The clock must be the one the run was started with, and it must not have
        // moved since the wait began.
        clock.Advance(time - TimeSpan.FromTicks(1));
        // Gives a panel that closes too early the chance to do so, so that the check after it
        // means something.
        await run.Driver.Settle();
        Assert.True(run.Menu.Overlay.IsWaiting);
        clock.Advance(TimeSpan.FromTicks(1));
        await run.Until(() => !run.Menu.Overlay.IsWaiting);
    }

    // The button ends the list: scrolled to first, as a person would.
    private static async Task More(ShellRun run)
    {
        await run.Driver.Scroll("ScrollTwitter", 400);
        await run.Tap("bMasTwitter");
    }

    /// <summary>
    /// Counts only the pictures that belong to feed posts. Requests for the feeds themselves go to
    /// other paths and do not disturb the comparison.
    /// </summary>
    private static int Pictures(ShellRun run) => run.Town.Requests.All.Count(c => c.Endpoint.StartsWith("/social/pics/", StringComparison.Ordinal));

    /// <summary>Checks the signature of a request the town received, with a base string of the test's own making.</summary>
    private static void AssertSigned(Call call, string token)
    {
        var header = call.Authorization;
        Assert.StartsWith("OAuth oauth_consumer_key=\"" + TwitterHost.ConsumerKey + "\", oauth_nonce=\"", header);
        // Each part is split at its first equals sign only, so the value stays whole. The quotes
        // are trimmed before unescaping, which turns the signature back into plain Base64.
        var pairs = header["OAuth ".Length..].Split(", ").Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1].Trim('"')));
        // Compared as a sequence, so the order of the header's fields is checked as well as their
        // names.
        Assert.Equal(["oauth_consumer_key", "oauth_nonce", "oauth_signature", "oauth_signature_method", "oauth_timestamp", "oauth_token", "oauth_version"], pairs.Keys);
        Assert.Equal(token, pairs["oauth_token"]);
        // OAuth signs the header's own fields, except the signature, together with the query. They
        // are escaped first and sorted by ordinal afterwards; sorting by culture could give
        // another order and so another signature.
        var all = pairs.Where(p => p.Key != "oauth_signature").Concat(call.Query)
            .Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)).Order(StringComparer.Ordinal);
        var url = call.Headers["Host"] is var host ? "http://" + host + call.Endpoint : "";
        // The joined parameters are escaped a second time, as OAuth asks, so
        // screen_name=ArkenzaUdala becomes screen_name%3DArkenzaUdala and the ampersands between
        // the pairs become %26.
        var text = "GET&" + Uri.EscapeDataString(url) + "&" + Uri.EscapeDataString(string.Join("&", all));
        var secret = token.Length == 0 ? "" : null;
        if (secret is null) return; // the token's secret is the town's; its own check has passed (BadSignatures)
        var key = Uri.EscapeDataString(TwitterHost.ConsumerSecret) + "&" + secret;
        // OAuth's HMAC-SHA1 method: the base string is hashed under the two secrets joined by an
        // ampersand and sent as Base64. Any difference in escaping or order changes the whole
        // result, so equality checks every step above.
        var expected = Convert.ToBase64String(HMACSHA1.HashData(Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(text)));
        Assert.Equal(expected, pairs["oauth_signature"]);
    }
}
