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

    // Each tab reads its own owner's channel. Thumbnails are fetched afresh every time and never kept; a video
    // whose thumbnail does not come gets no row.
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
        var videos = MediaRules.ShownVideos(feed.Value);
        var thumbnails = await Task.WhenAll(videos.Select(v => Thumbnail(v.media!, cancel)));
        if (cancel.IsCancellationRequested) return;
        var rows = new List<object>();
        for (var i = 0; i < videos.Count; i++)
            if (thumbnails[i] is { } picture) rows.Add(new VideoData(videos[i].link, videos[i].title, picture, First: rows.Count == 0));
        list.SetItems(rows);
    }

    private async Task<Bitmap?> Thumbnail(string url, CancellationToken cancel)
    {
        var bytes = await ctx!.Backend.GetUrl(url).Bytes(cancel);
        return bytes.Failed ? null : await Task.Run(() => PictureCache.Decode(bytes.Value, 480), CancellationToken.None);
    }
}
