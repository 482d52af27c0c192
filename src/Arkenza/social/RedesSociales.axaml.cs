using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Social;

/// <summary>
/// The Facebook and Twitter panel: one page each, one tab per account. Facebook posts are read from each page's
/// feed at every opening from home; Twitter is set up once, logging in first when the token settings are empty.
/// </summary>
public sealed partial class RedesSociales : UserControl, IHubScreen
{
    private const int PictureWidth = 720;

    /// <summary>How long a later opening of the Twitter page from home keeps the wait panel up.</summary>
    public static readonly TimeSpan TwitterWait = TimeSpan.FromSeconds(2.5);

    private readonly SocialContext context = null!;
    private readonly List<(SocialTab Tab, PagedList List)> facebook = [];
    private readonly List<(SocialTab Tab, TwitterTab View)> twitter = [];
    private readonly LatestLoad facebookLoads = new();
    private bool facebookLoaded;
    private bool twitterSetUp;

    public RedesSociales()
    {
        InitializeComponent();
        LoadFacebookCommand = new AsyncRelayCommand(ReadFacebook);
        LoadTwitterCommand = new AsyncRelayCommand(ReadTwitter);
    }

    public RedesSociales(SocialContext context) : this()
    {
        this.context = context;
        // The tabs are fixed for the run, as the login gave the accounts.
        foreach (var tab in SocialRules.Tabs(context.User, Network.Facebook))
        {
            var list = new PagedList
            {
                Name = "ListaFacebook",
                PageSize = int.MaxValue,
                EmptyKey = "socialEmpty",
                FailedKey = "socialFailed",
                ItemTemplate = new FuncDataTemplate<FacebookPostData>((post, _) => Post(post)),
            };
            list.RetryRequested += (_, _) => LoadFacebook().Forget();
            facebook.Add((tab, list));
            PagerFacebook.AddPage(tab.Source.Title, list);
        }
        var t = 0;
        foreach (var tab in SocialRules.Tabs(context.User, Network.Twitter))
        {
            var view = new TwitterTab(context, t++);
            twitter.Add((tab, view));
            PagerTwitter.AddPage(tab.Source.Title, view);
        }
        bFacebook.Click += (_, _) => Switch(Network.Facebook);
        bTwitter.Click += (_, _) => Switch(Network.Twitter);
    }

    public IReadOnlyList<PagedList> FacebookTabs => [.. facebook.Select(f => f.List)];

    public IReadOnlyList<TwitterTab> TwitterTabs => [.. twitter.Select(t => t.View)];

    public ScrollSnapRect2 FacebookPager => PagerFacebook;

    /// <summary>The page shown: Facebook or Twitter.</summary>
    public Network Shown { get; private set; } = Network.Facebook;

    /// <summary>
    /// Reads every Facebook tab's feed again; a load started meanwhile wins. Every Facebook load runs through it, so
    /// whoever needs to wait for the last one awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadFacebookCommand { get; }

    /// <summary>
    /// Sets Twitter up the first time, and later reads again the tabs whose read failed; while it runs, an
    /// opening of the page adds no other load.
    /// </summary>
    public IAsyncRelayCommand LoadTwitterCommand { get; }

    /// <summary>
    /// From home: "bTwitter" shows Twitter (set up once), anything else Facebook, whose posts are read again. After
    /// the first opening, the full-screen wait panel covers Facebook's load until it ends, and Twitter for
    /// <see cref="TwitterWait"/>.
    /// </summary>
    public void Opened(Opening opening)
    {
        if (opening.Button == "bTwitter")
        {
            ShowPage(Network.Twitter);
            SetUpTwitter();
            if (!opening.First) context.Hub.WhileWaiting(Delay(TwitterWait)).Forget();
        }
        else
        {
            ShowPage(Network.Facebook);
            var load = LoadFacebook();
            if (opening.First) load.Forget();
            else context.Hub.WhileWaiting(Done(load)).Forget();
        }
    }

    private async Task<bool> Delay(TimeSpan time)
    {
        await Task.Delay(time, context.Time);
        return true;
    }

    private static async Task<bool> Done(Task load)
    {
        await load;
        return true;
    }

    // The panel's own buttons switch pages; the first switch to a page that never loaded loads it.
    private void Switch(Network page)
    {
        ShowPage(page);
        if (page == Network.Twitter) SetUpTwitter();
        else if (!facebookLoaded) LoadFacebook().Forget();
    }

    private void ShowPage(Network page)
    {
        Shown = page;
        PagerFacebook.IsVisible = page == Network.Facebook;
        PagerTwitter.IsVisible = page == Network.Twitter;
        bFacebook.Classes.Set("selected", page == Network.Facebook);
        bTwitter.Classes.Set("selected", page == Network.Twitter);
        PagerFacebook.SetPage(0);
        PagerTwitter.SetPage(0);
    }

    // ---- Facebook ----

    /// <summary>Reads every tab's feed again; a newer load cancels this one.</summary>
    public Task LoadFacebook() => LoadFacebookCommand.ExecuteAsync(null);

    private async Task ReadFacebook()
    {
        var mine = facebookLoads.Start();
        facebookLoaded = true;
        // The pages are read in tab order, each once the one before has come back; a tab keeps its posts until
        // its turn. A newer load takes over from the tab it reaches, and each list drops the older answer.
        for (var t = 0; t < facebook.Count && mine.IsCurrent; t++)
        {
            var (tab, list) = facebook[t];
            var at = t;
            await list.Load(cancel => Posts(tab, at, cancel));
        }
    }

    private async Task<IReadOnlyList<object>?> Posts(SocialTab tab, int t, CancellationToken cancel)
    {
        // A town-hall tab without a page of its own stays empty.
        if (tab.Account is not { } account) return [];
        var read = await Feeds.Read(context.Backend, account.link, SocialRules.FeedLabel(account, context.User.idioma), SocialRules.Facebook, cancel);
        if (read.Failed) return null;
        var idioma = context.User.idioma;
        return [.. read.Value.item.Select(entry => (object)new FacebookPostData
        {
            Name = "bFacebookItem-" + t + "-0-" + entry.link,
            Link = entry.link,
            Text = SocialRules.PostText(entry.description),
            Date = SocialRules.DateTimeParse2(entry.pubDate, idioma),
            Picture = FacebookPicture(entry),
        })];
    }

    private Func<CancellationToken, Task<Avalonia.Media.Imaging.Bitmap?>>? FacebookPicture(items entry)
    {
        if (string.IsNullOrEmpty(entry.media)) return null;
        var name = SocialRules.FacebookCacheName(entry.media, entry.pubDate);
        if (name.Length == 0) return null;
        var media = entry.media;
        return cancel => context.Picture(media, name, PictureWidth, cancel);
    }

    private Button Post(FacebookPostData post)
    {
        var button = new Button { Classes = { "post" }, Content = new FacebookPost { DataContext = post } };
        AutomationProperties.SetAutomationId(button, post.Name);
        AutomationProperties.SetName(button, post.Text.Length > 0 ? post.Text : post.Date.Length > 0 ? post.Date : post.Link);
        button.Click += (_, _) => context.Hub.OpenLink(post.Link);
        return button;
    }

    // ---- Twitter ----

    // Once per run. Starting token settings both set: read without a login. Otherwise the user logs in first,
    // and the tokens go to the backend.
    private void SetUpTwitter()
    {
        if (!LoadTwitterCommand.IsRunning) LoadTwitterCommand.ExecuteAsync(null).Forget();
    }

    private Task ReadTwitter()
    {
        // A tab whose read failed is not left at its failure: the next opening tries that account again.
        if (twitterSetUp)
            return Task.WhenAll(twitter.Where(t => t.View.Failed && t.Tab.Account is not null)
                .Select(t => t.View.Load(t.Tab.Account!.link.TrimStart('@'))));
        twitterSetUp = true;
        return SetUp();
    }

    private async Task SetUp()
    {
        var credentials = context.Credentials;
        if (credentials.oAuthTokenTwitter.Length > 0 && credentials.oAuthTokenSecretTwitter.Length > 0)
        {
            credentials.oAuthTokenTwitter = "";
            credentials.oAuthTokenSecretTwitter = "";
        }
        else
        {
            var session = await context.Login.LogIn(() => context.Hub.Confirm(context.Texts["twitterLoginQuestion"]));
            if (session is null)
            {
                foreach (var (_, view) in twitter) view.ShowStatus("twitterNoLogin");
                return;
            }
            credentials.oAuthTokenTwitter = session.Token;
            credentials.oAuthTokenSecretTwitter = session.TokenSecret;
            context.Twitter.UpdateTwitterTokens(session.Token, session.TokenSecret).Forget();
        }
        await LoadTwitter();
    }

    private Task LoadTwitter() => Task.WhenAll(twitter.Select(t =>
    {
        if (t.Tab.Account is { } account) return t.View.Load(account.link.TrimStart('@'));
        t.View.ShowStatus("twitterNoAccount");
        return Task.CompletedTask;
    }));
}
