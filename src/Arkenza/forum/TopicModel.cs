using System.Globalization;
using Arkenza.Ui;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Forum;

/// <summary>The heading between the topic and its replies.</summary>
public sealed record RepliesHeading;

/// <summary>
/// The state of the topic view: the topic on show with its replies, the status under them (waiting, or failed with a
/// retry), and the reply form with its target, text and error. A newer opening drops the answers of an older one.
/// </summary>
public sealed partial class TopicModel : ObservableObject
{
    private readonly ForumContext ctx;
    private readonly ForumRows rows;
    private readonly LatestLoad load = new();
    private IDisposable? formLayer;

    public TopicModel(ForumContext ctx, ForumRows rows)
    {
        this.ctx = ctx;
        this.rows = rows;
    }

    /// <summary>The topic on show and the page it was opened from.</summary>
    public ForumPage? Page { get; private set; }

    public string TopicCode { get; private set; } = "";

    /// <summary>The topic, the replies' heading and the replies, in order.</summary>
    [ObservableProperty]
    public partial IReadOnlyList<object> Items { get; private set; } = [];

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Waiting))]
    public partial bool StatusShown { get; private set; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Failed), nameof(Waiting), nameof(StatusText))]
    public partial string? FailureKey { get; private set; }

    public bool Failed => FailureKey is not null;

    public bool Waiting => StatusShown && !Failed;

    public string StatusText => FailureKey is { } key ? ctx.Text(key) : "";

    /// <summary>The reply form's target while it is open.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(FormOpen), nameof(Heading), nameof(Quote), nameof(HasQuote))]
    public partial ReplyTarget? Target { get; private set; }

    public bool FormOpen => Target is not null;

    /// <summary>"Responder al tema" for the topic, "Respuesta para …:" for a comment.</summary>
    public string Heading => Target is not { } target ? ""
        : target.Comment == 0 ? ctx.Text("lblErantzunGaia")
        : string.Format(CultureInfo.InvariantCulture, ctx.Text("lblRespuestaPara"), target.CommentAuthor);

    public string Quote => Target?.CommentText ?? "";

    public bool HasQuote => Target is { Comment: not 0 };

    [ObservableProperty]
    public partial string ReplyText { get; set; } = "";

    /// <summary>The send failed: said beside the form, which keeps its text and target.</summary>
    [ObservableProperty]
    public partial bool SendFailed { get; private set; }

    /// <summary>A reply was sent, taken or not: the lists should follow.</summary>
    public event EventHandler? Replied;

    /// <summary>Another topic (or the same again) is being opened.</summary>
    public event EventHandler? Opening;

    /// <summary>The form opened and wants the keyboard.</summary>
    public event EventHandler? FormOpened;

    /// <summary>Recomputes the texts composed from captions after a language change.</summary>
    public void Retext()
    {
        OnPropertyChanged(nameof(StatusText));
        OnPropertyChanged(nameof(Heading));
    }

    /// <summary>Opens a topic of <paramref name="page"/>: read mark, topic, then replies.</summary>
    public Task Open(ForumPage page, string codigo)
    {
        CloseForm();
        Opening?.Invoke(this, EventArgs.Empty);
        Page = page;
        TopicCode = codigo.Trim();
        Items = [];
        return Load(markRead: true, wait: true);
    }

    /// <summary>Loads the topic again (its retry), without the wait panel.</summary>
    [RelayCommand]
    public Task Reload() => Page is null ? Task.CompletedTask : Load(markRead: false, wait: false);

    private async Task Load(bool markRead, bool wait)
    {
        var ticket = load.Start();
        var page = Page!;
        var code = TopicCode;
        StatusShown = true;
        FailureKey = null;
        var work = LoadTopic(page, code, markRead, ticket.Token);
        var (topic, replies) = wait ? await ctx.Hub.WhileWaiting(work) : await work;
        if (!ticket.IsCurrent) return;
        if (topic is null)
        {
            Items = [];
            FailureKey = "lblErrorTema";
            return;
        }
        Items = [topic, new RepliesHeading(), .. replies ?? []];
        if (replies is null) FailureKey = "lblErrorRespuestas";
        else StatusShown = false;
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

    /// <summary>Opens the reply form for the topic or a comment; the target stays until the form closes.</summary>
    public void OpenForm(ReplyTarget target)
    {
        if (FormOpen && Target == target) return;
        if (!FormOpen) formLayer = ctx.Hub.Back.Push("forum:reply", HideForm);
        Target = target;
        SendFailed = false;
        FormOpened?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Closes the form by its own button, as the Back key does.</summary>
    [RelayCommand]
    public void CloseForm()
    {
        if (!FormOpen) return;
        formLayer?.Dispose();
        HideForm();
    }

    private void HideForm()
    {
        formLayer = null;
        Target = null;
        SendFailed = false;
    }

    /// <summary>Sends the reply to the form's target; an empty box sends nothing and keeps the form.</summary>
    [RelayCommand]
    private async Task Send()
    {
        if (Target is not { } target || ForumRules.IsBlank(ReplyText)) return;
        var sent = await ctx.Hub.WhileWaiting(ctx.Api.InsertarPost(ForumRules.Whole(target.TopicCode), ReplyText, target.Comment));
        if (sent.Failed) SendFailed = true;
        else
        {
            ReplyText = "";
            CloseForm();
        }
        // Whatever the answer, the topic is rebuilt as it opens, read mark first, and the lists follow side by side,
        // so that the screen shows what the backend holds.
        var rebuilt = Load(markRead: true, wait: false);
        Replied?.Invoke(this, EventArgs.Empty);
        await rebuilt;
    }
}
