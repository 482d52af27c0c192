using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Media;

/// <summary>
/// One album's photos, 20 a page from the service, three to a row; "more" is offered while pages remain.
/// Each opening starts at page 1, and a newer opening drops the pages of the one before.
/// </summary>
public sealed partial class AlbumView : UserControl
{
    private readonly MediaContext? ctx;
    private readonly LatestLoad loads = new();
    private LatestLoad.Ticket current;
    private int page;
    private string albumId = "";

    public AlbumView()
    {
        InitializeComponent();
        current = loads.Start();
        LoadCommand = new AsyncRelayCommand<int>(n => LoadPage(n, current));
        gridFotosAlbum.ItemTemplate = new FuncDataTemplate<PhotoTileData>((_, _) => new PhotoTile());
        gridFotosAlbum.MoreRequested += (_, _) => LoadCommand.ExecuteAsync(page + 1).Forget();
        gridFotosAlbum.RetryRequested += (_, _) => Open(albumId, lblTituloAlbum.Text ?? "");
    }

    public AlbumView(MediaContext ctx) : this() => this.ctx = ctx;

    /// <summary>The page received last; 0 before any.</summary>
    public int Page => page;

    public string AlbumId => albumId;

    /// <summary>
    /// Reads page n of the open album, as its opening and "more" do; the pages join the opening, which a newer one
    /// drops. Whoever needs to wait for the last page awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand<int> LoadCommand { get; }

    public ScrollViewer Scroll => gridFotosAlbum.Scroll;

    public Ui.PagedList Photos => gridFotosAlbum;

    public void Open(string id, string title)
    {
        Close();
        albumId = id;
        lblTituloAlbum.Text = title;
        gridFotosAlbum.ShowLoading();
        current = loads.Start();
        LoadCommand.ExecuteAsync(1).Forget();
    }

    /// <summary>Drops the album's photos and any page on its way.</summary>
    public void Close()
    {
        loads.Cancel();
        page = 0;
        gridFotosAlbum.SetItems([]);
    }

    // A page asked for by "more" joins the album's opening: a newer opening or a close drops it too.
    private async Task LoadPage(int n, LatestLoad.Ticket load)
    {
        if (ctx is null) return;
        var answer = await ctx.Api.AlbumPhotos(albumId, n, load.Token);
        if (!load.IsCurrent) return;
        if (answer.Failed || answer.Value.photoset is not { } set)
        {
            if (n == 1) gridFotosAlbum.ShowFailed();
            else
            {
                gridFotosAlbum.AppendItems([], hasMore: true);
                ctx.Hub.Notice(ctx.Hub.Texts["lblErrorFotosAlbum"]);
            }
            return;
        }
        page = n;
        var tiles = set.photo
            .Select(p => (Photo: p, Url: MediaRules.PhotoAddress(p)))
            .Where(p => p.Url is not null)
            .Select(p => new PhotoTileData(p.Photo.id, p.Url!, p.Photo.title, ctx.Photo(p.Url!, 360)))
            .ToList();
        var more = MediaRules.HasMore(n, set.pages);
        if (n == 1) gridFotosAlbum.SetItems(tiles, more);
        else gridFotosAlbum.AppendItems(tiles, more);
    }
}
