using System.Collections.Specialized;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Social;

/// <summary>
/// The Instagram screen: one tab per account, each read from its own owner's feed at every opening and shown six
/// cards at a time. Card pictures come from the post's page; a broken feed empties only its own tab.
/// </summary>
public sealed partial class Instagram : UserControl, IHubScreen
{
    public const int cantidad = 6;

    /// <summary>How long a later opening keeps the wait panel up once its feeds are read.</summary>
    public static readonly TimeSpan WaitAfterLoad = TimeSpan.FromSeconds(1.9);
    private const int PictureWidth = 800;

    private readonly SocialContext context = null!;
    private readonly List<(SocialTab Tab, PagedList List)> tabs = [];

    public Instagram()
    {
        InitializeComponent();
        LoadCommand = new AsyncRelayCommand(ReadTabs);
    }

    public Instagram(SocialContext context) : this()
    {
        this.context = context;
        foreach (var tab in SocialRules.Tabs(context.User, Network.Instagram))
        {
            var list = new PagedList
            {
                Name = "ListaInstagram",
                PageSize = cantidad,
                EmptyKey = "socialEmpty",
                FailedKey = "socialFailed",
                ItemTemplate = new FuncDataTemplate<InstagramCardData>((card, _) => Card(card)),
            };
            list.RetryRequested += (_, _) => LoadInstagram().Forget();
            // A single card left over joins the page before it.
            ((INotifyCollectionChanged)list.Shown).CollectionChanged += (_, _) =>
            {
                if (list.Items.Count - list.Shown.Count == 1) list.ShowMore();
            };
            tabs.Add((tab, list));
            listaVerticalHorizontalInsta.AddPage(tab.Source.Title, list);
        }
    }

    public IReadOnlyList<PagedList> Tabs => [.. tabs.Select(t => t.List)];

    public ScrollSnapRect2 Pager => listaVerticalHorizontalInsta;

    /// <summary>
    /// Reads every tab's feed again; each list drops the answer of an earlier load. Every load of the screen runs
    /// through it, so whoever needs to wait for the last one awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadCommand { get; }

    /// <summary>
    /// The first opening fills the tabs in view; a later one reads them under the full-screen wait panel, which stays
    /// until <see cref="WaitAfterLoad"/> after the load.
    /// </summary>
    public void Opened(Opening opening)
    {
        if (opening.First) LoadInstagram().Forget();
        else context.Hub.WhileWaiting(LoadAndLinger()).Forget();
    }

    private async Task<bool> LoadAndLinger()
    {
        await LoadInstagram();
        await Task.Delay(WaitAfterLoad, context.Time);
        return true;
    }

    /// <summary>Reads every tab's feed again; each list drops the answer of an earlier load.</summary>
    public Task LoadInstagram() => LoadCommand.ExecuteAsync(null);

    // The feeds are read in tab order, each once the one before has come back and its first page is built; a tab
    // keeps its cards until its turn.
    private async Task ReadTabs()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            var (tab, list) = tabs[i];
            var at = i;
            await list.Load(cancel => Cards(tab, at, cancel));
        }
    }

    private async Task<IReadOnlyList<object>?> Cards(SocialTab tab, int i, CancellationToken cancel)
    {
        if (tab.Account is not { } account) return [];
        var read = await Feeds.Read(context.Backend, account.link, account.nombreAgente, SocialRules.Instagram, cancel);
        if (read.Failed) return null;
        return [.. read.Value.item.Select((entry, n) => (object)new InstagramCardData
        {
            Name = $"bInstagramItem-{i}-{n}",
            Entry = entry,
            Text = SocialRules.CardText(SocialRules.PostText(entry.description)),
            Picture = CardPicture(entry),
        })];
    }

    // The feed's address only names the file; the picture itself comes from the post's page.
    private Func<CancellationToken, Task<Avalonia.Media.Imaging.Bitmap?>>? CardPicture(items entry)
    {
        if (string.IsNullOrEmpty(entry.media)) return null;
        var name = SocialRules.InstagramCacheName(entry.media, entry.pubDate);
        var address = SocialRules.InstagramPicture(entry.link);
        return cancel => context.Picture(address, name, PictureWidth, cancel);
    }

    private Button Card(InstagramCardData card)
    {
        var button = new Button { Classes = { "post" }, Content = new InstagramCard { DataContext = card } };
        AutomationProperties.SetAutomationId(button, card.Name);
        AutomationProperties.SetName(button, card.Text.Length > 0 ? card.Text : card.Entry.title);
        button.Click += (_, _) => context.Hub.OpenLink(card.Entry.link);
        return button;
    }
}
