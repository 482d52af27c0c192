using System.Globalization;
using Arkenza.Agenda;
using Arkenza.DemoTown.Agenda;
using Arkenza.Forum;
using Arkenza.Messaging;
using Arkenza.News;
using Arkenza.Surveys;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Whole;

/// <summary>
/// Text with every character that trips a query, a JSON reader or an HTML cleaner, typed into the forms whose input
/// the town gives back, sent through the real views and read back on screen. What comes back is what was typed,
/// except where the backend's own format cannot carry it; each such exception is written beside its form.
/// </summary>
public sealed class AwkwardTextTests
{
    internal const string First = "Dijo \"sí\" (y [no]) & 100% + #1 <b>x</b> \\ 🎉";
    internal const string Last = "fin";

    /// <summary>The first line as an answer cleaned of HTML gives it back: the tags gone, their content kept.</summary>
    private const string Untagged = "Dijo \"sí\" (y [no]) & 100% + #1 x \\ 🎉";

    /// <summary>
    /// A form: how to reach it, fill it and send it, and how to read the sent text back; <paramref name="Expected"/>
    /// is what the wire format lets through, with <paramref name="Why"/> saying what it cannot carry.
    /// </summary>
    public sealed record Form(string Name, string Login, Func<ShellRun, Task> Fill, Func<ShellRun, Task<string>> ReadBack,
        string Expected, string Why)
    {
        /// <summary>What comes back of <see cref="Tokens"/> and the last line; <see cref="TokensWhy"/> says why.</summary>
        public string TokensBack { get; init; } = Tokens + "\n" + Last;

        public string TokensWhy { get; init; } = "";

        /// <summary>A vote: once it went through, the form cannot be filled again by the same person.</summary>
        public bool Once { get; init; }

        /// <summary>The endpoint the form writes to.</summary>
        public required string Endpoint { get; init; }

        /// <summary>The button that sends the form.</summary>
        public required string Send { get; init; }

        /// <summary>The box the awkward lines are typed into.</summary>
        public required string Box { get; init; }

        /// <summary>True while the form is on screen.</summary>
        public required Func<ShellRun, bool> Open { get; init; }

        /// <summary>Reaches the form, fills it, sends it and waits for it to close.</summary>
        public async Task FillAndSend(ShellRun run)
        {
            await Fill(run);
            await run.Tap(Send);
            await run.Until(() => !Open(run));
        }
    }

    internal static readonly Form[] Table =
    [
        new Form("forum reply", "ane", ForumReply, ForumReadBack,
            Untagged + "\n" + Last,
            "the answer is HTML-cleaned, so tag-shaped text goes; line breaks travel as the backend's \"rnrn\" and come back")
        { TokensBack = "a \n b %20 c \n d & e\nfin", TokensWhy = "\"rnrn\" is the line token on the way in and \"saltoLinea\" on the way out, and the HTML cleaning reads entities", Endpoint = "InsertarPost", Send = "btnerantzun", Box = "erantzuna", Open = run => run.Shown("PanelErantzun") },
        new Form("event editor", "maite", NewEvent, EventReadBack,
            Untagged + "\n" + Last,
            "the description is read back through the HTML cleaning, so tag-shaped text goes")
        { TokensBack = "a \n b c saltoLinea d & e\nfin", TokensWhy = "\"rnrn\" is the line token, the backend turns \"%20\" into its blank, the HTML cleaning reads entities and joins blanks", Endpoint = "insert_agenda", Send = "bGuardarEvento", Box = "panelDeskribapenaES", Open = EditorShown },
        new Form("message to a department", "ane", MessageToDepartment, MessageReadBack,
            Untagged + "\n" + Last,
            "the body is read back through the HTML cleaning, so tag-shaped text goes")
        { TokensBack = "a \n b %20 c saltoLinea d & e\nfin", TokensWhy = "the list cleaning reads \"rnrn\" as a line break and entities as their characters", Endpoint = "InsertarMensaje", Send = "bEnviar", Box = "inputMensaje", Open = run => Messages(run).ComposeShown },
        new Form("incident report", "ane", IncidentReport, IncidentReadBack,
            Untagged + "\n" + Last,
            "the detail is read back through the HTML cleaning, so tag-shaped text goes; line breaks travel as \"rnrn\"")
        { TokensBack = "a \n b %20 c saltoLinea d & e\nfin", TokensWhy = "\"rnrn\" is the line token, and the HTML cleaning reads entities", Endpoint = "InsertarIncidencia", Send = "bEnviarIncidencia", Box = "MezuaPanela", Open = run => Incidents(run).FormShown },
        new Form("news editor", "maite", NewsItem, NewsReadBack,
            First + "\n" + Last,
            "nothing lost: the form body carries every character and the editor reopens the item uncleaned")
        { TokensBack = "a\nb   c saltoLinea d &amp; e\nfin", TokensWhy = "\" rnrn \" is the line token, blanks round it included, and the backend turns \"%20\" into its blank", Endpoint = "insert_Albistea", Send = "bGuardar", Box = "panelDeskribapenaES", Open = run => NewsEditorShown(run) is not null },
        new Form("alert form", "maite", NewAlert, AlertReadBack,
            First + "\n" + Last,
            "nothing lost: the form body carries every character and the list answer reopens uncleaned")
        { TokensWhy = "nothing lost: a plain form body, read back uncleaned", Endpoint = "insert_Aviso", Send = "bSortu", Box = "textoES", Open = run => Alerts(run).FormOpen },
        new Form("survey write-in", "ane", SurveyWriteIn, SurveyReadBack,
            Untagged + " " + Last,
            "the options answer is list-cleaned: tag-shaped text goes and a line break comes back as a blank")
        { Once = true, TokensBack = "a rnrn b %20 c saltoLinea d & e " + Last, TokensWhy = "the list cleaning reads entities and turns the line break into a blank; the backend's own tokens stay as typed", Endpoint = "Insert_Opcion", Send = "bVotar-0-3", Box = "inputField", Open = run => run.Shown("inputField") },
    ];

    /// <summary>Text shaped like the backend's own tokens: its line token, its one escape, entities.</summary>
    private const string Tokens = "a rnrn b %20 c saltoLinea d &amp; e";

    [AvaloniaTheory]
    [MemberData(nameof(Forms))]
    public async Task Text_shaped_like_the_backends_own_tokens_comes_back_as_the_backend_reads_them(string name, string language)
    {
        var form = Table.Single(f => f.Name == name);
        await using var run = await ShellRun.Start(form.Login, language, realTable: true);
        Typing.Value = Tokens;
        await form.FillAndSend(run);
        var shown = await form.ReadBack(run);
        Assert.Equal(form.TokensBack, shown.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>Every form, in Spanish ("1") and in Basque ("2").</summary>
    public static TheoryData<string, string> Forms()
    {
        var cases = new TheoryData<string, string>();
        foreach (var (name, language) in Shards.Of(typeof(AwkwardTextTests).Assembly, [.. Table.SelectMany(f => new[] { (f.Name, "1"), (f.Name, "2") })]))
            cases.Add(name, language);
        return cases;
    }

    /// <summary>Spanish ("1") and Basque ("2").</summary>
    public static TheoryData<string> Languages() => [.. Shards.Of(typeof(AwkwardTextTests).Assembly, ["1", "2"])];

    [AvaloniaTheory]
    [MemberData(nameof(Forms))]
    public async Task What_is_typed_comes_back_on_screen_as_typed(string name, string language)
    {
        var form = Table.Single(f => f.Name == name);
        await using var run = await ShellRun.Start(form.Login, language, realTable: true);
        await form.FillAndSend(run);
        var shown = await form.ReadBack(run);
        Assert.Equal(form.Expected, shown.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>
    /// The registration's name and surname come back as the account's name at the next sign-in, shown in the
    /// title bar; nothing else of the registration is shown again. The fields are single lines, so the awkward
    /// first line is typed without a break.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(Languages))]
    public async Task A_name_registered_with_awkward_text_comes_back_as_typed_at_the_next_sign_in(string language)
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = language });
        Arkenza.DemoTown.SessionTown.Of(app.Town!, app.Town!.Home).PhoneCheck = false;
        app.Services.User.m_webServerAddress = "";
        await app.Until(() => app.IsShown("PanelLogin"));
        await app.Tap("bRegistrarse");
        foreach (var (box, text) in new[]
        {
            ("inputNombre", First), ("inputApellido1", "Lasa & \"Goñi\""), ("inputDNI", "45678912S"), ("inputTelefono", "600222333"),
            ("inputAlias", "raro"), ("inputEmail", "raro@example.org"), ("inputEmail2", "raro@example.org"),
            ("inputPassReg", "berria2026"), ("inputPass2", "berria2026"), ("inputDia", "5"), ("inputMes", "3"), ("inputAno", "1990"),
        })
        {
            // The form is longer than the window: each box is scrolled to, as a person would.
            app.Find<TextBox>(box).BringIntoView();
            await app.Settle();
            await app.Type(box, text);
        }
        app.Find<Button>("bRegistrar").BringIntoView();
        await app.Tap("bRegistrar");
        await app.Until(() => app.IsShown("PanelEULA"));
        await app.Tap("bAceptarEULA");
        await app.Until(() => app.IsShown("inputUsuario") && !app.IsShown("panelRegistrarse"));

        await app.Type("inputUsuario", "raro");
        await app.Type("inputPass", "berria2026");
        await app.Tap("bEntrar");
        await app.Until(() => app.Window.CurrentScene is Arkenza.Shell.Menu { Ready.IsCompleted: true }, TimeSpan.FromSeconds(20));
        // The account comes back in the login answer's text, which loses every quotation mark before it is split
        // into fields, and goes through the login's HTML cleaning, so tag-shaped text goes too.
        const string Back = "Dijo sí (y [no]) & 100% + #1 x \\ 🎉 Lasa & Goñi";
        Assert.Equal(Back, app.Services.User.nombre);
        Assert.Equal(Back, app.Find<TextBlock>("txtusername").Text);
    }

    /// <summary>The first line the forms type: the awkward text unless a test types another.</summary>
    private static readonly AsyncLocal<string?> Typing = new();

    /// <summary>Types the two lines into the text box, with a real Enter between them.</summary>
    internal static async Task TypeLines(ShellRun run, string box)
    {
        await run.Driver.Type(box, Typing.Value ?? First);
        await run.Driver.Press(Key.Enter);
        await run.Driver.TypeMore(box, Last);
    }

    private static async Task ForumReply(ShellRun run)
    {
        await run.Tap("bForo");
        await run.Until(() => run.Shown("ForoAzkena-102-0"));
        await run.Tap("ForoAzkena-102-0");
        await run.Tap("btnErantzun-0");
        await TypeLines(run, "erantzuna");
    }

    /// <summary>An editor opened in Basque shows its Basque texts first; the Spanish ones are a tab away.</summary>
    private static async Task SpanishTab(ShellRun run)
    {
        if (!run.Shown("panelIzenburuaES")) await run.Tap("bEspañol");
    }

    private static AgendaScreen Agenda(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<AgendaScreen>().First(a => a.IsEffectivelyVisible);

    private static bool EditorShown(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Arkenza.EventEditor.EventEditor>().Any(a => a.IsEffectivelyVisible);

    private static async Task NewEvent(ShellRun run)
    {
        await run.Tap("bAgenda");
        await run.Until(() => run.Driver.Window.GetVisualDescendants().OfType<AgendaScreen>().Any(a => a.IsEffectivelyVisible)
            && run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count > 0);
        await run.Tap("bNuevoEvento");
        await run.Until(() => EditorShown(run));
        // The texts of the user's language, the tab the editor opens on and the one the detail shows.
        var texts = run.User.idioma == "1" ? "ES" : "EU";
        await run.Driver.Type("panelIzenburua" + texts, "Concierto");
        await TypeLines(run, "panelDeskribapena" + texts);
        await run.Tap("panelKategoria");
        await run.Tap("Opcion0");
        await run.Tap("bDatak");
        var day = run.Services.Time.Today().AddDays(5);
        run.Driver.Find<DateField>("bFechaDesde").Date = day;
        run.Driver.Find<DateField>("bFechaHasta").Date = day;
        await run.Driver.Settle();
    }

    private static async Task<string> EventReadBack(ShellRun run)
    {
        await Agenda(run).Reloaded;
        var data = run.Town.State.Section<AgendaData>("agenda", () => throw new InvalidOperationException());
        var made = data.Events.MaxBy(e => e.Code)!;
        var agenda = Agenda(run);
        agenda.OpenEvent(new itemEvento { codigo = made.Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        await agenda.DetailLoad;
        await run.Driver.Settle();
        return run.Driver.Find<RichLabel>("Description").PlainText;
    }

    private static Mezularitza Messages(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Mezularitza>().First(a => a.IsEffectivelyVisible);

    private static async Task MessageToDepartment(ShellRun run)
    {
        await run.Tap("bMensajeria");
        await run.Until(() => run.Shown("bBerria"));
        await run.Tap("bBerria");
        await run.Tap("bPopUpTipoReceptor");
        await run.Tap("bReceptor-2");
        await run.Until(() => !run.Shown("popUp") && run.Shown("bPopUpReceptor"));
        await run.Tap("bPopUpReceptor");
        await run.Until(() => run.Shown("bReceptor-0"));
        await run.Tap("bReceptor-0");
        await run.Tap("bVolver");
        await run.Driver.Type("inputAsunto", "Asunto");
        await TypeLines(run, "inputMensaje");
    }

    private static async Task<string> MessageReadBack(ShellRun run)
    {
        await run.Tap("bEnviados");
        var list = run.Driver.Find<PagedList>("listaEnviados");
        await run.Until(() => list.Items.Cast<MessageRowModel>().Any(r => r.Subject == "Asunto"));
        await run.Tap(list.Items.Cast<MessageRowModel>().First(r => r.Subject == "Asunto").RowName);
        await run.Until(() => Messages(run).MessageShown);
        return run.Driver.Find<RichLabel>("txtCuerpo").PlainText;
    }

    private static Incidencias Incidents(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Incidencias>().First(a => a.IsEffectivelyVisible);

    private static async Task IncidentReport(ShellRun run)
    {
        await run.Tap("bIncidencias");
        await run.Until(() => run.Shown("bBerria"));
        await run.Tap("bBerria");
        await run.Driver.Type("Gaia", "Farola");
        await TypeLines(run, "MezuaPanela");
        await run.Tap("bSaila");
        await run.Until(() => run.Shown("bReceptor-0"));
        await run.Tap("bReceptor-0");
    }

    private static async Task<string> IncidentReadBack(ShellRun run)
    {
        var list = run.Driver.Find<PagedList>("containerIncidencias");
        await run.Until(() => list.Items.Cast<IncidentRowModel>().Any(r => r.Subject == "Farola"));
        await run.Tap(list.Items.Cast<IncidentRowModel>().First(r => r.Subject == "Farola").RowName);
        await run.Until(() => Incidents(run).DetailShown);
        return run.Driver.Find<TextBlock>("txtMezua").Text ?? "";
    }

    private static NewsEditor? NewsEditorShown(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<NewsEditor>().FirstOrDefault(a => a.IsEffectivelyVisible);

    private static async Task NewsItem(ShellRun run)
    {
        run.Menu.OnClick("bNoticias");
        await run.Until(() => run.Shown("bCrearNoticias"));
        await run.Tap("bCrearNoticias");
        await run.Until(() => NewsEditorShown(run) is { } e && e.Model.ChoicesRead.IsCompleted);
        await SpanishTab(run);
        await run.Driver.Type("panelIzenburuaES", "Titular");
        await TypeLines(run, "panelDeskribapenaES");
    }

    private static async Task<string> NewsReadBack(ShellRun run)
    {
        var made = Arkenza.DemoTown.News.NewsTown.Of(run.Town, run.Town.Home).Items.MaxBy(i => i.Code)!;
        Assert.Equal("Titular", made.TitleEs);
        await run.Until(() => run.Shown("bNoticia-0-0-0-"));
        await run.Tap("bNoticia-0-0-0-");
        await run.Until(() => run.Shown("bEditarNoticia"));
        await run.Tap("bEditarNoticia");
        await run.Until(() => NewsEditorShown(run) is { } e && e.Model.ChoicesRead.IsCompleted && e.Form.Editing);
        return run.Driver.Find<TextBox>("panelDeskribapenaES").Text ?? "";
    }

    private static Arkenza.Notices.Alerts.Avisos Alerts(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Arkenza.Notices.Alerts.Avisos>().First(a => a.IsEffectivelyVisible);

    private static async Task NewAlert(ShellRun run)
    {
        run.Menu.OnClick("bAvisos");
        await run.Until(() => run.Shown("bCrearAvisos"));
        await run.Tap("bCrearAvisos");
        if (!run.Shown("textoES")) await run.Tap("bEspañol");
        await TypeLines(run, "textoES");
        await run.Tap("bEuskara");
        await run.Driver.Type("textoEU", "Abisua");
    }

    private static async Task<string> AlertReadBack(ShellRun run)
    {
        var made = Arkenza.DemoTown.Notices.NoticesTown.Of(run.Town, run.Town.Home).Alerts.Single(a => a.Eu == "Abisua");
        await run.Until(() => run.Shown("0--" + made.Code));
        await run.Tap("0--" + made.Code);
        await run.Until(() => Alerts(run).FormOpen);
        return run.Driver.Find<TextBox>("textoES").Text ?? "";
    }

    private static Inkestak Surveys(ShellRun run) =>
        run.Driver.Window.GetVisualDescendants().OfType<Inkestak>().First(s => s.IsEffectivelyVisible);

    /// <summary>The proposals survey: two backed proposals and one of the user's own fill its quota of three.</summary>
    private static async Task SurveyWriteIn(ShellRun run)
    {
        await run.Tap("bEncuestas");
        await run.Until(() => run.Shown("bEncuesta-3-0-0-"));
        await run.Tap("bEncuesta-3-0-0-");
        await run.Tap("bOpcion-0-0-3");
        await run.Tap("bOpcion-1-0-3");
        await TypeLines(run, "inputField");
    }

    private static async Task<string> SurveyReadBack(ShellRun run)
    {
        await run.Tap("bVerResultados-0-3");
        var results = Assert.IsType<ProposalResults>(Surveys(run).Results);
        return results.Rows[^1].Text;
    }

    private static Task<string> ForumReadBack(ShellRun run)
    {
        var screen = run.Driver.Window.GetVisualDescendants().OfType<Foroa_Script>().First(s => s.IsEffectivelyVisible);
        var bodies = screen.Topic.GetVisualDescendants().OfType<RichLabel>().Where(l => l.Name == "Body").ToList();
        return Task.FromResult(bodies[^1].PlainText);
    }
}
