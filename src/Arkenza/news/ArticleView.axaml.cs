using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Avalonia.Threading;

namespace Arkenza.News;

/// <summary>What the article view shows, from a news item or a feed entry.</summary>
public sealed record Article
{
    public string Title { get; init; } = "";
    /// <summary>Beside the category: the date, or the publisher in unified mode.</summary>
    public string Header { get; init; } = "";
    /// <summary>The date above the text in unified mode; "" otherwise.</summary>
    public string DateLine { get; init; } = "";
    public string Category { get; init; } = "";
    public IBrush? CategoryColour { get; init; }
    /// <summary>Rich-text markup.</summary>
    public string Body { get; init; } = "";
    public string Link { get; init; } = "";
    public string LinkName { get; init; } = "";
    /// <summary>The item's code when the viewer may edit it.</summary>
    public string? EditCode { get; init; }
    public Bitmap? Picture { get; init; }
    public Func<Task<Bitmap?>>? FullPicture { get; init; }
}

/// <summary>One news item, category, date or publisher, title, the text with its links, the link button.</summary>
public sealed partial class ArticleView : UserControl
{
    private readonly NewsContext context;
    private string link = "";
    private string code = "";
    private Bitmap? full;

    public ArticleView() : this(null!)
    {
    }

    public ArticleView(NewsContext context)
    {
        this.context = context;
        InitializeComponent();
        if (context is not null) Body.OpenLink = context.Hub.OpenLink;
    }

    /// <summary>The edit button was pressed for the item of that code.</summary>
    public event Action<string>? EditRequested;

    public void Show(Article article)
    {
        Titulo.Text = article.Title;
        DateOrPublisher.Text = article.Header;
        Fecha.Text = article.DateLine;
        Fecha.IsVisible = article.DateLine.Length > 0;
        Category.Text = article.Category;
        CategoryBox.IsVisible = article.Category.Length > 0;
        CategoryColour.Background = article.CategoryColour ?? Brushes.Transparent;
        CategoryColour.IsVisible = article.CategoryColour is not null;
        Body.Markup = article.Body;
        link = article.Link.Trim();
        bLinkNoticias.IsVisible = link.Length > 0;
        AutomationProperties.SetAutomationId(bLinkNoticias, article.LinkName);
        code = article.EditCode ?? "";
        bEditarNoticia.IsVisible = article.EditCode is not null;
        AutomationProperties.SetAutomationId(bEditarNoticia, "bEditarNoticia-" + code);
        Picture.Source = article.Picture;
        bImagen.IsVisible = article.Picture is not null;
        if (article.FullPicture is { } load) LoadFull(load).Forget();
    }

    private async Task LoadFull(Func<Task<Bitmap?>> load)
    {
        var picture = await load();
        Dispatcher.UIThread.Post(() =>
        {
            if (picture is null) return;
            full = picture;
            Picture.Source = picture;
            bImagen.IsVisible = true;
        });
    }

    private void OnLink(object? sender, RoutedEventArgs e)
    {
        if (!context.Hub.OpenLink(link)) context.Hub.Notice(context.Texts["newsLinkRefused"]);
    }

    private void OnEdit(object? sender, RoutedEventArgs e) => EditRequested?.Invoke(code);

    private IDisposable? zoomLayer;

    private void OnPicture(object? sender, RoutedEventArgs e)
    {
        if ((full ?? Picture.Source as Bitmap) is not { } picture) return;
        ZoomPicture.Source = picture;
        Zoom.Reset();
        ZoomLayer.IsVisible = true;
        zoomLayer = context.Hub.Back.Push("news-zoom", CloseZoom);
        Zoom.Focus();
    }

    private void OnCloseZoom(object? sender, RoutedEventArgs e) => CloseZoom();

    /// <summary>Closes the picture zoom; the article stays.</summary>
    public void CloseZoom()
    {
        zoomLayer?.Dispose();
        zoomLayer = null;
        ZoomLayer.IsVisible = false;
        Zoom.Reset();
    }
}
