using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Interactivity;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Notices.Agents;

/// <summary>
/// The agents directory: every agent with the user's subscription to it. A tap asks to request access, to withdraw
/// a pending request or to leave an accepted agent; the answer shows briefly and the directory reloads.
/// </summary>
public sealed partial class Agentes : UserControl, IHubScreen
{
    private const int AvatarWidth = 144;

    // The answer to a request shows for a second only: the directory reloads beneath it at once.
    private static readonly TimeSpan ResultTime = TimeSpan.FromSeconds(1);

    private readonly NoticesContext context = null!;
    private readonly AgentsApi api = null!;
    private AgentRowData? asked;
    private IDisposable? popupLayer;
    private IDisposable? resultLayer;
    private int results;
    private bool sending;

    public Agentes() => InitializeComponent();

    public Agentes(NoticesContext context) : this()
    {
        this.context = context;
        api = new AgentsApi(context.Backend, context.User);
        LoadCommand = new AsyncRelayCommand(() => containerAgentes.Load(Rows));
        containerAgentes.ItemTemplate = new FuncDataTemplate<AgentRowData>((_, _) => new AgentRow());
        containerAgentes.RetryRequested += (_, _) => Open().Forget();
        AddHandler(Button.ClickEvent, OnRowClick);
    }

    public PagedList List => containerAgentes;

    public bool RequestOpen => panelConfirmacionSuscripcion.IsVisible;

    /// <summary>The answer to the last request while it shows; null when none does.</summary>
    public string? Result => panelResultadoSuscripcion.IsVisible ? lblResultadoSuscripcion.Text : null;

    /// <summary>
    /// Reads the directory and each agent's state afresh; a load started meanwhile wins. Every load of the directory
    /// runs through it, so whoever needs to wait for the last one awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand LoadCommand { get; } = null!;

    public Task Open()
    {
        CloseRequest();
        return LoadCommand.ExecuteAsync(null);
    }

    private async Task<IReadOnlyList<object>?> Rows(CancellationToken cancel)
    {
        var read = await api.Agents(cancel);
        if (read.Failed) return null;
        var rows = new List<object>();
        // The states are asked one after another; one that cannot be read leaves its agent without badge.
        foreach (var agent in AgentRules.Listed(context.User, read.Value.d))
        {
            var answer = (await api.State(agent.codagente, cancel)).ValueOr("");
            if (cancel.IsCancellationRequested) return null;
            var state = AgentRules.StateOf(answer);
            var tap = AgentRules.TapOf(answer);
            // An agent and subscription unchanged since the rows on show keep their row, and its avatar once read.
            var kept = KeptRows.At<AgentRowData>(containerAgentes.Items, rows.Count, r => r.State == state && r.Tap == tap && KeptRows.SameFields(r.Agent, agent));
            var row = kept ?? new AgentRowData(agent, state, tap);
            rows.Add(row);
            // Each row is finished, its avatar included, before the next agent's state is asked.
            if (!row.HasPicture)
            {
                try
                {
                    await LoadAvatar(row, cancel);
                }
                catch (OperationCanceledException)
                {
                    return null;
                }
            }
            if (cancel.IsCancellationRequested) return null;
        }
        return rows;
    }

    // A kept avatar is shown without a download; otherwise it is fetched once and kept as PNG under the backend's
    // name, whatever its extension.
    private async Task LoadAvatar(AgentRowData row, CancellationToken cancel)
    {
        if (context.Pictures is not { } pictures || row.Agent.imagen.Length == 0) return;
        var name = "avatar_" + row.Agent.imagen;
        var picture = await Task.Run(() => PictureCache.Decode(pictures.loadImage(name), AvatarWidth), cancel);
        if (picture is null && await pictures.downloadImage(api.AvatarUrl(row.Agent.imagen), name, cancel) && !cancel.IsCancellationRequested)
            picture = await Task.Run(() => KeptAsPng(pictures, name), cancel);
        if (picture is not null && !cancel.IsCancellationRequested) row.Picture = picture;
    }

    private static Avalonia.Media.Imaging.Bitmap? KeptAsPng(PictureCache pictures, string name)
    {
        var bytes = pictures.loadImage(name);
        if (bytes is not null && AgentRules.Png(bytes) is { } png && png != bytes && pictures.saveImage(name, png)) bytes = png;
        return PictureCache.Decode(bytes, AvatarWidth);
    }

    private void OnRowClick(object? sender, RoutedEventArgs e)
    {
        if (e.Source is not Button { DataContext: AgentRowData row } button || !button.Classes.Contains("cardbutton")) return;
        e.Handled = true;
        if (AskCommand.CanExecute(row)) AskCommand.Execute(row);
    }

    /// <summary>What a tap on an agent does, by the user's subscription to it.</summary>
    [RelayCommand]
    public async Task Ask(AgentRowData row)
    {
        if (sending) return;
        var question = AgentRules.Question(row.Tap, row.Name, context.User.idioma);
        if (row.Tap == Subscription.None)
        {
            asked = row;
            PopupAvatar.DataContext = row;
            Question.Text = question;
            Description.Markup = Links.TextMeshLink(AgentRules.Description(row.Agent, context.User.idioma));
            Description.OpenLink = context.Hub.OpenLink;
            panelConfirmacionSuscripcion.IsVisible = true;
            popupLayer = context.Hub.Back.Push("agent-request", CloseRequest);
            bOnartuSuscribir.Focus();
            return;
        }
        if (await context.Hub.Confirm(question)) await Send(row, subscribe: false);
    }

    private void OnRequestNo(object? sender, RoutedEventArgs e) => CloseRequest();

    private void OnRequestYes(object? sender, RoutedEventArgs e)
    {
        if (RequestCommand.CanExecute(null)) RequestCommand.Execute(null);
    }

    [RelayCommand]
    private async Task Request()
    {
        if (asked is not { } row) return;
        CloseRequest();
        await Send(row, subscribe: true);
    }

    private void CloseRequest()
    {
        popupLayer?.Dispose();
        popupLayer = null;
        panelConfirmacionSuscripcion.IsVisible = false;
    }

    private async Task Send(AgentRowData row, bool subscribe)
    {
        if (sending) return;
        sending = true;
        try
        {
            var code = row.Agent.codagente;
            var result = await context.Hub.WhileWaiting(subscribe ? api.Subscribe(code) : api.Unsubscribe(code), small: true);
            ShowResult(context.Texts[(subscribe, result.Succeeded) switch
            {
                (true, true) => "suscripcionSolicitada",
                (true, false) => "suscripcionError",
                (false, true) => "bajaCorrecta",
                _ => "bajaError",
            }]);
        }
        finally
        {
            sending = false;
        }
        await Open();
    }

    /// <summary>The answer shows for a second over the directory, which reloads beneath it.</summary>
    private void ShowResult(string text)
    {
        lblResultadoSuscripcion.Text = text;
        panelResultadoSuscripcion.IsVisible = true;
        resultLayer ??= context.Hub.Back.Push("agent-result", HideResult);
        HideResultLater(++results).Forget();
    }

    private async Task HideResultLater(int mine)
    {
        await Task.Delay(ResultTime, context.Time);
        if (mine == results) HideResult();
    }

    private void HideResult()
    {
        resultLayer?.Dispose();
        resultLayer = null;
        panelResultadoSuscripcion.IsVisible = false;
    }

    /// <summary>Each opening from the hub starts afresh.</summary>
    public void Opened(Opening opening)
    {
        HideResult();
        Open().Forget();
    }
}
