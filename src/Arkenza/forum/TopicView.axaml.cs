using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Threading;

namespace Arkenza.Forum;

/// <summary>Where a reply goes: the topic (comment 0) or one of its comments, kept until the form closes.</summary>
public sealed record ReplyTarget(ForumPage Page, string TopicCode, int Comment, string CommentAuthor, string CommentText);

/// <summary>
/// One topic with its replies, and the reply form over it. Opening marks the topic read, then loads the topic and its
/// replies; a newer opening drops the answers of an older one. A reply that fails keeps the form, its text and its
/// target; the topic and the lists are loaded again either way.
/// </summary>
public sealed partial class TopicView : UserControl
{
    private readonly ForumContext ctx = null!;
    private readonly ForumRows rows = null!;
    private readonly List<object> items = [];
    private CancellationTokenSource? load;
    private IDisposable? formLayer;
    private bool sending;

    public TopicView()
    {
        InitializeComponent();
    }

    public TopicView(ForumContext ctx) : this()
    {
        this.ctx = ctx;
        rows = new ForumRows(ctx);
        bReintentarTema.Click += (_, _) => Reload().Forget();
        bAtzera1.Click += (_, _) => CloseForm();
        btnerantzun.Click += (_, _) => Send().Forget();
        AddHandler(ForumEvents.Open, OnReplyButton);
    }

    /// <summary>The topic on show and the page it was opened from.</summary>
    public ForumPage? Page { get; private set; }

    public string TopicCode { get; private set; } = "";

    public IReadOnlyList<object> Items => items;

    /// <summary>The reply form's target while it is open.</summary>
    public ReplyTarget? Target { get; private set; }

    public bool FormOpen => PanelErantzun.IsVisible;

    /// <summary>A reply was sent, taken or not: the lists should follow.</summary>
    public event EventHandler? Replied;

    /// <summary>Opens a topic of <paramref name="page"/>: read mark, topic, then replies.</summary>
    public Task Open(ForumPage page, string codigo)
    {
        CloseForm();
        Page = page;
        TopicCode = codigo.Trim();
        items.Clear();
        Show();
        Scroll.Offset = default;
        return Load(markRead: true, wait: true);
    }

    /// <summary>Loads the topic again (its retry), without the wait panel.</summary>
    public Task Reload() => Page is null ? Task.CompletedTask : Load(markRead: false, wait: false);

    private async Task Load(bool markRead, bool wait)
    {
        load?.Cancel();
        var mine = load = new CancellationTokenSource();
        var page = Page!;
        var code = TopicCode;
        Status.IsVisible = true;
        Waiting.IsVisible = true;
        FailedIcon.IsVisible = bReintentarTema.IsVisible = false;
        StatusText.Text = "";
        var work = LoadTopic(page, code, markRead, mine.Token);
        var (topic, replies) = wait ? await ctx.Hub.WhileWaiting(work) : await work;
        if (mine != load) return;
        if (topic is null)
        {
            items.Clear();
            Show();
            Failed("lblErrorTema");
            return;
        }
        items.Clear();
        items.Add(topic);
        items.Add(ctx.Text("lblRespuestas"));
        if (replies is not null) items.AddRange(replies);
        Show();
        if (replies is null) Failed("lblErrorRespuestas");
        else Status.IsVisible = false;
    }

    private async Task<(PostItemModel? Topic, IReadOnlyList<PostItemModel>? Replies)> LoadTopic(ForumPage page, string code, bool markRead, CancellationToken cancel)
    {
        // The read mark's answer says nothing; the topic loads whatever it is.
        if (markRead) await ctx.Api.InsertoOrUpdateLeidoPor(code, cancel);
        var topic = await ctx.Api.cargarTemaForoByCodTema(code, cancel);
        if (!topic.TryGet(out var rowsOfTopic)) return (null, null);
        var merged = ForumRules.Merge(rowsOfTopic.d).FirstOrDefault(t => t.Item.codigo.Trim() == code);
        if (merged is null) return (null, null);
        var item = rows.TopicItem(merged, page);
        var replies = await ctx.Api.cargarPostsTema(code, cancel);
        return (item, replies.TryGet(out var r) ? [.. r.d.Select(reply => rows.Reply(reply, code, page))] : null);
    }

    private void Failed(string key)
    {
        Status.IsVisible = true;
        Waiting.IsVisible = false;
        FailedIcon.IsVisible = bReintentarTema.IsVisible = true;
        StatusText.Text = ctx.Text(key);
    }

    private void Show()
    {
        listaForoInfo.ItemsSource = null;
        listaForoInfo.ItemsSource = items.ToList();
    }

    /// <summary>Where the links of the topic and its replies go: the hub decides what may open.</summary>
    public bool OpenLink(string address) => ctx.Hub.OpenLink(address);

    private void OnReplyButton(object? sender, ForumTapEventArgs e)
    {
        if (e.Item is not PostItemModel item || Page is null) return;
        e.Handled = true;
        OpenForm(item.IsTopic
            ? new ReplyTarget(item.Page, item.TopicCode, 0, "", "")
            : new ReplyTarget(item.Page, item.TopicCode, ForumRules.Whole(item.PostCode), item.Author, PlainOf(item)));
    }

    /// <summary>Opens the reply form for the topic or a comment; the target stays until the form closes.</summary>
    public void OpenForm(ReplyTarget target)
    {
        if (FormOpen && Target == target) return;
        if (!FormOpen) formLayer = ctx.Hub.Back.Push("forum:reply", () => HideForm());
        Target = target;
        lblErantzunGaia.Text = target.Comment == 0
            ? ctx.Text("lblErantzunGaia")
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, ctx.Text("lblRespuestaPara"), target.CommentAuthor);
        ErantzunQuote.Text = target.CommentText;
        ErantzunQuote.IsVisible = target.Comment != 0;
        ErantzunError.IsVisible = false;
        PanelErantzun.IsVisible = true;
        Dispatcher.UIThread.Post(() => erantzuna.Focus(), DispatcherPriority.Input);
    }

    /// <summary>Closes the form by its own button, as the Back key does.</summary>
    public void CloseForm()
    {
        if (!FormOpen) return;
        formLayer?.Dispose();
        HideForm();
    }

    private void HideForm()
    {
        formLayer = null;
        PanelErantzun.IsVisible = false;
        Target = null;
        ErantzunError.IsVisible = false;
    }

    private async Task Send()
    {
        if (sending || Target is not { } target) return;
        var text = erantzuna.Text ?? "";
        // An empty box sends nothing and keeps the form and its target.
        if (ForumRules.IsBlank(text)) return;
        sending = true;
        btnerantzun.IsEnabled = false;
        try
        {
            var sent = await ctx.Hub.WhileWaiting(ctx.Api.InsertarPost(ForumRules.Whole(target.TopicCode), text, target.Comment));
            if (sent.Failed)
            {
                // Said beside the form, which keeps its text and target; a passing notice would cover the send button.
                ErantzunError.Text = ctx.Text("lblErrorEnvio");
                ErantzunError.IsVisible = true;
            }
            else
            {
                erantzuna.Text = "";
                CloseForm();
            }
            // Whatever the answer, the topic is rebuilt as it opens, read mark first, and the lists follow side by
            // side, so that the screen shows what the backend holds.
            var rebuilt = Load(markRead: true, wait: false);
            Replied?.Invoke(this, EventArgs.Empty);
            await rebuilt;
        }
        finally
        {
            sending = false;
            btnerantzun.IsEnabled = true;
        }
    }

    private static string PlainOf(PostItemModel item) => Arkenza.Wire.RichText.Parse(item.Markup) is var p ? string.Join(" ", p.Select(x => x.PlainText)) : "";
}
