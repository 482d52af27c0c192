using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Controls.Templates;
using Avalonia.Interactivity;

namespace Arkenza.Forum;

/// <summary>
/// One page of a tab, for one source (<see cref="ForumPageModel"/> holds its state): its rows with their loading,
/// empty and failed looks, and for the tags tab the source's tag toggles.
/// </summary>
public sealed partial class ForumPageView : UserControl
{
    private bool deferred, pending;

    public ForumPageView()
    {
        InitializeComponent();
        Model = new ForumPageModel(new ForumPage(new AgentSource("", ""), 0), PageKind.Topics);
    }

    /// <param name="deferred">The page starts waiting for its tab (see <see cref="Deferred"/>).</param>
    public ForumPageView(ForumPageModel model, bool deferred = false) : this()
    {
        this.deferred = deferred;
        DataContext = Model = model;
        Name = "Page" + model.Page.AgentNumber;
        Lista.ItemTemplate = model.Kind == PageKind.Categories
            ? new FuncDataTemplate<CategoryRowModel>((_, _) => new CategoryRow())
            : new FuncDataTemplate<TopicRowModel>((_, _) => new TopicRow());
        Lista.EmptyKey = model.List.EmptyKey;
        Lista.FailedKey = model.List.FailedKey;
        Lista.RetryRequested += (_, _) => model.Retry();
        model.List.Changed += Present;
        // A page made after its list was given shows it at once.
        if (model.List.Look != ListLook.Loading) Present();
    }

    public ForumPageModel Model { get; }

    public ForumPage Page => Model.Page;

    public PageKind Kind => Model.Kind;

    public PagedList List => Lista;

    /// <summary>The topic rows last loaded, before tags or search narrow them.</summary>
    public IReadOnlyList<TopicRowModel> Topics => Model.Topics;

    public IReadOnlyCollection<string> SelectedTags => Model.SelectedTags;

    public IReadOnlyList<TagButtonModel> TagButtons => Model.TagButtons;

    /// <summary>
    /// While the page's tab is hidden it keeps what it was given and builds its rows only once the tab is shown:
    /// an opening then makes the rows of the tab on screen and no others.
    /// </summary>
    public bool Deferred
    {
        get => deferred;
        set
        {
            deferred = value;
            if (value || !pending) return;
            Present();
        }
    }

    /// <summary>Shows what the page's list holds now, or once the tab is shown when the page waits for it.</summary>
    private void Present()
    {
        if (deferred)
        {
            pending = true;
            return;
        }
        pending = false;
        Model.List.ShowOn(Lista);
    }

    private void OnTagClick(object? sender, RoutedEventArgs e)
    {
        if (sender is ToggleButton { DataContext: TagButtonModel tag }) Model.Toggle(tag);
    }
}
