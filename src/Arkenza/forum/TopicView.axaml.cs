using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Threading;

namespace Arkenza.Forum;

/// <summary>Where a reply goes: the topic (comment 0) or one of its comments, kept until the form closes.</summary>
public sealed record ReplyTarget(ForumPage Page, string TopicCode, int Comment, string CommentAuthor, string CommentText);

/// <summary>
/// One topic with its replies, and the reply form over it (<see cref="TopicModel"/> holds them). Opening marks the
/// topic read, then loads the topic and its replies. A reply that fails keeps the form, its text and its target; the
/// topic and the lists are loaded again either way.
/// </summary>
public sealed partial class TopicView : UserControl
{
    private readonly ForumContext ctx = null!;

    public TopicView()
    {
        InitializeComponent();
        Model = null!;
    }

    public TopicView(ForumContext ctx, TopicModel model) : this()
    {
        this.ctx = ctx;
        DataContext = Model = model;
        // Every topic opens at its top.
        Model.Opening += (_, _) => Scroll.Offset = default;
        Model.FormOpened += (_, _) => Dispatcher.UIThread.Post(() => erantzuna.Focus(), DispatcherPriority.Input);
        ctx.Hub.Texts.Follow(this, Model.Retext);
        AddHandler(ForumEvents.Open, OnReplyButton);
    }

    public TopicModel Model { get; }

    public ForumPage? Page => Model.Page;

    public string TopicCode => Model.TopicCode;

    public IReadOnlyList<object> Items => Model.Items;

    /// <summary>The reply form's target while it is open.</summary>
    public ReplyTarget? Target => Model.Target;

    public bool FormOpen => Model.FormOpen;

    /// <summary>A reply was sent, taken or not: the lists should follow.</summary>
    public event EventHandler? Replied
    {
        add => Model.Replied += value;
        remove => Model.Replied -= value;
    }

    /// <summary>Opens a topic of <paramref name="page"/> at its top: read mark, topic, then replies.</summary>
    public Task Open(ForumPage page, string codigo) => Model.Open(page, codigo);

    public Task Reload() => Model.Reload();

    public void OpenForm(ReplyTarget target) => Model.OpenForm(target);

    public void CloseForm() => Model.CloseForm();

    /// <summary>Where the links of the topic and its replies go: the hub decides what may open.</summary>
    public bool OpenLink(string address) => ctx.Hub.OpenLink(address);

    private void OnReplyButton(object? sender, ForumTapEventArgs e)
    {
        if (e.Item is not PostItemModel item || Model.Page is null) return;
        e.Handled = true;
        Model.OpenForm(item.IsTopic
            ? new ReplyTarget(item.Page, item.TopicCode, 0, "", "")
            : new ReplyTarget(item.Page, item.TopicCode, ForumRules.Whole(item.PostCode), item.Author, PlainOf(item)));
    }

    private static string PlainOf(PostItemModel item) => Arkenza.Wire.RichText.Parse(item.Markup) is var p ? string.Join(" ", p.Select(x => x.PlainText)) : "";
}
