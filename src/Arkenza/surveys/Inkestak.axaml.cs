using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Templates;

namespace Arkenza.Surveys;

/// <summary>
/// The survey screen: the lists of the town hall and the agents (a page each, or one merged page with its filter in
/// unified mode), the form of an opened survey of any kind, its vote, and its results. Its state is
/// <see cref="SurveysModel"/>; the view keeps the pages, the form and the results views.
/// </summary>
public sealed partial class Inkestak : UserControl
{
    private readonly List<PagedList> pages = [];

    public Inkestak()
    {
        InitializeComponent();
        Model = null!;
        Form = new SurveyForm();
    }

    /// <param name="sources">The sources in order: one page each, or one merged page in unified mode.</param>
    /// <param name="pickAgents">Shows the agent filter for the loaded agent codes, opened on the current choice; the chosen codes, or null when left.</param>
    public Inkestak(SurveysApi api, UserData user, IHub hub, IReadOnlyList<AgentSource> sources, TimeProvider time,
        Func<IReadOnlyList<string>, IReadOnlyCollection<string>, Task<IReadOnlyCollection<string>?>>? pickAgents = null)
    {
        InitializeComponent();
        Model = new SurveysModel(api, user, hub, sources, time, pickAgents);
        DataContext = Model;
        Form = new SurveyForm(Model);
        FormArea.Content = Form;
        hub.Texts.Follow(this, Model.Relabel);
        AddHandler(SurveyRow.OpenEvent, (_, e) => { if (e.Row is SurveyRowData row) Model.Open(row).Forget(); });
        Model.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(SurveysModel.ShowsResults)) ResultsArea.Content = Model.ShowsResults && Model.Kind is { } kind ? ResultsView(kind) : null;
        };
        containerEncuestas.ShowTitles = !Model.Unified;
        foreach (var source in Model.Pages)
        {
            var page = new PagedList
            {
                PageSize = 500,
                EmptyKey = "lblSinEncuestas",
                FailedKey = "lblErrorEncuestas",
                ItemTemplate = new FuncDataTemplate<SurveyRowData>((_, _) => new SurveyRow()),
            };
            page.RetryRequested += (_, _) => Model.Load().Forget();
            source.Changed += () => Present(page, source);
            pages.Add(page);
            containerEncuestas.AddPage(source.Title, page);
        }
    }

    public SurveysModel Model { get; }

    /// <summary>The survey form; each opening fills it anew.</summary>
    public SurveyForm Form { get; }

    /// <summary>The pages in order (one in unified mode).</summary>
    public IReadOnlyList<PagedList> Pages => pages;

    /// <summary>The results view on show, or null.</summary>
    public Control? Results => Model.ShowsResults && !Model.ShowsList ? ResultsArea.Content as Control : null;

    public bool ShowsList => Model.ShowsList;

    /// <summary>The agents the merged list lets through now.</summary>
    public IReadOnlyCollection<string> Agents => Model.Agents;

    /// <summary>Shows the list and loads it; a survey code to open once listed, or -1.</summary>
    public Task Show(int idNotif = -1) => Model.Show(idNotif);

    /// <summary>Opens a survey of the list on its form; <paramref name="keptText"/> refills a write-in that did not go.</summary>
    public Task Open(SurveyRowData row, string keptText = "") => Model.Open(row, keptText);

    private static void Present(PagedList page, SurveyPage source)
    {
        switch (source.Look)
        {
            case ListLook.Loading: page.ShowLoading(); break;
            case ListLook.Failed: page.ShowFailed(); break;
            default: page.SetItems(source.Rows); break;
        }
    }

    private static Control ResultsView(SurveyKind kind) => kind switch
    {
        ChoiceSurvey or AmountSurvey => new ChartsResults(kind),
        StarsSurvey => new StarsResults(kind),
        YesNoSurvey => new YesNoResults(kind),
        _ => new ProposalResults(kind),
    };
}
