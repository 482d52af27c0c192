using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Interactivity;

namespace Arkenza.Surveys;

/// <summary>
/// The survey screen: the lists of the town hall and the agents (a page each, or one merged page with its filter in
/// unified mode), the form of an opened survey of any kind, its vote, and its results. Escape steps from the results
/// to the form, from the form to the list, and from the list out of the screen; the back button goes from the
/// results straight to the list.
/// </summary>
public sealed partial class Inkestak : UserControl
{
    private readonly SurveysApi api;
    private readonly UserData user;
    private readonly IHub hub;
    private readonly TimeProvider time;
    private readonly IReadOnlyList<AgentSource> sources;
    private readonly Func<IReadOnlyList<string>, IReadOnlyCollection<string>, Task<IReadOnlyCollection<string>?>>? pickAgents;
    private readonly List<PagedList> pages = [];
    private readonly List<SurveyRowData> merged = [];
    private readonly HashSet<string> agents = new(StringComparer.OrdinalIgnoreCase);
    // Per survey code: this user's proposal stored as an option whose backed record did not go yet.
    private readonly Dictionary<int, WriteInStep> unrecorded = [];
    private CancellationTokenSource loading = new();
    private CancellationTokenSource opening = new();
    private IDisposable? surveyLayer;
    private IDisposable? resultsLayer;
    private SurveyRowData? openRow;
    private bool sending;

    public Inkestak()
    {
        InitializeComponent();
        api = null!;
        user = new UserData();
        hub = null!;
        time = TimeProvider.System;
        sources = [];
    }

    /// <param name="sources">The sources in order: one page each, or one merged page in unified mode.</param>
    /// <param name="pickAgents">Shows the agent filter for the loaded agent codes, opened on the current choice; the chosen codes, or null when left.</param>
    public Inkestak(SurveysApi api, UserData user, IHub hub, IReadOnlyList<AgentSource> sources, TimeProvider time,
        Func<IReadOnlyList<string>, IReadOnlyCollection<string>, Task<IReadOnlyCollection<string>?>>? pickAgents = null) : this()
    {
        this.api = api;
        this.user = user;
        this.hub = hub;
        this.sources = sources;
        this.time = time;
        this.pickAgents = pickAgents;
        Form.VotePressed += () => Vote().Forget();
        Form.ResultsPressed += ShowResults;
        AddHandler(SurveyRow.OpenEvent, (_, e) => { if (e.Row is SurveyRowData row) Open(row).Forget(); });
        panelFiltroAgenteUdala.IsVisible = Unified;
        bFiltroPopup.IsVisible = pickAgents is not null;
        containerEncuestas.ShowTitles = !Unified;
        foreach (var source in Unified ? [new AgentSource("", "")] : sources)
        {
            var page = new PagedList
            {
                PageSize = 500,
                EmptyKey = "lblSinEncuestas",
                FailedKey = "lblErrorEncuestas",
                ItemTemplate = new FuncDataTemplate<SurveyRowData>((_, _) => new SurveyRow()),
            };
            page.RetryRequested += (_, _) => Loading = Load();
            pages.Add(page);
            containerEncuestas.AddPage(source.Title, page);
        }
    }

    private bool Unified => user.Botones.agentesUnificados;

    /// <summary>The survey form; each opening fills it anew.</summary>
    public SurveyForm Form { get; } = new();

    /// <summary>The pages in order (one in unified mode).</summary>
    public IReadOnlyList<PagedList> Pages => pages;

    /// <summary>The results view on show, or null.</summary>
    public Control? Results => SurveyArea.IsVisible && SurveyArea.Content != Form ? SurveyArea.Content as Control : null;

    public bool ShowsList => SurveyList.IsVisible;

    /// <summary>The agents the merged list lets through now.</summary>
    public IReadOnlyCollection<string> Agents => agents;

    /// <summary>Completes when the latest load has ended.</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    /// <summary>Shows the list and loads it; a survey code to open once listed, or -1.</summary>
    public Task Show(int idNotif = -1)
    {
        ShowList();
        return Loading = Load(idNotif);
    }

    // ---- The list ------------------------------------------------------------------------------------

    private async Task Load(int idNotif = -1)
    {
        loading.Cancel();
        var mine = loading = new CancellationTokenSource();
        var cancel = mine.Token;
        foreach (var page in pages) page.ShowLoading();
        merged.Clear();
        agents.Clear();
        bFiltroUdala.IsChecked = bFiltroAgentes.IsChecked = true;
        var placed = new HashSet<int>();
        var failed = 0;
        SurveyRowData? toOpen = null;
        for (var k = 0; k < sources.Count; k++)
        {
            var answer = await api.Surveys(sources[k].Code, cancel);
            if (cancel.IsCancellationRequested) return;
            var page = pages[Unified ? 0 : k];
            if (answer.Failed)
            {
                failed++;
                if (!Unified) page.ShowFailed();
                continue;
            }
            var rows = new List<SurveyRowData>();
            var list = answer.Value.d;
            for (var i = 0; i < list.Count; i++)
            {
                var survey = list[i];
                if (!SurveyRules.Shown(survey, user)) continue;
                var row = new SurveyRowData(survey, k, i)
                {
                    AgentLabel = !Unified ? "" : survey.nombreAgente.Length > 0 ? survey.nombreAgente : hub.Texts.In(user.idioma, "lblAyuntamiento"),
                    EndText = SurveyRules.EndDate(survey.fin, user.idioma, time.LocalTimeZone),
                };
                // The survey to open is its latest listing, while a survey listed by two sources keeps the row
                // where it was first placed.
                if (idNotif >= 0 && survey.codigo == idNotif) toOpen = row;
                if (placed.Add(survey.codigo)) rows.Add(row);
            }
            if (Unified)
            {
                merged.AddRange(rows);
                foreach (var code in rows.Select(r => r.Survey.codagente).Where(c => c.Length > 0)) agents.Add(code);
                ApplyFilter();
            }
            else page.SetItems(rows);
        }
        if (Unified && failed == sources.Count && sources.Count > 0) pages[0].ShowFailed();
        else if (Unified) ApplyFilter();
        if (failed > 0) hub.Notice(hub.Texts["lblErrorCargandoEncuestas"]);
        // The agent pop-up is built anew from what this load listed, so opening it asks nothing more.
        var filter = Unified ? hub.LoadFilter(LoadedAgents()) : Task.CompletedTask;
        if (toOpen is not null) await Open(toOpen);
        await filter;
    }

    /// <summary>The merged list through the two toggles and the chosen agents.</summary>
    private void ApplyFilter()
    {
        if (!Unified) return;
        pages[0].SetItems(merged.Where(r =>
            SurveyRules.PassesFilter(r.Survey.codagente, bFiltroUdala.IsChecked == true, bFiltroAgentes.IsChecked == true, agents)));
    }

    private void OnTownHallToggle(object? sender, RoutedEventArgs e) => ApplyFilter();

    private void OnAgentsToggle(object? sender, RoutedEventArgs e)
    {
        // Turned on, every loaded agent is let through again; turned off, none.
        agents.Clear();
        if (bFiltroAgentes.IsChecked == true)
            foreach (var code in LoadedAgents()) agents.Add(code);
        ApplyFilter();
    }

    private List<string> LoadedAgents() => [.. merged.Select(r => r.Survey.codagente).Where(c => c.Length > 0).Distinct(StringComparer.OrdinalIgnoreCase)];

    private async void OnFilterPopup(object? sender, RoutedEventArgs e)
    {
        if (pickAgents is null) return;
        // The pop-up opens on what the list lets through now; leaving it changes nothing.
        var current = bFiltroAgentes.IsChecked == true ? agents.ToList() : [];
        var chosen = await pickAgents(LoadedAgents(), current);
        if (chosen is null) return;
        agents.Clear();
        foreach (var code in chosen) agents.Add(code);
        if (agents.Count > 0) bFiltroAgentes.IsChecked = true;
        ApplyFilter();
    }

    // ---- Opening a survey ----------------------------------------------------------------------------

    /// <summary>Opens a survey of the list on its form; <paramref name="keptText"/> refills a write-in that did not go.</summary>
    public async Task Open(SurveyRowData row, string keptText = "")
    {
        if (!SurveyKind.Known(row.Survey.tipo) || sending) return;
        opening.Cancel();
        var mine = opening = new CancellationTokenSource();
        var opened = await hub.WhileWaiting(OpenKind(row.Survey, mine.Token));
        if (mine.IsCancellationRequested) return;
        if (opened.Failed)
        {
            hub.Notice(hub.Texts["lblErrorAbriendoEncuesta"]);
            ShowList();
            return;
        }
        var kind = opened.Value;
        openRow = row;
        // A survey whose dates cannot be read is not open for voting.
        var closed = SurveyRules.Closed(row.Survey, time.GetUtcNow(), time.LocalTimeZone) ?? true;
        Form.Show(kind, Body(kind, row, keptText), row.Answer, row.Index, closed);
        ShowCount(kind);
        CloseResults();
        SurveyArea.Content = Form;
        SurveyList.IsVisible = false;
        SurveyArea.IsVisible = true;
        surveyLayer ??= hub.Back.Push("survey", ShowList);
    }

    private async Task<Result<SurveyKind>> OpenKind(ItemEncuesta survey, CancellationToken cancel)
    {
        var facts = await SurveyKind.ReadFacts(api, survey, cancel);
        if (facts.Failed) return facts.As<SurveyKind>();
        var options = await api.Options(survey.codigo, cancel);
        if (options.Failed) return options.As<SurveyKind>();
        return SurveyKind.Create(survey, options.Value, facts.Value) is { } kind
            ? Result<SurveyKind>.Ok(kind)
            : Result<SurveyKind>.Fail(Failure.Unreadable, "unknown kind");
    }

    private void ShowCount(SurveyKind kind)
    {
        switch (kind)
        {
            case ChoiceSurvey c: Form.ShowCount("lblElegir", c.CountText); break;
            case ProposalSurvey p: Form.ShowCount("lblQuedan", p.CountText); break;
            case AmountSurvey a: Form.ShowCount("lblGastado", a.CountText); break;
        }
    }

    /// <summary>The kind's answer rows, wired to the kind's rules.</summary>
    private Control Body(SurveyKind kind, SurveyRowData at, string keptText)
    {
        var k = at.Answer;
        var s = at.Index;
        switch (kind)
        {
            case ChoiceSurvey choice:
                {
                    var body = new OptionsBody(OptionRows(kind, i => $"bOpcion-{i}-{k}-{s}", o => o.texto));
                    body.OptionPressed += row => { choice.Press(row.Index); row.Chosen = choice.Chosen[row.Index]; };
                    return body;
                }
            case ProposalSurvey proposals:
                {
                    var body = new OptionsBody(OptionRows(kind, i => $"bOpcion-{i}-{k}-{s}", o => o.texto), writeIn: true, keptText: keptText);
                    body.OptionPressed += row => { proposals.Press(row.Index); row.Chosen = proposals.Chosen[row.Index]; };
                    return body;
                }
            case AmountSurvey amounts:
                {
                    // The last part of a row's name says whether its points were confirmed.
                    var body = new OptionsBody(OptionRows(kind, i => $"bOpcion-{i}-{k}-{s}-0", o => o.texto + "(" + SurveyRules.Amount(o.cantidadOpcion) + ")"), clear: true);
                    body.OptionPressed += row => PressAmount(amounts, row, k, s).Forget();
                    body.ClearPressed += () =>
                    {
                        amounts.Clear();
                        foreach (var row in body.Rows)
                        {
                            row.Chosen = false;
                            row.Name = $"bOpcion-{row.Index}-{k}-{s}-0";
                        }
                        ShowCount(amounts);
                    };
                    return body;
                }
            case StarsSurvey stars:
                {
                    var tip = hub.Texts["ttEstrellas"];
                    var rows = kind.Options.d.Select((o, i) => new StarRowData(i, o.texto,
                        [.. Enumerable.Range(1, StarsSurvey.MaxStars).Select(j => new StarData($"bEstrella-{i}-{j}-{k}-{s}", j, j + " " + tip))])).ToList();
                    var body = new StarsBody(rows);
                    body.StarPressed += (row, star) => { stars.Rate(row.Index, star.Number); row.Show(stars.Stars[row.Index]); };
                    return body;
                }
            case YesNoSurvey yesNo:
                {
                    var rows = kind.Options.d.Select((o, i) => new YesNoRowData(i, o.texto, k, s)).ToList();
                    var body = new YesNoBody(rows);
                    body.AnswerPressed += (row, value) => { yesNo.Answer(row.Index, value); row.Value = yesNo.Answers[row.Index]; };
                    return body;
                }
            default:
                return new Panel();
        }
    }

    private static List<OptionRowData> OptionRows(SurveyKind kind, Func<int, string> name, Func<ItemOpciones, string> text) =>
        [.. kind.Options.d.Select((o, i) => new OptionRowData(i, name(i), text(o), o.color))];

    private async Task PressAmount(AmountSurvey amounts, OptionRowData row, int k, int s)
    {
        var press = amounts.Press(row.Index);
        if (press == AmountPress.AskPoints && amounts.NextPoints is { } points)
        {
            var question = user.idioma == "1"
                ? "¿Desea darle " + points + " puntos a la propuesta actual?"
                : points + " puntu eman nahi dizkiozu proposamen honi?";
            if (!await hub.Confirm(question) || !amounts.Confirm(row.Index)) return;
        }
        else if (press == AmountPress.Refused) return;
        row.Chosen = amounts.Chosen[row.Index];
        if (row.Chosen) row.Name = $"bOpcion-{row.Index}-{k}-{s}-1";
        ShowCount(amounts);
    }

    // ---- The vote --------------------------------------------------------------------------------------

    private async Task Vote()
    {
        if (sending || Form.Kind is not { } kind || openRow is not { } row) return;
        if (kind is ProposalSurvey proposals)
        {
            if (Form.Rows is OptionsBody body) proposals.WriteIn = body.WriteInText;
            proposals.Unrecorded = unrecorded.GetValueOrDefault(kind.Code);
        }
        if (!kind.Complete)
        {
            if (!kind.SilentWhenIncomplete) hub.Notice(hub.Texts["lblCantidadRequerida"]);
            return;
        }
        // The answers are copied now: nothing pressed while the vote is on its way can change what is sent.
        var ballot = kind.Ballot();
        sending = true;
        Form.Sending = true;
        VoteResult result;
        try
        {
            result = await hub.WhileWaiting(Voting.Send(api, kind.Code, ballot));
        }
        finally
        {
            sending = false;
            Form.Sending = false;
        }
        hub.Notice(hub.Texts[Voting.NoticeKey(result.Outcome)]);
        // Nothing counted: the form stays as the user left it, to try again.
        if (result.Outcome == VoteOutcome.NotRegistered) return;
        // A proposal that could not be stored goes back into the field; one stored already waits for its record only.
        var writeIn = result.Failed.OfType<WriteInStep>().FirstOrDefault();
        if (result.Outcome != VoteOutcome.AlreadyVoted) unrecorded.Remove(kind.Code);
        if (writeIn?.Stored is not null) unrecorded[kind.Code] = writeIn;
        // Left for the list while the vote was on its way: the user stays there.
        if (openRow != row) return;
        await Open(row, writeIn is { Stored: null } ? writeIn.Text : "");
    }

    // ---- Results and Back ------------------------------------------------------------------------------

    private void ShowResults()
    {
        if (Form.Kind is not { ResultsAllowed: true } kind) return;
        Control view = kind switch
        {
            ChoiceSurvey or AmountSurvey => new ChartsResults(kind),
            StarsSurvey => new StarsResults(kind),
            YesNoSurvey => new YesNoResults(kind),
            _ => new ProposalResults(kind),
        };
        SurveyArea.Content = view;
        // The back button goes to the list; Escape goes back to the form.
        resultsLayer ??= hub.Back.Push("survey results", ShowList, ShowForm);
    }

    private void ShowForm()
    {
        resultsLayer = null;
        SurveyArea.Content = Form;
    }

    private void CloseResults()
    {
        resultsLayer?.Dispose();
        resultsLayer = null;
    }

    /// <summary>Back to the list; the next Back leaves the screen.</summary>
    private void ShowList()
    {
        opening.Cancel();
        CloseResults();
        surveyLayer?.Dispose();
        surveyLayer = null;
        openRow = null;
        SurveyArea.IsVisible = false;
        SurveyArea.Content = null;
        SurveyList.IsVisible = true;
    }
}
