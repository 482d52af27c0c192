using Arkenza.Wire;
using Avalonia.Media.Imaging;

namespace Arkenza.Social;

/// <summary>A Facebook post as its row shows it.</summary>
public sealed class FacebookPostData
{
    public required string Name { get; init; }
    public required string Link { get; init; }
    public required string Text { get; init; }
    public required string Date { get; init; }
    public bool HasDate => Date.Length > 0;

    /// <summary>An entry without a description shows its picture and date alone.</summary>
    public bool HasText => Text.Length > 0;

    public bool HasCaption => HasDate || HasText;

    /// <summary>The picture, or null for the default one.</summary>
    public Func<CancellationToken, Task<Bitmap?>>? Picture { get; init; }
}

/// <summary>A tweet row: the author's picture and the text as received; no name, date or count.</summary>
public sealed class TweetRowData
{
    public required string Name { get; init; }
    public required HomeTimelineTwitterData Tweet { get; init; }
    public string Text => Tweet.tweetText;
    public Func<CancellationToken, Task<Bitmap?>>? Picture { get; init; }
}

/// <summary>An Instagram card: the picture and at most 85 characters of text.</summary>
public sealed class InstagramCardData
{
    public required string Name { get; init; }
    public required items Entry { get; init; }
    public required string Text { get; init; }
    public bool HasText => Text.Length > 0;
    public Func<CancellationToken, Task<Bitmap?>>? Picture { get; init; }
}
