using Arkenza.Wire;
using Avalonia.Media.Imaging;

namespace Arkenza.Media;

public sealed partial class Multimedia
{
    /// <summary>
    /// Where a video's thumbnail is named, strongest first: the video service's media group, an enclosure, a media
    /// enclosure, a media thumbnail, then an "imagen" element.
    /// </summary>
    public static readonly FeedRules VideoFeeds = new([
        FeedPicture.MediaGroup, FeedPicture.Enclosure, FeedPicture.MediaEnclosure, FeedPicture.MediaThumbnail, FeedPicture.Imagen]);

    // The featured video each tab showed last: when the channel's first thumbnail does not come, it stays.
    private readonly Dictionary<int, VideoData> featured = [];

    // Each tab reads its own owner's channel. Thumbnails are fetched afresh every time, one at a time, and never kept. Only the
    // channel's first video may be featured; any other video whose thumbnail does not come gets no row.
    private async Task LoadChannel(int t, CancellationToken cancel)
    {
        var (tab, list) = videoTabs[t];
        list.ShowLoading();
        if (tab.Link is null)
        {
            list.SetItems([]);
            return;
        }
        var feed = await Feeds.Read(ctx!.Backend, tab.Link, "", VideoFeeds, cancel);
        if (cancel.IsCancellationRequested) return;
        if (feed.Failed)
        {
            list.ShowFailed();
            return;
        }
        var videos = MediaRules.ChannelVideos(feed.Value);
        // The thumbnails are asked one at a time, in feed order.
        var thumbnails = new List<Bitmap?>();
        foreach (var video in videos)
        {
            thumbnails.Add(MediaRules.Playable(video) ? await Thumbnail(video.media!, cancel) : null);
            if (cancel.IsCancellationRequested) return;
        }
        if (videos.Count > 0 && thumbnails[0] is { } first) featured[t] = new VideoData(videos[0].link, videos[0].title, first, First: true);
        var rows = new List<object>();
        if (featured.TryGetValue(t, out var shown)) rows.Add(shown);
        for (var i = 1; i < videos.Count; i++)
            if (thumbnails[i] is { } picture) rows.Add(new VideoData(videos[i].link, videos[i].title, picture, First: false));
        list.SetItems(rows);
    }

    private async Task<Bitmap?> Thumbnail(string url, CancellationToken cancel)
    {
        var bytes = await ctx!.Backend.GetUrl(url).Bytes(cancel);
        return bytes.Failed ? null : await Task.Run(() => PictureCache.Decode(bytes.Value, 480), CancellationToken.None);
    }
}
