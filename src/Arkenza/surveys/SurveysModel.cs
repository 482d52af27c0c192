using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Surveys;

/// <summary>One page of the survey list: its rows once loaded, or how the load went.</summary>
public sealed class SurveyPage(string title)
{
    public string Title { get; } = title;

    public ListLook Look { get; private set; } = ListLook.Loading;

    public IReadOnlyList<SurveyRowData> Rows { get; private set; } = [];

    // The rows last shown stay on screen under the loading and failed looks; a row the next ones leave unchanged is
    // kept here, so the rows this page holds are the very ones drawn, and a relabelling reaches them.
    private IReadOnlyList<SurveyRowData> shown = [];

    /// <summary>Raised after each change of the look or the rows.</summary>
    public event Action? Changed;

    internal void Loading() => Set(ListLook.Loading, []);

    internal void Failed() => Set(ListLook.Failed, []);

    internal void Show(IReadOnlyList<SurveyRowData> rows)
    {
        shown = KeptRows.Keep(shown, rows, (a, b) => a.SameAs(b));
        Set(shown.Count > 0 ? ListLook.Items : ListLook.Empty, shown);
    }

    private void Set(ListLook look, IReadOnlyList<SurveyRowData> rows)
    {
        Look = look;
        Rows = rows;
        Changed?.Invoke();
    }
}

/// <summary>
/// The state of the survey screen: the lists and the unified filter, the opened survey with the answer being given,
/// the vote and the results. Escape steps from the results to the form, from the form to the list; the back button
/// goes from the results straight to the list, where its next press only keeps the list.
/// </summary>
public sealed partial class SurveysModel : ObservableObject
{
    private readonly SurveysApi api;
    private readonly UserData user;
    private readonly IHub hub;
    private readonly TimeProvider time;
    private readonly IReadOnlyList<AgentSource> sources;
    private readonly Func<IReadOnlyList<string>, IReadOnlyCollection<string>, Task<IReadOnlyCollection<string>?>>? pickAgents;
    private readonly List<SurveyRowData> merged = [];
    private readonly HashSet<string> agents = new(StringComparer.OrdinalIgnoreCase);
    // Per survey code: this user's proposal stored as an option whose backed record did not go yet.
    private readonly Dictionary<int, WriteInStep> unrecorded = [];
    private readonly LatestLoad loading = new();
    private readonly LatestLoad opening = new();
    private IDisposable? surveyLayer;
    private IDisposable? resultsLayer;
    private IDisposable? listLayer;
    private string countKey = "";

    /// <param name="sources">The sources in order: one page each, or one merged page in unified mode.</param>
    /// <param name="pickAgents">Shows the agent filter for the loaded agent codes, opened on the current choice; the chosen codes, or null when left.</param>
    public SurveysModel(SurveysApi api, UserData user, IHub hub, IReadOnlyList<AgentSource> sources, TimeProvider time,
        Func<IReadOnlyList<string>, IReadOnlyCollection<string>, Task<IReadOnlyCollection<string>?>>? pickAgents = null)
    {
        this.api = api;
        this.user = user;
        this.hub = hub;
        this.sources = sources;
        this.time = time;
        this.pickAgents = pickAgents;
        Pages = Unified ? [new SurveyPage("")] : [.. sources.Select(s => new SurveyPage(s.Title))];
        ShowsList = true;
        TownHallChecked = AgentsChecked = true;
        WriteIn = CountText = CountCaption = VoteId = ResultsId = "";
        OptionRows = [];
        StarRows = [];
        YesNoRows = [];
    }

    public bool Unified => user.Botones.agentesUnificados;

    public bool CanPickAgents => pickAgents is not null;

    /// <summary>The pages in order (one in unified mode).</summary>
    public IReadOnlyList<SurveyPage> Pages { get; }

    /// <summary>The agents the merged list lets through now.</summary>
    public IReadOnlyCollection<string> Agents => agents;

    /// <summary>True while a load of the list (and the opening it may end with) runs.</summary>
    [ObservableProperty] public partial bool IsLoading { get; private set; }

    [ObservableProperty] public partial bool TownHallChecked { get; set; }

    [ObservableProperty] public partial bool AgentsChecked { get; set; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(ShowsSurvey), nameof(ShowsForm))]
    public partial bool ShowsList { get; private set; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(ShowsForm))]
    public partial bool ShowsResults { get; private set; }

    public bool ShowsSurvey => !ShowsList;

    public bool ShowsForm => !ShowsList && !ShowsResults;

    // ---- The opened survey ---------------------------------------------------------------------------------

    /// <summary>The opened survey's kind with the answers given so far; each opening makes a new one.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Question), nameof(Swatch), nameof(TakesOptions), nameof(TakesStars), nameof(TakesYesNo), nameof(WritesIn), nameof(Clears))]
    public partial SurveyKind? Kind { get; private set; }

    /// <summary>The list row the survey was opened from.</summary>
    public SurveyRowData? OpenRow { get; private set; }

    public string Question => Kind?.Survey.pregunta ?? "";

    public Avalonia.Media.IBrush? Swatch => Kind is null ? null : Swatches.Brush(Kind.Survey.color);

    /// <summary>The form takes answers: the survey is open and not voted yet.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(TakesOptions), nameof(TakesStars), nameof(TakesYesNo), nameof(ShowsCount))]
    public partial bool CanVote { get; private set; }

    [ObservableProperty] public partial bool ShowsVoted { get; private set; }

    [ObservableProperty] public partial bool ShowsClosed { get; private set; }

    [ObservableProperty] public partial bool ResultsAllowed { get; private set; }

    public bool TakesOptions => CanVote && Kind is ChoiceSurvey or ProposalSurvey or AmountSurvey;

    public bool TakesStars => CanVote && Kind is StarsSurvey;

    public bool TakesYesNo => CanVote && Kind is YesNoSurvey;

    public bool WritesIn => Kind is ProposalSurvey;

    public bool Clears => Kind is AmountSurvey;

    /// <summary>"bVotar-" answer "-" index of the opened survey.</summary>
    [ObservableProperty] public partial string VoteId { get; private set; }

    [ObservableProperty] public partial string ResultsId { get; private set; }

    [ObservableProperty] public partial IReadOnlyList<OptionRowData> OptionRows { get; private set; }

    [ObservableProperty] public partial IReadOnlyList<StarRowData> StarRows { get; private set; }

    [ObservableProperty] public partial IReadOnlyList<YesNoRowData> YesNoRows { get; private set; }

    /// <summary>The written proposal as typed.</summary>
    [ObservableProperty] public partial string WriteIn { get; set; }

    /// <summary>The kind's count under the question, while the form takes answers.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(ShowsCount))]
    public partial string CountText { get; private set; }

    [ObservableProperty] public partial string CountCaption { get; private set; }

    public bool ShowsCount => CanVote && CountText.Length > 0;

    /// <summary>While a vote is on its way nothing in the form can be pressed.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(FormEnabled))]
    public partial bool Sending { get; private set; }

    public bool FormEnabled => !Sending;

    /// <summary>Raised when a survey was opened on the form (the view scrolls it back to the top).</summary>
    public event Action? Opened;

    // ---- The list ------------------------------------------------------------------------------------------

    /// <summary>Shows the list and loads it; a survey code to open once listed, or -1.</summary>
    public Task Show(int idNotif = -1)
    {
        ShowList();
        return Load(idNotif);
    }

    /// <summary>Loads every source's list; the newest load wins.</summary>
    public async Task Load(int idNotif = -1)
    {
        var ticket = loading.Start();
        IsLoading = true;
        try
        {
            await Fill(idNotif, ticket);
        }
        finally
        {
            if (ticket.IsCurrent) IsLoading = false;
        }
    }

    private async Task Fill(int idNotif, LatestLoad.Ticket ticket)
    {
        foreach (var page in Pages) page.Loading();
        merged.Clear();
        agents.Clear();
        TownHallChecked = AgentsChecked = true;
        var placed = new HashSet<int>();
        var failed = 0;
        SurveyRowData? toOpen = null;
        for (var k = 0; k < sources.Count; k++)
        {
            var answer = await api.Surveys(sources[k].Code, ticket.Token);
            if (!ticket.IsCurrent) return;
            var page = Pages[Unified ? 0 : k];
            if (answer.Failed)
            {
                failed++;
                if (!Unified) page.Failed();
                continue;
            }
            var rows = new List<SurveyRowData>();
            var list = answer.Value.d;
            for (var i = 0; i < list.Count; i++)
            {
                var survey = list[i];
                if (!SurveyRules.Shown(survey, user)) continue;
                var row = new SurveyRowData(survey, k, i);
                Label(row);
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
            else page.Show(rows);
        }
        if (Unified && failed == sources.Count && sources.Count > 0) Pages[0].Failed();
        else if (Unified) ApplyFilter();
        if (failed > 0) hub.Notice(hub.Texts["lblErrorCargandoEncuestas"]);
        // The agent pop-up is built anew from what this load listed, so opening it asks nothing more.
        var filter = Unified ? hub.LoadFilter(LoadedAgents()) : Task.CompletedTask;
        if (toOpen is not null) await Open(toOpen);
        await filter;
    }

    /// <summary>A row's agent and end date, in the session's language.</summary>
    private void Label(SurveyRowData row)
    {
        row.AgentLabel = !Unified ? "" : row.Survey.nombreAgente.Length > 0 ? row.Survey.nombreAgente : hub.Texts.In(user.idioma, "lblAyuntamiento");
        row.EndText = SurveyRules.EndDate(row.Survey.fin, user.idioma, time.LocalTimeZone);
    }

    /// <summary>The merged list through the two toggles and the chosen agents.</summary>
    private void ApplyFilter()
    {
        if (!Unified) return;
        Pages[0].Show([.. merged.Where(r => SurveyRules.PassesFilter(r.Survey.codagente, TownHallChecked, AgentsChecked, agents))]);
    }

    [RelayCommand]
    private void TownHallToggled() => ApplyFilter();

    [RelayCommand]
    private void AgentsToggled()
    {
        // Turned on, every loaded agent is let through again; turned off, none.
        agents.Clear();
        if (AgentsChecked)
            foreach (var code in LoadedAgents()) agents.Add(code);
        ApplyFilter();
    }

    private List<string> LoadedAgents() => [.. merged.Select(r => r.Survey.codagente).Where(c => c.Length > 0).Distinct(StringComparer.OrdinalIgnoreCase)];

    [RelayCommand]
    private async Task PickAgents()
    {
        if (pickAgents is null) return;
        // The pop-up opens on what the list lets through now; leaving it changes nothing.
        var current = AgentsChecked ? agents.ToList() : [];
        var chosen = await pickAgents(LoadedAgents(), current);
        if (chosen is null) return;
        agents.Clear();
        foreach (var code in chosen) agents.Add(code);
        if (agents.Count > 0) AgentsChecked = true;
        ApplyFilter();
    }

    // ---- Opening a survey ----------------------------------------------------------------------------------

    /// <summary>Opens a survey of the list on its form; <paramref name="keptText"/> refills a write-in that did not go.</summary>
    public async Task Open(SurveyRowData row, string keptText = "")
    {
        if (!SurveyKind.Known(row.Survey.tipo) || Sending) return;
        var ticket = opening.Start();
        var opened = await hub.WhileWaiting(OpenKind(row.Survey, ticket.Token));
        if (!ticket.IsCurrent) return;
        if (opened.Failed)
        {
            hub.Notice(hub.Texts["lblErrorAbriendoEncuesta"]);
            ShowList();
            return;
        }
        var kind = opened.Value;
        OpenRow = row;
        // A survey whose dates cannot be read is not open for voting.
        var closed = SurveyRules.Closed(row.Survey, time.GetUtcNow(), time.LocalTimeZone) ?? true;
        CanVote = !closed && !kind.Voted;
        ShowsVoted = !closed && kind.Voted;
        ShowsClosed = closed;
        ResultsAllowed = kind.ResultsAllowed;
        VoteId = $"bVotar-{row.Answer}-{row.Index}";
        ResultsId = $"bVerResultados-{row.Answer}-{row.Index}";
        FillRows(kind, row.Answer, row.Index);
        WriteIn = keptText;
        Kind = kind;
        ShowCount();
        CloseResults();
        ShowsList = false;
        DropListLayer();
        surveyLayer ??= hub.Back.Push("survey", ShowList);
        Opened?.Invoke();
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

    /// <summary>The kind's answer rows, named after the survey's place in the list.</summary>
    private void FillRows(SurveyKind kind, int k, int s)
    {
        var options = kind.Options.d;
        OptionRows = kind switch
        {
            // The last part of an amount row's name says whether its points were confirmed.
            AmountSurvey => [.. options.Select((o, i) => new OptionRowData(i, $"bOpcion-{i}-{k}-{s}-0", o.texto + "(" + SurveyRules.Amount(o.cantidadOpcion) + ")", o.color))],
            ChoiceSurvey or ProposalSurvey => [.. options.Select((o, i) => new OptionRowData(i, $"bOpcion-{i}-{k}-{s}", o.texto, o.color))],
            _ => [],
        };
        StarRows = kind is StarsSurvey
            ? [.. options.Select((o, i) => new StarRowData(i, o.texto,
                [.. Enumerable.Range(1, StarsSurvey.MaxStars).Select(j => new StarData($"bEstrella-{i}-{j}-{k}-{s}", j))]))]
            : [];
        YesNoRows = kind is YesNoSurvey ? [.. options.Select((o, i) => new YesNoRowData(i, o.texto, k, s))] : [];
        TipStars();
    }

    private void ShowCount()
    {
        (countKey, var count) = Kind switch
        {
            ChoiceSurvey c => ("lblElegir", c.CountText),
            ProposalSurvey p => ("lblQuedan", p.CountText),
            AmountSurvey a => ("lblGastado", a.CountText),
            _ => ("", ""),
        };
        CountText = CanVote ? count : "";
        CountCaption = countKey.Length > 0 ? hub.Texts[countKey] : "";
    }

    // ---- The answer being given ----------------------------------------------------------------------------

    /// <summary>An option of kinds 1, 4 and 5 pressed.</summary>
    [RelayCommand]
    private async Task PressOption(OptionRowData row)
    {
        switch (Kind)
        {
            case ChoiceSurvey choice:
                choice.Press(row.Index);
                row.Chosen = choice.Chosen[row.Index];
                break;
            case ProposalSurvey proposals:
                proposals.Press(row.Index);
                row.Chosen = proposals.Chosen[row.Index];
                break;
            case AmountSurvey amounts:
                await PressAmount(amounts, row);
                break;
        }
    }

    private async Task PressAmount(AmountSurvey amounts, OptionRowData row)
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
        if (row.Chosen && OpenRow is { } at) row.Name = $"bOpcion-{row.Index}-{at.Answer}-{at.Index}-1";
        ShowCount();
    }

    /// <summary>Kind 5's clear button: every amount given back.</summary>
    [RelayCommand]
    private void Clear()
    {
        if (Kind is not AmountSurvey amounts || OpenRow is not { } at) return;
        amounts.Clear();
        foreach (var row in OptionRows)
        {
            row.Chosen = false;
            row.Name = $"bOpcion-{row.Index}-{at.Answer}-{at.Index}-0";
        }
        ShowCount();
    }

    [RelayCommand]
    private void Rate(StarData star)
    {
        if (Kind is not StarsSurvey stars || StarRows.FirstOrDefault(r => r.Stars.Contains(star)) is not { } row) return;
        stars.Rate(row.Index, star.Number);
        row.Show(stars.Stars[row.Index]);
    }

    public void Answer(YesNoRowData row, string value)
    {
        if (Kind is not YesNoSurvey yesNo) return;
        yesNo.Answer(row.Index, value);
        row.Value = yesNo.Answers[row.Index];
    }

    // ---- The vote ------------------------------------------------------------------------------------------

    /// <summary>
    /// The vote's status: each status keeps its own 2 s, so a second one within them only switches the text and the
    /// panel goes when the first one's time ends.
    /// </summary>
    private void Status(string key) => hub.Notice(hub.Texts[key], timing: NoticeTiming.OwnTime);

    [RelayCommand]
    private async Task Vote()
    {
        if (Sending || Kind is not { } kind || OpenRow is not { } row) return;
        if (kind is ProposalSurvey proposals)
        {
            proposals.WriteIn = WriteIn;
            proposals.Unrecorded = unrecorded.GetValueOrDefault(kind.Code);
        }
        if (!kind.Complete)
        {
            if (!kind.SilentWhenIncomplete) Status("lblCantidadRequerida");
            return;
        }
        // The answers are copied now: nothing pressed while the vote is on its way can change what is sent.
        var ballot = kind.Ballot();
        Sending = true;
        VoteResult result;
        try
        {
            // A failed request shows its error at once; the outcome after the last one follows it.
            result = await hub.WhileWaiting(Voting.Send(api, kind.Code, ballot, _ => Status("lblErrorEnviandoPuntuacion")));
        }
        finally
        {
            Sending = false;
        }
        Status(Voting.NoticeKey(result.Outcome));
        // Nothing counted: the form stays as the user left it, to try again.
        if (result.Outcome == VoteOutcome.NotRegistered) return;
        // A proposal that could not be stored goes back into the field; one stored already waits for its record only.
        var writeIn = result.Failed.OfType<WriteInStep>().FirstOrDefault();
        if (result.Outcome != VoteOutcome.AlreadyVoted) unrecorded.Remove(kind.Code);
        if (writeIn?.Stored is not null) unrecorded[kind.Code] = writeIn;
        // Left for the list while the vote was on its way: the user stays there.
        if (OpenRow != row) return;
        await Open(row, writeIn is { Stored: null } ? writeIn.Text : "");
    }

    // ---- Results and Back ----------------------------------------------------------------------------------

    [RelayCommand]
    private void ShowResults()
    {
        if (Kind is not { ResultsAllowed: true }) return;
        ShowsResults = true;
        // The back button goes to the list; Escape goes back to the form.
        resultsLayer ??= hub.Back.Push("survey results", ListFromResults, ShowForm);
    }

    /// <summary>
    /// The back button on the results: the list shows, and the button stays the screen's for one more press, which
    /// keeps the list; only the press after it leaves. Escape on that list leaves at once.
    /// </summary>
    private void ListFromResults()
    {
        ShowList();
        listLayer = hub.Back.Push("survey list", () => listLayer = null, () =>
        {
            listLayer = null;
            hub.Back.PopKey();
        });
    }

    private void ShowForm()
    {
        resultsLayer = null;
        ShowsResults = false;
    }

    private void CloseResults()
    {
        resultsLayer?.Dispose();
        resultsLayer = null;
        ShowsResults = false;
    }

    /// <summary>Back to the list; the next Back leaves the screen.</summary>
    private void ShowList()
    {
        opening.Cancel();
        DropListLayer();
        CloseResults();
        surveyLayer?.Dispose();
        surveyLayer = null;
        OpenRow = null;
        ShowsList = true;
    }

    private void DropListLayer()
    {
        listLayer?.Dispose();
        listLayer = null;
    }

    // ---- The language --------------------------------------------------------------------------------------

    /// <summary>The texts composed here, anew in the language just chosen.</summary>
    public void Relabel()
    {
        foreach (var row in merged.Concat(Pages.SelectMany(p => p.Rows)).Distinct()) Label(row);
        CountCaption = countKey.Length > 0 ? hub.Texts[countKey] : "";
        TipStars();
    }

    private void TipStars()
    {
        var tip = hub.Texts["ttEstrellas"];
        foreach (var star in StarRows.SelectMany(r => r.Stars)) star.Tip = star.Number + " " + tip;
    }
}
