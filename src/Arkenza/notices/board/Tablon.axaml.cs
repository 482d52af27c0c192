using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Media;

namespace Arkenza.Notices.Board;

/// <summary>
/// The notice board: notices of the town hall and the user's agents, newest first, one page per source or merged
/// with the agent filter; a notice opens over the list with its formatting.
/// </summary>
public sealed partial class Tablon : UserControl, IHubScreen
{
    private readonly NoticesContext context = null!;
    private readonly IReadOnlyList<AgentSource> sources = [];
    private readonly BoardApi api = null!;
    private CancellationTokenSource? loading;
    private IDisposable? detailLayer;

    public Tablon() => InitializeComponent();

    /// <param name="sources">The sources with a tab of their own, town hall first, as the hub computes them.</param>
    public Tablon(NoticesContext context, IReadOnlyList<AgentSource> sources) : this()
    {
        this.context = context;
        this.sources = sources;
        api = new BoardApi(context.Backend, context.User);
        ListView.Hub = context.Hub;
        ListView.ItemTemplate = new FuncDataTemplate<NoticeRowData>((_, _) => new NoticeRow());
        ListView.RowOpened += row => { if (row is NoticeRowData notice) OpenNotice(notice); };
        ListView.RetryRequested += () => _ = Load();
    }

    public SourceBoard Board => ListView;

    public bool DetailOpen => DetailView.IsVisible;

    public Task Loading { get; private set; } = Task.CompletedTask;

    public Task Open()
    {
        CloseNotice();
        return Load();
    }

    public Task Load()
    {
        loading?.Cancel();
        loading = new CancellationTokenSource();
        Loading = Run(loading.Token);
        return Loading;
    }

    private async Task Run(CancellationToken cancel)
    {
        var user = context.User;
        var unified = user.Botones.agentesUnificados;
        var pages = BoardRules.Pages(user, sources, context.TownHallName);
        ListView.Setup(pages, unified);
        ListView.ShowLoading();
        var found = new List<(ItemTablon Item, string Agent, int Page)>();
        var failed = false;
        // Every source is asked, one after another; only the answers of sources with notice rights are shown.
        foreach (var code in BoardRules.Requested(user))
        {
            var read = await api.Notices(code, cancel);
            if (cancel.IsCancellationRequested) return;
            var used = BoardRules.Used(user, code);
            if (read.Failed)
            {
                failed |= used;
                continue;
            }
            if (!used || SourceRules.PageOf(pages, code, unified) is not { } page) continue;
            found.AddRange(read.Value.d.Select(item => (item, code, page)));
        }
        var rows = pages.Select(_ => new List<SourceRow>()).ToList();
        var position = 0;
        foreach (var (item, agent, page) in SourceRules.NewestFirst(found, f => f.Item.fecha))
        {
            rows[page].Add(new NoticeRowData
            {
                Agent = agent,
                AutomationId = $"bTablonNoticia-{position}-{page}-{(agent.Length == 0 ? "0" : "1")}-{agent.Replace('-', '/')}",
                Position = position,
                Subject = SourceRules.Breaks(item.asunto),
                Date = SourceRules.ShowDate(item.fecha, user.idioma, slashes: false),
                Source = SourceRules.SourceName(user, agent),
                ShowSource = unified,
                Descripcion = item.descripcion,
                // Colours run over the merged, sorted list, whatever page a notice is on.
                Band = new SolidColorBrush(BoardRules.getColor(position)),
            });
            position++;
        }
        ListView.Fill(rows, failed, townHallAvailable: user.Botones.tablonUdala);
    }

    private void OpenNotice(NoticeRowData row)
    {
        DetailView.Show(row, context.Hub.OpenLink);
        DetailView.IsVisible = true;
        detailLayer ??= context.Hub.Back.Push("notice", CloseNotice);
    }

    private void CloseNotice()
    {
        detailLayer?.Dispose();
        detailLayer = null;
        DetailView.IsVisible = false;
    }

    /// <summary>Each opening from the hub starts afresh.</summary>
    public void Opened(Opening opening) => _ = Open();
}
