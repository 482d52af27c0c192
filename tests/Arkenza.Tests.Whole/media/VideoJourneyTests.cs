using Arkenza.DemoTown;
using Arkenza.Media;
using Arkenza.Ui;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Media;

/// <summary>The video channels through the real views against the demo town's feeds.</summary>
public sealed class VideoJourneyTests
{
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Each_owner_shows_its_own_channel_and_a_tap_opens_the_video_outside(string language)
    {
        await using var run = await MediaRun.Start("ane", language);
        await run.Tap("bYoutube");
        await MediaRun.Loaded(run);
        var screen = MediaRun.Screen(run)!;

        // The choir has a channel and no photos: it gets a video tab all the same.
        Assert.Equal(["", Seed.Rowing, Seed.Choir], screen.VideoTabs.Select(t => t.Owner.Code));
        var townHall = screen.VideoLists[0].Items.Cast<VideoData>().ToList();
        // The town hall's first channel entry is read (not its second); the video whose thumbnail is missing has no row.
        Assert.Equal(5, townHall.Count);
        Assert.True(townHall[0].First);
        Assert.StartsWith("Udalbatzaren osoko bilkura", townHall[0].Title, StringComparison.Ordinal);
        Assert.DoesNotContain(townHall, v => v.Title.StartsWith("Zaborren", StringComparison.Ordinal));
        MediaRun.Screenshot(run, "videos");

        await run.Tap(townHall[0].Name);
        Assert.Equal(run.Town.Root + "watch?v=Xq3-r8PaLk0", Assert.Single(run.Links));

        await run.Tap("Tab1");
        Assert.Equal(1, screen.VideoPager.CurrentPage);
        // The RSS channel's captions are its titles, not the "plain" type of their media title.
        Assert.Equal(["Estropada Donostian · Regata en Donostia", "Trainerua uretara · Botadura de la trainera", "Neguko entrenamendua · Entrenamiento de invierno"],
            screen.VideoLists[1].Items.Cast<VideoData>().Select(v => v.Title));
        await run.Tap("Tab2");
        await run.Until(() => !screen.VideoPager.IsSnapping);
        var choir = screen.VideoLists[2].Items.Cast<VideoData>().ToList();
        await run.Tap(choir[1].Name);
        // A link holding "*" opens as it is.
        Assert.Equal(run.Town.Root + "watch?v=ch0ir*Spring", run.Links[^1]);
        MediaRun.Screenshot(run, "videos-agent");

        await run.Escape();
        await run.Until(() => run.Shown("bYoutube"));
        await run.Tap("bMenu");
        await run.Driver.Scroll("SideMenu", 10);
        await run.Tap("panelLateralYoutube");
        await MediaRun.Loaded(run);
        Assert.Equal(5, screen.VideoLists[0].Items.Count);

        // Each opening reads each owner's own channel once: the town hall's first entry, never its second.
        Assert.Equal(["/channels/abesbatza", "/channels/abesbatza", "/channels/arraun", "/channels/arraun", "/channels/udala", "/channels/udala"],
            run.Town.Requests.All.Where(c => c.Endpoint.StartsWith("/channels/", StringComparison.Ordinal)).Select(c => c.Endpoint).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The channels are read in tab order, each after the thumbnails of the one before, and the thumbnails are
    /// asked one at a time, in feed order.
    /// </summary>
    [AvaloniaFact]
    public async Task Channels_are_read_in_turn_and_their_thumbnails_one_at_a_time()
    {
        var lag = TimeSpan.FromMilliseconds(80);
        await using var run = await MediaRun.Lagging("*", lag);
        var from = run.Town.Requests.All.Count;
        await run.Tap("bYoutube");
        await MediaRun.Loaded(run);

        var load = run.Town.Requests.All.Skip(from)
            .Where(c => c.Endpoint.StartsWith("/channels/", StringComparison.Ordinal) || c.Endpoint.Contains("/videos/", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(["/channels/udala", "/channels/arraun", "/channels/abesbatza"],
            load.Where(c => c.Endpoint.StartsWith("/channels/", StringComparison.Ordinal)).Select(c => c.Endpoint));
        Assert.False(load[1].Endpoint.StartsWith("/channels/", StringComparison.Ordinal), "the rowing club's channel was read before the town hall's thumbnails");
        for (var i = 1; i < load.Count; i++)
            Assert.True(load[i].At - load[i - 1].At >= lag * 0.9, load[i].Endpoint + " was asked while " + load[i - 1].Endpoint + " was on its way");
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_first_video_whose_thumbnail_does_not_come_leaves_the_featured_area_as_it_was(string language)
    {
        await using var run = await MediaRun.Start("ane", language);
        var thumbnail = new Uri(Arkenza.DemoTown.Files.Address(run.Town.Home, "videos/Xq3-r8PaLk0.jpg")).AbsolutePath;
        run.Town.Faults.Set(thumbnail, Fault.Fail);
        await run.Tap("bYoutube");
        await MediaRun.Loaded(run);
        var screen = MediaRun.Screen(run)!;

        // Nothing is featured in its place: the videos after it stay rows.
        var videos = screen.VideoLists[0].Items.Cast<VideoData>().ToList();
        Assert.DoesNotContain(videos, v => v.First);
        Assert.Equal(["Olentzero", "Portuko", "Euskararen", "Udazkeneko"], videos.Select(v => v.Title.Split(' ')[0]));
        Assert.Single(run.Town.Requests.All, c => c.Endpoint == thumbnail);
        MediaRun.Screenshot(run, "videos-no-featured");

        run.Town.Faults.ClearAll();
        await run.Escape();
        await run.Tap("bYoutube");
        await MediaRun.Loaded(run);
        var featured = (VideoData)screen.VideoLists[0].Items[0];
        Assert.True(featured.First);
        Assert.StartsWith("Udalbatzaren", featured.Title, StringComparison.Ordinal);

        // A later opening whose first thumbnail fails keeps the video featured before.
        run.Town.Faults.Set(thumbnail, Fault.Fail);
        await run.Escape();
        await run.Tap("bYoutube");
        await MediaRun.Loaded(run);
        Assert.Equal(3, run.Town.Requests.All.Count(c => c.Endpoint == thumbnail));
        Assert.Same(featured, screen.VideoLists[0].Items[0]);
        Assert.Equal(5, screen.VideoLists[0].Items.Count);
        Assert.Single(screen.VideoLists[0].Items.Cast<VideoData>(), v => v.First);
    }

    [AvaloniaFact]
    public async Task At_the_smallest_window_the_three_modes_keep_their_texts_and_buttons_in_view()
    {
        await using var run = await MediaRun.Start("ane", "2");
        run.Driver.Window.Width = 360;
        run.Driver.Window.Height = 600;
        await run.Driver.Settle();

        await run.Tap("bYoutube");
        await MediaRun.Loaded(run);
        Assert.True(run.Shown("Tab2"));
        MediaRun.Screenshot(run, "videos-small");
        await run.Escape();
        await run.Tap("bFlickr");
        await MediaRun.Loaded(run);
        MediaRun.Screenshot(run, "albums-small");
        await run.Tap("bSubir");
        Assert.True(run.Shown("bSeleccionarVideo"));
        MediaRun.Screenshot(run, "form-small");
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_channel_that_fails_shows_its_failed_look_and_the_others_still_load(string language)
    {
        await using var run = await MediaRun.Start("ane", language);
        run.Town.Faults.Set("/channels/udala", Fault.Fail);
        await run.Tap("bYoutube");
        await MediaRun.Loaded(run);
        var screen = MediaRun.Screen(run)!;

        Assert.Equal([ListLook.Failed, ListLook.Items, ListLook.Items], screen.VideoLists.Select(l => l.Look));
        MediaRun.Screenshot(run, "videos-failed");
    }
}
