using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media;
using Avalonia.Media.Imaging;

namespace Arkenza.News;

/// <summary>A shown row of a news or RSS tab, whose picture arrives after it.</summary>
public abstract class PictureRow(int page)
{
    /// <summary>Where the row's picture comes from; null for a row without one.</summary>
    public PictureSource? Source { get; init; }

    /// <summary>The row's own picture once loaded (its article shows it); null until then, and for a row without one.</summary>
    public Bitmap? Picture => Source?.Picture;

    public bool HasPicture => Picture is not null;

    /// <summary>
    /// Frees the decoded pictures of <paramref name="rows"/> but one that <paramref name="open"/> shows or zooms: a
    /// hidden list reads its rows afresh at its next opening, so what they hold is only memory until then.
    /// </summary>
    public static void Release(IEnumerable<PictureRow> rows, Avalonia.Controls.Control? open)
    {
        var article = open as ArticleView;
        bool Shown(Bitmap picture) => article is not null && (ReferenceEquals(article.Picture.Source, picture) || ReferenceEquals(article.ZoomPicture.Source, picture));
        foreach (var row in rows) row.Source?.Release(Shown);
    }

    /// <summary>The row's button name: "bNoticia-" or "bRSS-", its index, its tab, its kind and its agent code.</summary>
    public string Name { get; init; } = "";

    /// <summary>The row's place in its tab's whole list.</summary>
    public int Index { get; init; }

    public string Title { get; init; } = "";

    /// <summary>The tab the row was loaded into.</summary>
    public int Page { get; } = page;

    public string Summary { get; init; } = "";

    public string Date { get; init; } = "";

    public string Publisher { get; init; } = "";

    public bool ShowPublisher { get; init; }

    public string Category { get; init; } = "";

    public bool HasCategory => Category.Length > 0;

    /// <summary>
    /// Shows and leads to just what <paramref name="other"/> does: the same texts in the same place, from the same
    /// item. The picture comes from the item, so the kept row keeps its own, unless it never arrived: a row made
    /// afresh tries it again.
    /// </summary>
    public bool SameAs(PictureRow other) =>
        GetType() == other.GetType() && Name == other.Name && Index == other.Index && Page == other.Page && Title == other.Title
        && Summary == other.Summary && Date == other.Date && Publisher == other.Publisher && ShowPublisher == other.ShowPublisher
        && Category == other.Category && (Source is null ? other.Source is null : other.Source is not null && Source.Lasting) && SameItem(other);

    protected abstract bool SameItem(PictureRow other);
}

/// <summary>A news item as its row shows it.</summary>
public sealed class NewsRowData(ItemNoticia item, int page) : PictureRow(page)
{
    public ItemNoticia Item { get; } = item;

    /// <summary>The category bar's colour; null for no bar.</summary>
    public IBrush? CategoryColour { get; init; }

    /// <summary>The item's text as rich-text markup, formatting kept, without links.</summary>
    public string Body { get; init; } = "";

    /// <summary>The viewer may edit this item.</summary>
    public bool Editable { get; init; }

    protected override bool SameItem(PictureRow other) =>
        other is NewsRowData news && Body == news.Body && Editable == news.Editable
        && (CategoryColour as ISolidColorBrush)?.Color == (news.CategoryColour as ISolidColorBrush)?.Color
        && KeptRows.SameFields(Item, news.Item);
}

/// <summary>A feed entry as its row shows it.</summary>
public sealed class RssRowData(items entry, int page) : PictureRow(page)
{
    public items Entry { get; } = entry;

    public bool TownHall => Entry.udalaNotAgente != "1";

    /// <summary>The date its entry shows: the row's, or when it was read for an entry without one.</summary>
    public string EntryDate { get; init; } = "";

    protected override bool SameItem(PictureRow other) =>
        other is RssRowData rss && EntryDate == rss.EntryDate && KeptRows.SameFields(Entry, rss.Entry);
}
