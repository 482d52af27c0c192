using System.ComponentModel;
using System.Runtime.CompilerServices;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Forum;

/// <summary>Raises the property change of the caller.</summary>
public abstract class Observable : INotifyPropertyChanged
{
    public event PropertyChangedEventHandler? PropertyChanged;

    protected void Set<T>(ref T field, T value, [CallerMemberName] string? name = null)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
    }

    protected void Changed(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
}

/// <summary>
/// The one vote control of every topic and reply: counts, the user's marks, and whether it takes a tap. A vote on its
/// way disables both buttons until its answer, so that one vote changes the counts once.
/// </summary>
public sealed partial class VoteModel : ObservableObject
{
    private readonly Func<VoteModel, bool, Task> cast;

    /// <param name="cast">Sends a vote (up when true) and applies its answer.</param>
    public VoteModel(string postCode, ForumPage page, VoteState state, bool allowed, Func<VoteModel, bool, Task> cast)
    {
        PostCode = postCode.Trim();
        Page = page;
        State = state;
        Allowed = allowed;
        this.cast = cast;
        foreach (var command in new[] { VoteUpCommand, VoteDownCommand })
            command.PropertyChanged += (_, e) =>
            {
                if (e.PropertyName == nameof(IAsyncRelayCommand.IsRunning)) OnPropertyChanged(nameof(Enabled));
            };
    }

    public string PostCode { get; }

    public ForumPage Page { get; }

    /// <summary>The source takes votes (the town hall, or an agent with <c>votarforo</c>).</summary>
    public bool Allowed { get; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Up), nameof(Down), nameof(UpMarked), nameof(DownMarked), nameof(Enabled))]
    public partial VoteState State { get; set; }

    /// <summary>A vote is on its way: further taps are ignored until its answer.</summary>
    public bool Busy => VoteUpCommand.IsRunning || VoteDownCommand.IsRunning;

    public string Up => State.Up.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Down => State.Down.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool UpMarked => State.UpMarked;

    public bool DownMarked => State.DownMarked;

    /// <summary>Whether the source and the topic take a vote at all, whatever is on its way.</summary>
    public bool Open => Allowed && !State.Closed;

    public bool Enabled => Open && !Busy;

    public string UpName => "eskuGora-" + PostCode + "-" + Page.AgentNumber;

    public string DownName => "eskuBehera-" + PostCode + "-" + Page.AgentNumber;

    [RelayCommand]
    private Task VoteUp() => Busy ? Task.CompletedTask : cast(this, true);

    [RelayCommand]
    private Task VoteDown() => Busy ? Task.CompletedTask : cast(this, false);
}

/// <summary>A tag chip: its text in the session's language.</summary>
public sealed record TagChip(string Text);

/// <summary>One topic row, the same in the latest topics, a tag's page and a category's list.</summary>
public sealed class TopicRowModel(ForumTopic topic, ForumPage page, string rowName, VoteModel vote) : Observable
{
    public ForumTopic Topic { get; } = topic;

    public ForumPage Page { get; } = page;

    public string Codigo => Topic.Item.codigo.Trim();

    public string RowName { get; } = rowName;

    public VoteModel Vote { get; } = vote;

    public required string Author { get; init; }

    public required string Age { get; init; }

    public required string Read { get; init; }

    public required string Replies { get; init; }

    public required string Title { get; init; }

    public required string Body { get; init; }

    public required string Category { get; init; }

    public required IBrush CategoryBrush { get; init; }

    public required IReadOnlyList<TagChip> Tags { get; init; }

    public bool HasTags => Tags.Count > 0;

    public bool HasCategory => Category.Length > 0;

    public required Func<CancellationToken, Task<Bitmap?>> Avatar { get; init; }

    /// <summary>Whether <paramref name="other"/> would draw the same row: same texts, colour, tags, votes and picture.</summary>
    public bool LooksLike(TopicRowModel other) =>
        RowName == other.RowName && Page == other.Page && Author == other.Author && Age == other.Age && Read == other.Read
        && Replies == other.Replies && Title == other.Title && Body == other.Body && Category == other.Category
        && Colour(CategoryBrush) == Colour(other.CategoryBrush) && Tags.SequenceEqual(other.Tags)
        && Vote.State == other.Vote.State && Vote.Allowed == other.Vote.Allowed && !Vote.Busy
        && Topic.Item.imagen.Trim() == other.Topic.Item.imagen.Trim();

    private static Color? Colour(IBrush brush) => (brush as ISolidColorBrush)?.Color;
}

/// <summary>A category of a source's page.</summary>
public sealed record CategoryRowModel(ForoKategoriakInfoItem Item, ForumPage Page, string Name, string Topics, string Messages, IBrush Brush)
{
    public string RowName => "ForoKategoria-" + Item.codigo.Trim() + "-" + Page.AgentNumber;
}

/// <summary>A tag toggle of a source's page.</summary>
public sealed class TagButtonModel(ForoEstekakInfoItem item, ForumPage page, string text) : Observable
{
    private bool selected;

    public ForoEstekakInfoItem Item { get; } = item;

    public ForumPage Page { get; } = page;

    public string Text { get; } = text;

    public string Key => ForumRules.TagKey(Item.nombre);

    public string ButtonName => Key + "/" + Item.codigo.Trim().ToLowerInvariant() + "/" + Page.AgentNumber;

    public bool Selected
    {
        get => selected;
        set => Set(ref selected, value);
    }
}

/// <summary>The topic or one reply in the topic view.</summary>
public sealed class PostItemModel(ForumPage page, string topicCode, string postCode, VoteModel vote) : Observable
{
    public ForumPage Page { get; } = page;

    public string TopicCode { get; } = topicCode;

    /// <summary>The reply's code; "" for the topic itself.</summary>
    public string PostCode { get; } = postCode;

    public bool IsTopic => PostCode.Length == 0;

    public bool IsReply => !IsTopic;

    public VoteModel Vote { get; } = vote;

    public required string ItemName { get; init; }

    public required string ReplyName { get; init; }

    public required string Author { get; init; }

    public required string Age { get; init; }

    public string Read { get; init; } = "";

    public required string Replies { get; init; }

    public string Title { get; init; } = "";

    /// <summary>Rich-text markup of the body: the resident's text escaped, its addresses as links.</summary>
    public required string Markup { get; init; }

    /// <summary>"Respuesta para …:" above a reply to a comment; "" otherwise.</summary>
    public string QuoteHeading { get; init; } = "";

    public string Quote { get; init; } = "";

    public bool HasQuote => QuoteHeading.Length > 0;

    public string Category { get; init; } = "";

    public IBrush CategoryBrush { get; init; } = Brushes.Transparent;

    public bool HasCategory => Category.Length > 0;

    public IReadOnlyList<TagChip> Tags { get; init; } = [];

    public bool HasTags => Tags.Count > 0;

    public required Func<CancellationToken, Task<Bitmap?>> Avatar { get; init; }
}
