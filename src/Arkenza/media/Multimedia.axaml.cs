using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Interactivity;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Media;

/// <summary>
/// The media screen: the photo galleries of the town hall and the agents (albums, an album's photos, one photo
/// zoomed), their video channels, and the form that sends photos and videos by mail. The hub chooses the mode;
/// Escape and the back button close the innermost view: the viewer, the album, the file browser. On the form the
/// back button shows the list again when the form was opened here, while Escape always leaves for the home screen.
/// </summary>
public sealed partial class Multimedia : UserControl, IHubScreen
{
    private const int CoverWidth = 320;

    private readonly MediaContext? ctx;
    private readonly List<(MediaTab Tab, PagedList List, GalleryState State)> photoTabs = [];
    private readonly List<(MediaTab Tab, PagedList List)> videoTabs = [];
    private readonly LatestLoad photoLoad = new(), videoLoad = new();
    // "More" and a tab's retry join the mode's opening: a newer opening drops them too.
    private LatestLoad.Ticket photos, videos;
    private IDisposable? albumLayer, viewerLayer, formLayer, browserLayer;
    private Avalonia.Vector albumScroll;
    private int listaActivada;

    /// <summary>The video files the form's browser offers.</summary>
    public static BrowseFor Videos { get; } = new("lblExplorador", "lblTiposVideo", "lblCarpetaVacia",
        [.. MediaRules.extensions.Select(e => "." + e)], Material.Icons.MaterialIconKind.FilmstripBox);

    public Multimedia()
    {
        InitializeComponent();
        fileBrowser.Offers = Videos;
        photos = photoLoad.Start();
        videos = videoLoad.Start();
        LoadPhotosCommand = new AsyncRelayCommand(async () =>
        {
            var mine = photos = photoLoad.Start();
            // The accounts are looked up one after the other; each tab's albums are asked as soon as its account is known.
            var lists = new List<Task>();
            for (var t = 0; t < photoTabs.Count; t++) lists.Add(await FindAccount(t, mine.Token));
            await Task.WhenAll(lists);
        });
        LoadVideosCommand = new AsyncRelayCommand(async () =>
        {
            var mine = videos = videoLoad.Start();
            // Every tab drops its rows at once; the channels are then read in tab order, one after the other.
            foreach (var (_, list) in videoTabs) list.ShowLoading();
            for (var t = 0; t < videoTabs.Count && !mine.Token.IsCancellationRequested; t++) await LoadChannel(t, mine.Token);
        });
    }

    public Multimedia(MediaContext ctx) : this()
    {
        this.ctx = ctx;
        panelAlbum = Replace(panelAlbum, new AlbumView(ctx) { Name = "panelAlbum", IsVisible = false });
        subirMultimedia = Replace(subirMultimedia, new SubmitForm(ctx) { Name = "subirMultimedia", IsVisible = false });
        subirMultimedia.PickVideo = PickVideo;
        subirMultimedia.Sent += AfterSend;
        imagenCompleta.CloseRequested += CloseViewer;
        AddHandler(MediaTile.OpenEvent, (_, e) =>
        {
            switch ((e.Source as Control)?.DataContext)
            {
                case AlbumTileData album: OpenAlbum(album); break;
                case PhotoTileData photo: OpenPhoto(photo); break;
                // The link opens as the feed gave it.
                case VideoData video: ctx.Hub.OpenLink(video.Link); break;
            }
        });
        BuildTabs();
    }

    // The named views of the layout stand in until the screen has its context; they are replaced in place.
    private T Replace<T>(T old, T made) where T : Control
    {
        var panel = (Panel)old.Parent!;
        panel.Children[panel.Children.IndexOf(old)] = made;
        return made;
    }

    /// <summary>The page state of each gallery tab.</summary>
    private sealed class GalleryState
    {
        public string Nsid = "";
        public int Page;
    }

    public IReadOnlyList<MediaTab> PhotoTabs => [.. photoTabs.Select(t => t.Tab)];

    public IReadOnlyList<MediaTab> VideoTabs => [.. videoTabs.Select(t => t.Tab)];

    public IReadOnlyList<PagedList> PhotoLists => [.. photoTabs.Select(t => t.List)];

    public IReadOnlyList<PagedList> VideoLists => [.. videoTabs.Select(t => t.List)];

    public ScrollSnapRect2 PhotoPager => containerAgentesMultimediaFotos;

    public ScrollSnapRect2 VideoPager => containerAgentesMultimediaVideos;

    public AlbumView Album => panelAlbum;

    public PhotoViewer Viewer => imagenCompleta;

    public SubmitForm Form => subirMultimedia;

    public FileBrowser Browser => fileBrowser;

    /// <summary>
    /// Reads every gallery afresh from its first page; an opening of the photos meanwhile wins. Whoever needs to
    /// wait for the galleries awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadPhotosCommand { get; }

    /// <summary>Reads every video channel afresh; an opening of the videos meanwhile wins.</summary>
    public IAsyncRelayCommand LoadVideosCommand { get; }

    // The tabs follow the session and are built once, as the hub keeps the screen for the whole run.
    private void BuildTabs()
    {
        foreach (var tab in MediaRules.PhotoTabs(ctx!.User))
        {
            var list = new PagedList
            {
                Columns = 2,
                PageSize = 1000,
                EmptyKey = "lblSinAlbumes",
                FailedKey = "lblErrorAlbumes",
                ItemTemplate = new FuncDataTemplate<AlbumTileData>((_, _) => new AlbumTile()),
            };
            var state = new GalleryState();
            var index = photoTabs.Count;
            list.MoreRequested += (_, _) => LoadAlbumPage(index, state.Page + 1, photos.Token).Forget();
            list.RetryRequested += (_, _) => LoadGallery(index, photos.Token).Forget();
            photoTabs.Add((tab, list, state));
            containerAgentesMultimediaFotos.AddPage(tab.Owner.Title, list);
        }
        foreach (var tab in MediaRules.VideoTabs(ctx.User))
        {
            var list = new PagedList
            {
                PageSize = 1000,
                EmptyKey = "lblSinVideos",
                FailedKey = "lblErrorVideos",
                ItemTemplate = new FuncDataTemplate<VideoData>((_, _) => new VideoRow()),
            };
            var index = videoTabs.Count;
            list.RetryRequested += (_, _) => LoadChannel(index, videos.Token).Forget();
            videoTabs.Add((tab, list));
            containerAgentesMultimediaVideos.AddPage(tab.Owner.Title, list);
        }
        sinGalerias.IsVisible = photoTabs.Count == 0;
        sinCanales.IsVisible = videoTabs.Count == 0;
    }

    public void Opened(Opening opening)
    {
        switch (opening.Button)
        {
            case "bYoutube":
                ShowVideos();
                break;
            case "bFlickr":
                ShowPhotos();
                break;
            case "bSubir":
                ShowList(photos: true);
                // The guest meets the registration prompt in place of the form, over galleries that ask for nothing.
                if (!ctx!.Hub.IsGuest) OpenForm(fromHere: false);
                else foreach (var (_, list, _) in photoTabs) list.Clear();
                break;
        }
    }

    /// <summary>Back to a list, closing the album, the viewer, the form and the browser without their layers.</summary>
    private void ShowList(bool photos)
    {
        CloseBrowser();
        CloseViewer();
        CloseAlbum();
        CloseForm();
        listaFotos.IsVisible = photos;
        listaVideos.IsVisible = !photos;
        bSubir.IsVisible = true;
    }

    /// <summary>The photo mode: every gallery is read afresh, from its first page.</summary>
    public void ShowPhotos()
    {
        ShowList(photos: true);
        containerAgentesMultimediaFotos.SetPage(0);
        LoadPhotosCommand.ExecuteAsync(null).Forget();
    }

    /// <summary>The video mode: every channel is read afresh.</summary>
    public void ShowVideos()
    {
        ShowList(photos: false);
        containerAgentesMultimediaVideos.SetPage(0);
        LoadVideosCommand.ExecuteAsync(null).Forget();
    }

    // ---- Galleries -------------------------------------------------------------------------------------

    private async Task LoadGallery(int t, CancellationToken cancel) => await await FindAccount(t, cancel);

    /// <summary>
    /// Looks up the tab's owner's account and starts its first album page, handed back unawaited; without an
    /// account, or when the service fails, the tab stays empty or failed.
    /// </summary>
    private async Task<Task> FindAccount(int t, CancellationToken cancel)
    {
        var (tab, list, state) = photoTabs[t];
        list.ShowLoading();
        state.Page = 0;
        state.Nsid = "";
        if (tab.Link is null)
        {
            list.SetItems([]);
            return Task.CompletedTask;
        }
        var account = await ctx!.Api.FindByEmail(tab.Link, cancel);
        if (cancel.IsCancellationRequested) return Task.CompletedTask;
        if (account.Failed)
        {
            list.ShowFailed();
            return Task.CompletedTask;
        }
        if (account.Value.user?.nsid is not { Length: > 0 } nsid)
        {
            list.SetItems([]);
            return Task.CompletedTask;
        }
        state.Nsid = nsid;
        return LoadAlbumPage(t, 1, cancel);
    }

    private async Task LoadAlbumPage(int t, int page, CancellationToken cancel)
    {
        var (_, list, state) = photoTabs[t];
        var answer = await ctx!.Api.Albums(state.Nsid, page, cancel);
        if (cancel.IsCancellationRequested) return;
        if (answer.Failed || answer.Value.photosets is not { photoset: { } albums } sets)
        {
            if (page == 1)
            {
                if (answer.Failed) list.ShowFailed();
                else list.SetItems([]);
                return;
            }
            list.AppendItems([], hasMore: true);
            ctx.Hub.Notice(ctx.Hub.Texts["lblErrorAlbumes"]);
            return;
        }
        var shown = albums.Take(MediaRules.TilesOnPage(sets.total, page)).ToList();
        // The tiles are made one after another: each cover is looked up, and its picture fetched (or read from the
        // cache), once the tile before has its own; an album without a cover gets no tile. Each tile shows as soon
        // as its cover is in, so a page does not wait for its last album; "more" is offered once the page is whole.
        var added = 0;
        foreach (var album in shown)
        {
            var sizes = await ctx.Api.Sizes(album.primary, cancel);
            if (cancel.IsCancellationRequested) return;
            if (sizes.Failed || MediaRules.Cover(sizes.Value) is not { } cover) continue;
            // Counted as a request until the tile has it, decoding included, so the chain of covers never looks
            // finished between one album and the next.
            var picture = await ctx.Backend.Track(() => ctx.Photo(cover, CoverWidth)(cancel));
            if (cancel.IsCancellationRequested) return;
            var tile = new AlbumTileData(t, album.id, album.title._content, _ => Task.FromResult(picture));
            if (page == 1 && added == 0) list.SetItems([tile]);
            else list.AppendItems([tile], hasMore: false);
            added++;
        }
        state.Page = page;
        var more = MediaRules.HasMore(page, sets.pages);
        if (added > 0) list.HasMore = more;
        else if (page == 1) list.SetItems([], more);
        else list.AppendItems([], more);
    }

    private void OpenAlbum(AlbumTileData album)
    {
        panelAlbum.IsVisible = true;
        listaFotos.IsVisible = false;
        bSubir.IsVisible = false;
        panelAlbum.Open(album.Id, album.Title);
        albumLayer?.Dispose();
        albumLayer = ctx!.Hub.Back.Push("album", CloseAlbum);
    }

    private void CloseAlbum()
    {
        CloseViewer();
        albumLayer?.Dispose();
        albumLayer = null;
        if (!panelAlbum.IsVisible) return;
        panelAlbum.Close();
        panelAlbum.IsVisible = false;
        listaFotos.IsVisible = true;
        bSubir.IsVisible = true;
    }

    private void OpenPhoto(PhotoTileData photo)
    {
        albumScroll = panelAlbum.Scroll.Offset;
        imagenCompleta.IsVisible = true;
        panelAlbum.IsVisible = false;
        imagenCompleta.Show(ctx!.Photo(photo.Url, 0));
        viewerLayer?.Dispose();
        viewerLayer = ctx.Hub.Back.Push("photo", CloseViewer);
    }

    private void CloseViewer()
    {
        viewerLayer?.Dispose();
        viewerLayer = null;
        if (!imagenCompleta.IsVisible) return;
        imagenCompleta.Stop();
        imagenCompleta.IsVisible = false;
        panelAlbum.IsVisible = true;
        // Back where the album was scrolled when the photo opened.
        panelAlbum.Scroll.Offset = albumScroll;
    }

    // ---- The form ---------------------------------------------------------------------------------------

    private void OnSubmit(object? sender, RoutedEventArgs e)
    {
        if (ctx!.Hub.IsGuest)
        {
            ctx.Hub.ShowRegistrationPrompt();
            return;
        }
        OpenForm(fromHere: true);
    }

    /// <summary>
    /// Opens the form over the list. Opened here, the back button closes it and shows the list again; opened from
    /// the home screen, it leaves the screen. Escape on the form leaves the screen either way.
    /// </summary>
    private void OpenForm(bool fromHere)
    {
        listaActivada = listaVideos.IsVisible ? 1 : 0;
        subirMultimedia.onclickSubir(keepMessage: fromHere);
        subirMultimedia.IsVisible = true;
        listaFotos.IsVisible = listaVideos.IsVisible = bSubir.IsVisible = false;
        formLayer?.Dispose();
        formLayer = fromHere ? ctx!.Hub.Back.Push("form", () => { CloseForm(); ShowListAgain(); }, ctx.Hub.GoHome) : null;
    }

    // After a send the screen is reset under the form, which opens again empty: from then on Back leaves the
    // screen, and the list behind the form is the photo list.
    private void AfterSend()
    {
        formLayer?.Dispose();
        formLayer = null;
        listaActivada = 0;
    }

    private void CloseForm()
    {
        CloseBrowser();
        formLayer?.Dispose();
        formLayer = null;
        subirMultimedia.IsVisible = false;
    }

    private void ShowListAgain()
    {
        listaFotos.IsVisible = listaActivada == 0;
        listaVideos.IsVisible = listaActivada == 1;
        bSubir.IsVisible = true;
    }

    private async Task<string?> PickVideo()
    {
        fileBrowser.IsVisible = true;
        browserLayer?.Dispose();
        browserLayer = ctx!.Hub.Back.Push("file browser", fileBrowser.Cancel);
        var picked = await fileBrowser.Pick(ctx.HomeFolder, ctx.User.idioma);
        CloseBrowser();
        return picked;
    }

    private void CloseBrowser()
    {
        browserLayer?.Dispose();
        browserLayer = null;
        if (!fileBrowser.IsVisible) return;
        fileBrowser.IsVisible = false;
        fileBrowser.Cancel();
    }
}
