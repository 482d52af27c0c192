using Arkenza.News;
using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Media;
using Avalonia.Threading;

namespace Arkenza.Tests.News;

/// <summary>
/// The news screens in a window of the app's size, against the demo town, with a hub that records its
/// notices and answers its pop-ups as a test tells it.
/// </summary>
public sealed class NewsScreens : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("arkenza-news-").FullName;
    private readonly Window window;
    private readonly TextBlock bar = new() { Foreground = Brushes.White, FontSize = 18, FontWeight = FontWeight.SemiBold, VerticalAlignment = Avalonia.Layout.VerticalAlignment.Center };
    private readonly ContentControl content = new();

    public NewsScreens(NewsTownFixture town, UserData user, TimeProvider? time = null)
    {
        Town = town;
        User = user;
        Texts = Texts.FromAssembly();
        // The language is applied before the texts are bound to the application and handed to the
        // hub, so what is built below starts in the user's language.
        Texts.Apply(user.idioma);
        if (Application.Current is App app) app.Bind(Texts);
        Hub = new StandInHub(Texts);
        Pickers = new PickedFiles();
        // The cache path is the same one that Folders.Cache returns, so a change to one needs the
        // same change to the other. Without a clock of its own the context runs on the town's.
        Context = new NewsContext(Hub, town.Backend, user, new PictureCache(town.Backend, Path.Combine(folder, "cache")), Pickers, new Folders(folder), time ?? town.Town.Time);
        var top = new Border { Background = new SolidColorBrush(Color.Parse("#0B6B53")), Padding = new Thickness(16, 0), Height = 56, Child = bar };
        var frame = new DockPanel { Children = { top, content } };
        // A DockPanel gives its last child whatever space is left, so the content must stay after
        // the bar: 846 less 56 leaves it 790 units of height.
        DockPanel.SetDock(top, Dock.Top);
        window = new Window { Width = 412, Height = 846, Content = frame, Background = new SolidColorBrush(Color.Parse("#F5F4F0")) };
        window.Show();
    }

    public NewsTownFixture Town { get; }

    public UserData User { get; }

    public Texts Texts { get; }

    public StandInHub Hub { get; }

    public PickedFiles Pickers { get; }

    public NewsContext Context { get; }

    public T Show<T>(T view, string title) where T : Control
    {
        bar.Text = title;
        content.Content = view;
        Settle();
        return view;
    }

    /// <summary>Lets layout and posted work run.</summary>
    public void Settle()
    {
        // Jobs run in one round can post more, and a render tick can bring new layout, so the two
        // alternate. The number of rounds is fixed: work that takes longer needs Wait or Until.
        for (var i = 0; i < 3; i++)
        {
            Dispatcher.UIThread.RunJobs();
            AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        }
    }

    /// <summary>Waits for <paramref name="work"/> while the UI thread keeps running.</summary>
    public void Wait(Task work, int seconds = 20)
    {
        // A task counts as completed when it fails or is cancelled too. GetResult below then
        // rethrows the task's own exception, not an AggregateException, so the test reports the
        // real cause.
        Support.Wait.Hold(() => work.IsCompleted, "the screen to finish", TimeSpan.FromSeconds(seconds));
        Settle();
        work.GetAwaiter().GetResult();
    }

    /// <summary>Waits until <paramref name="done"/> holds, running the UI thread.</summary>
    public void Until(Func<bool> done, int seconds = 20)
    {
        Support.Wait.Hold(done, "the screen to get there", TimeSpan.FromSeconds(seconds));
        Settle();
    }

    /// <summary>Saves the window as artifacts/screens/{language}/news-{name}.png.</summary>
    public void Capture(string name)
    {
        Settle();
        // Every idioma other than "1" lands in the eu folder: with "2" and the name list the
        // picture goes to artifacts/screens/eu/news-list.png.
        var language = User.idioma == "1" ? "es" : "eu";
        var path = Path.Combine(Repo.Root, "artifacts", "screens", language, "news-" + name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var frame = window.CaptureRenderedFrame() ?? throw new InvalidOperationException("Nothing was rendered.");
        frame.Save(path, new Avalonia.Media.Imaging.PngBitmapEncoderOptions());
    }

    public void Dispose()
    {
        window.Close();
        // A file that is still held open raises an IOException, which is ignored so that a
        // leftover folder does not fail a test that has passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private sealed class Folders(string root) : IAppFolders
    {
        public string Data => Path.Combine(root, "data");

        public string Cache => Path.Combine(root, "cache");
    }
}

/// <summary>A hub that shows nothing of its own: notices are recorded, questions answered from a queue.</summary>
public sealed class StandInHub(Texts texts) : IHub
{
    public BackStack Back { get; } = new();

    public Texts Texts { get; } = texts;

    public List<string> Notices { get; } = [];

    public Queue<int?> Choices { get; } = new();

    public bool ConfirmAnswer { get; set; } = true;

    public List<string> Opened { get; } = [];

    public int Waiting { get; private set; }

    public async Task<T> WhileWaiting<T>(Task<T> work, bool small = false)
    {
        // A count and not a flag, because waits may overlap. The finally lowers it after a failure
        // as well, while the exception still reaches the caller.
        Waiting++;
        try { return await work; }
        finally { Waiting--; }
    }

    public void Notice(string text, TimeSpan? duration = null, NoticeTiming timing = NoticeTiming.Restarts) => Notices.Add(text);

    public Task<bool> Confirm(string text) => Task.FromResult(ConfirmAnswer);

    /// <summary>What each chooser offered, in order.</summary>
    public List<IReadOnlyList<string>> Offered { get; } = [];

    /// <summary>
    /// Answers are taken in the order queued, and an empty queue gives null. With 2 queued, the
    /// first call returns 2 and the second null; both add their options to Offered.
    /// </summary>
    public Task<int?> Choose(string title, IReadOnlyList<string> options)
    {
        Offered.Add(options);
        return Task.FromResult(Choices.Count > 0 ? Choices.Dequeue() : null);
    }

    public bool OpenLink(string address)
    {
        // A refused address returns false and leaves Opened alone; an accepted one is recorded in
        // its normalised form, which may differ from what the caller passed.
        if (!LinkRules.TryNormalise(address, out var link)) return false;
        Opened.Add(link);
        return true;
    }

    public void OnClick(string buttonName, string argument = "") { }

    public void GoHome() { }

    public bool IsGuest => false;

    public void ShowRegistrationPrompt() { }

    public AgentFilter Filter { get; } = new();

    /// <summary>What the user does in the filter pop-up when a screen opens it.</summary>
    public Action<AgentFilter>? FilterChoice { get; set; }

    public Task LoadFilter(IEnumerable<string> codes)
    {
        Filter.Reset(codes);
        return Task.CompletedTask;
    }

    /// <summary>
    /// FilterChoice changes the same Filter object the screen reads, and does so before the task is
    /// returned, so the caller sees the new choice as soon as it goes on.
    /// </summary>
    public Task<bool> ShowFilter()
    {
        FilterChoice?.Invoke(Filter);
        return Task.FromResult(true);
    }
}

/// <summary>The file picker, answering with a file a test chose.</summary>
public sealed class PickedFiles : IPickers
{
    public string? Next { get; set; }

    /// <summary>
    /// Next is not used up: every pick, camera or not, returns the same path until the test changes
    /// it.
    /// </summary>
    public Task<string?> PickImage(bool camera, CancellationToken cancel = default) => Task.FromResult(Next);

    public Task<string?> PickFile(string title, IReadOnlyList<string> extensions, CancellationToken cancel = default) => Task.FromResult(Next);
}
