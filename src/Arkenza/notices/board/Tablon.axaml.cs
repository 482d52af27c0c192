using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Media;
using Avalonia.Media.Immutable;
using CommunityToolkit.Mvvm.Input;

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
    private IDisposable? detailLayer;

    public Tablon() => InitializeComponent();

    /// <param name="sources">The sources with a tab of their own, town hall first, as the hub computes them.</param>
    public Tablon(NoticesContext context, IReadOnlyList<AgentSource> sources) : this()
    {
        this.context = context;
        this.sources = sources;
        api = new BoardApi(context.Backend, context.User);
        LoadCommand = new AsyncRelayCommand(Run);
        ListView.Attach<NoticeRowData>(context.Hub, () => new NoticeRow(), OpenNotice, Load, (a, b) => a.SameAs(b));
    }

    public SourceBoard Board => ListView;

    public bool DetailOpen => DetailView.IsVisible;

    /// <summary>
    /// Reads every source afresh; a load started meanwhile wins. Every load of the board runs through it, so whoever
    /// needs to wait for the last one awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadCommand { get; } = null!;

    public Task Open()
    {
        CloseNotice();
        return Load();
    }

    public Task Load() => LoadCommand.ExecuteAsync(null);

    private Task Run()
    {
        var user = context.User;
        var unified = user.Botones.agentesUnificados;
        // Every source is asked; only the answers of sources with notice rights are shown.
        return ListView.Load(BoardRules.Pages(user, sources, context.TownHallName), unified, new SourceQuery<ItemTablon>(
            BoardRules.Requested(user),
            async (code, cancel) => (await api.Notices(code, cancel)).Map(t => t.d),
            code => BoardRules.Used(user, code),
            t => t.fecha,
            (item, agent, page, position) => Row(item, agent, page, position, unified),
            TownHallAvailable: user.Botones.tablonUdala));
    }

    private NoticeRowData Row(ItemTablon item, string agent, int page, int position, bool unified) => new()
    {
        Agent = agent,
        AutomationId = $"bTablonNoticia-{position}-{page}-{(agent.Length == 0 ? "0" : "1")}-{agent.Replace('-', '/')}",
        Position = position,
        Subject = SourceRules.Breaks(item.asunto),
        Date = SourceRules.ShowDate(item.fecha, context.User.idioma, slashes: false),
        Source = SourceRules.SourceName(context.User, agent),
        ShowSource = unified,
        Descripcion = item.descripcion,
        // Colours run over the merged, sorted list, whatever page a notice is on.
        Band = new ImmutableSolidColorBrush(BoardRules.getColor(position)),
    };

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
    public void Opened(Opening opening) => Open().Forget();
}
