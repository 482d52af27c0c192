using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Interactivity;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Notices.Alerts;

/// <summary>
/// The alerts board: the alerts of the town hall and of the user's agents, newest first, on one page per source
/// or merged with the agent filter; staff and agents write, edit and delete alerts in the form over it.
/// </summary>
public sealed partial class Avisos : UserControl, IHubScreen
{
    private readonly NoticesContext context = null!;
    private readonly IReadOnlyList<AgentSource> sources = [];
    private readonly AlertsApi api = null!;
    private AlertForm? form;
    private IDisposable? formLayer;

    public Avisos() => InitializeComponent();

    /// <param name="sources">The sources with a tab of their own, town hall first, as the hub computes them.</param>
    public Avisos(NoticesContext context, IReadOnlyList<AgentSource> sources) : this()
    {
        this.context = context;
        this.sources = sources;
        api = new AlertsApi(context.Backend, context.User);
        LoadCommand = new AsyncRelayCommand(Run);
        panelAvisosLista.Attach<AlertRowData>(context.Hub, () => new AlertRow(), alert => { if (alert.Editable) OpenAlert(alert.Codigo).Forget(); }, Load, (a, b) => a.SameAs(b));
    }

    public SourceBoard Board => panelAvisosLista;

    public AlertForm? Form => form;

    public bool FormOpen => panelAvisoBerria.IsVisible;

    /// <summary>
    /// Reads every source afresh; a load started meanwhile wins. Every load of the board runs through it, so whoever
    /// needs to wait for the last one awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadCommand { get; } = null!;

    /// <summary>Opens the board on its list and loads it.</summary>
    public Task Open()
    {
        CloseForm();
        return Load();
    }

    /// <summary>Opens the board with an empty form over it, as its create button does.</summary>
    public async Task OpenCreate()
    {
        Open().Forget();
        await Create();
    }

    public Task Load() => LoadCommand.ExecuteAsync(null);

    private Task Run()
    {
        var user = context.User;
        var unified = user.Botones.agentesUnificados;
        bCrearAvisos.IsVisible = AlertRules.MayCreate(user);
        return panelAvisosLista.Load(AlertRules.Pages(user, sources, context.TownHallName), unified, new SourceQuery<ItemAviso>(
            AlertRules.Requested(user),
            async (code, cancel) => (await api.Alerts(code, cancel)).Map(a => a.d),
            Used: _ => true,
            a => a.fecha,
            (item, agent, _, _) => Row(item, agent, unified),
            TownHallAvailable: user.Botones.avisosUdala));
    }

    private AlertRowData Row(ItemAviso item, string agent, bool unified) => new()
    {
        Agent = agent,
        AutomationId = (agent.Length == 0 ? "0-" : "1-") + agent.Replace('-', '/') + "-" + item.codigo,
        Codigo = item.codigo,
        Title = SourceRules.Breaks(item.titulo),
        Date = SourceRules.ShowDate(item.fecha, context.User.idioma, slashes: true),
        Source = SourceRules.SourceName(context.User, agent),
        ShowSource = unified,
        Editable = AlertRules.MayEdit(context.User, agent),
    };

    private void OnCreate(object? sender, RoutedEventArgs e)
    {
        if (CreateCommand.CanExecute(null)) CreateCommand.Execute(null);
    }

    /// <summary>The empty form.</summary>
    [RelayCommand]
    public Task Create() => ShowForm().OpenNew();

    private Task OpenAlert(string codigo) => ShowForm().OpenExisting(codigo);

    private AlertForm ShowForm()
    {
        if (form is null)
        {
            form = new AlertForm(context);
            form.Finished += () =>
            {
                CloseForm();
                Load().Forget();
            };
            form.Abandoned += CloseForm;
            panelAvisoBerria.Content = form;
        }
        panelAvisoBerria.IsVisible = true;
        formLayer ??= context.Hub.Back.Push("alert-form", CloseForm);
        panelAvisosLista.Pager.SetPage(0);
        return form;
    }

    // The form is a layer of its own: Back closes it, and after a save the next Back leaves the board. Opening and
    // closing it put the list back on its first page.
    private void CloseForm()
    {
        formLayer?.Dispose();
        formLayer = null;
        panelAvisoBerria.IsVisible = false;
        panelAvisosLista.Pager.SetPage(0);
    }

    /// <summary>Each opening from the hub starts afresh.</summary>
    public void Opened(Opening opening) => (opening.Button == "bCrearAvisos" ? OpenCreate() : Open()).Forget();
}
