using System.Collections.ObjectModel;
using System.Globalization;
using Arkenza.Ui;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Social;

/// <summary>
/// One Twitter account: its profile with banner and followers, its tweets in answer order, and the button that
/// loads the next older page while the probe finds one.
/// </summary>
public sealed partial class TwitterTab : UserControl
{
    private const int AvatarWidth = 96;
    private const int BannerWidth = 800;

    private readonly SocialContext context = null!;
    private readonly int index;
    private readonly ObservableCollection<TweetRowData> rows = [];
    private string username = "";
    private string? older;

    public TwitterTab()
    {
        InitializeComponent();
        LoadCommand = new AsyncRelayCommand<string>(screenName =>
        {
            username = screenName ?? "";
            return Run();
        });
    }

    public TwitterTab(SocialContext context, int index) : this()
    {
        this.context = context;
        this.index = index;
        Rows.ItemsSource = rows;
        Rows.ItemTemplate = new FuncDataTemplate<TweetRowData>((row, _) => Row(row));
        bMasTwitter.Click += (_, _) => Older().Forget();
    }

    /// <summary>The tweets shown, in order.</summary>
    public IReadOnlyList<TweetRowData> Tweets => rows;

    /// <summary>True while the button for older tweets is offered.</summary>
    public bool OffersMore => bMasTwitter.IsVisible;

    public UserTwitterData? Profile { get; private set; }

    /// <summary>
    /// Reads the profile of the account it is given, then its first page and the probe for older tweets. Whoever
    /// needs to wait for the tab's last read awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand<string> LoadCommand { get; }

    /// <summary>True when the last load failed: the next opening reads the account again.</summary>
    public bool Failed { get; private set; }

    /// <summary>Reads the profile of <paramref name="screenName"/>, then its first page and the probe for older tweets.</summary>
    public Task Load(string screenName) => LoadCommand.ExecuteAsync(screenName);

    private async Task Run()
    {
        Failed = false;
        ShowStatus(null);
        Waiting.IsVisible = true;
        var profile = await context.Twitter.GetUser(username);
        Waiting.IsVisible = false;
        if (profile.Failed)
        {
            Failed = true;
            ShowStatus("twitterFailed", Material.Icons.MaterialIconKind.CloudOffOutline);
            return;
        }
        ShowProfile(profile.Value);
        var page = await context.Twitter.GetHomeTimeline(username, null);
        if (page.Failed)
        {
            Failed = true;
            ShowStatus("twitterFailed", Material.Icons.MaterialIconKind.CloudOffOutline);
            return;
        }
        Append(page.Value);
        if (page.Value.Count == 0) ShowStatus("twitterEmpty");
        else await Probe(page.Value[^1].id);
    }

    private void ShowProfile(UserTwitterData profile)
    {
        Profile = profile;
        PerfilUsuario.IsVisible = true;
        ScreenName.Text = "@" + username;
        Followers.Text = profile.followersCount.ToString(CultureInfo.InvariantCulture);
        AutomationProperties.SetAutomationId(PerfilUsuario, "PerfilUsuario-" + index);
        // Twitter pictures are kept as JPEG files, whatever the service sent. The banner is started here, so that
        // its download goes out before the first page is asked; it is shown whenever it comes.
        if (profile.profileBannerUrl is { Length: > 0 } banner)
        {
            Banner.IsVisible = true;
            NoBanner.IsVisible = false;
            var picture = context.Pictures.JpegPicture(banner, SocialRules.TwitterCacheName(banner), BannerWidth);
            Banner.Loader = _ => picture;
        }
    }

    // Each row's picture is started as the page is read, in tweet order, so that the pictures go out before the
    // probe; rows of one author share the one download of their avatar.
    private void Append(IEnumerable<HomeTimelineTwitterData> tweets)
    {
        var started = new Dictionary<string, Task<Avalonia.Media.Imaging.Bitmap?>>(StringComparer.Ordinal);
        foreach (var tweet in tweets)
        {
            var avatar = SocialRules.AvatarAddress(tweet.profileImageUrl);
            Task<Avalonia.Media.Imaging.Bitmap?>? picture = null;
            if (avatar.Length > 0 && !started.TryGetValue(avatar, out picture))
                started[avatar] = picture = context.Pictures.JpegPicture(avatar, SocialRules.TwitterCacheName(avatar), AvatarWidth);
            rows.Add(new TweetRowData
            {
                Name = $"bTwitterItem-{index}-{rows.Count}",
                Tweet = tweet,
                Picture = picture is null ? null : _ => picture,
            });
        }
    }

    // Asks whether tweets older than the last one shown exist; the button appears only when they do.
    private async Task Probe(string lastId)
    {
        older = SocialRules.Below(lastId);
        if (older is null) return;
        var probe = await context.Twitter.GetHomeTimeline(username, older);
        bMasTwitter.IsVisible = probe.Succeeded && probe.Value.Count > 0;
    }

    private async Task Older()
    {
        if (older is null || Appending.IsVisible) return;
        bMasTwitter.IsVisible = false;
        Appending.IsVisible = true;
        var page = await context.Twitter.GetHomeTimeline(username, older);
        Appending.IsVisible = false;
        if (page.Failed)
        {
            // The button comes back, so the user can try again.
            bMasTwitter.IsVisible = true;
            context.Hub.Notice(context.Texts["twitterFailed"]);
            return;
        }
        Append(page.Value);
        if (page.Value.Count > 0) await Probe(page.Value[^1].id);
    }

    /// <summary>The look of a tab that has nothing to show: no login, no account.</summary>
    public void ShowStatus(string? key, Material.Icons.MaterialIconKind icon = Material.Icons.MaterialIconKind.Twitter)
    {
        Status.IsVisible = key is not null;
        if (key is null) return;
        StatusIcon.Kind = icon;
        StatusText.Caption(TextBlock.TextProperty, key);
    }

    /// <summary>The text of the tab's status, or null when it shows its tweets.</summary>
    public string? StatusShown => Status.IsVisible ? StatusText.Text : null;

    private Button Row(TweetRowData row)
    {
        var button = new Button { Classes = { "post" }, Content = new TweetRow { DataContext = row } };
        AutomationProperties.SetAutomationId(button, row.Name);
        AutomationProperties.SetName(button, row.Text);
        button.Click += (_, _) => context.Hub.OpenLink(SocialRules.TweetAddress(context.TwitterWeb, row.Tweet));
        return button;
    }
}
