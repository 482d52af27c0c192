using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Messaging;

/// <summary>
/// The messaging screen: the inbox and the sent box, one message with its attachments, deletion, a new message
/// (as the user or one of their departments, to agents, departments, groups or users) and a reply.
/// Each sub-view and choice is a layer of the hub's Back stack, so the back arrow and Escape close the innermost.
/// </summary>
public sealed partial class Mezularitza : UserControl, IHubScreen
{
    private enum Choice { Emisor, Tipo, Receptor }

    private readonly MessagingContext ctx;
    private IDisposable? messageLayer, composeLayer, replyLayer, popupLayer;
    private CancellationTokenSource? openLoad, recipientsLoad, kindsLoad;
    private Choice? choice;
    private bool sending;

    // The opened received message, and whom a reply to it goes to.
    private ItemMezua? opened;
    private ReplyContext reply = ReplyContext.None;
    private string asuntoR = "";

    // The new message's addressing; every label is drawn from these.
    private string tipoReceptorS = "-1";
    private List<string> receptores = [];
    private List<itemCombo> offered = [];
    private string emisorSeleccionado = "-1";
    private IReadOnlyList<string>? kinds;

    public Mezularitza()
    {
        InitializeComponent();
        ctx = null!;
    }

    public Mezularitza(MessagingContext ctx) : this()
    {
        this.ctx = ctx;
        Bar.BackRequested += (_, _) => Back();
        Bar.SideText = ctx.User.nombre;
        bRecibidos.Click += (_, _) => ShowBox(0);
        bEnviados.Click += (_, _) => ShowBox(1);
        snap.PageChanged += (_, page) => MarkTab(page);
        listaRecibidos.RetryRequested += (_, _) => LoadRecibidos().Forget();
        listaEnviados.RetryRequested += (_, _) => LoadEnviados().Forget();
        AddHandler(MessageRow.OpenedEvent, (_, e) => OpenMessage(e.Row).Forget());
        AddHandler(MessageRow.DeleteEvent, (_, e) => Delete(e.Row.Item).Forget());
        bBerria.Click += (_, _) => OpenCompose();
        bResponder.Click += (_, _) => OpenReply();
        bPopUpEmisor.Click += (_, _) => OpenChoice(Choice.Emisor);
        bPopUpTipoReceptor.Click += (_, _) => OpenKinds().Forget();
        bPopUpReceptor.Click += (_, _) => OpenChoice(tipoReceptorS == "-1" ? Choice.Tipo : Choice.Receptor);
        bVolver.Click += (_, _) => CloseLayer(popupLayer);
        bEnviar.Click += (_, _) => SendMensaje().Forget();
        bEnviarResponder.Click += (_, _) => ReplyMensaje().Forget();
        txtCuerpo.OpenLink = ctx.Hub.OpenLink;
    }

    public bool MessageShown => mezuIrekia.IsVisible;
    public bool ComposeShown => NuevoMensaje.IsVisible;
    public bool ReplyShown => ResponderMensaje.IsVisible;
    public bool ChoiceShown => popUp.IsVisible;
    public IReadOnlyList<string> Receptores => receptores;
    public string Emisor => emisorSeleccionado;
    public string Kind => tipoReceptorS;
    public Task Loading { get; private set; } = Task.CompletedTask;

    /// <summary>Every opening by the hub (a home bubble, the side menu, a message push) starts from the list, reloaded.</summary>
    public void Opened(Opening opening) => Open().Forget();

    /// <summary>The hub's opening (and a message push): the lists from the top, both boxes reloaded.</summary>
    public Task Open()
    {
        resetVentana();
        return Loading = Task.WhenAll(LoadEnviados(), LoadRecibidos());
    }

    /// <summary>Back to the inbox with every sub-view and choice closed and the compose state cleared.</summary>
    public void resetVentana()
    {
        CloseLayer(popupLayer);
        CloseLayer(replyLayer);
        CloseLayer(composeLayer);
        CloseLayer(messageLayer);
        kinds = null;
        ResetCompose();
        ShowBox(0);
    }

    /// <summary>Reloads the inbox; the newest load wins.</summary>
    public Task LoadRecibidos() => listaRecibidos.Load(async cancel =>
    {
        var answer = await ctx.Api.Recibidos(cancel);
        var now = ctx.Time.GetLocalNow();
        return answer.TryGet(out var data) ? data.d.Select((m, i) => (object)new MessageRowModel(m, true, i, ctx.User.idioma, now)).ToList() : null;
    });

    /// <summary>Reloads the sent box; the newest load wins.</summary>
    public Task LoadEnviados() => listaEnviados.Load(async cancel =>
    {
        var answer = await ctx.Api.Enviados(cancel);
        var now = ctx.Time.GetLocalNow();
        return answer.TryGet(out var data) ? data.d.Select((m, i) => (object)new MessageRowModel(m, false, i, ctx.User.idioma, now)).ToList() : null;
    });

    /// <summary>Both boxes, sent first, as after a write or another screen's message.</summary>
    public Task Reload() => Loading = Task.WhenAll(LoadEnviados(), LoadRecibidos());

    private void Back()
    {
        if (popupLayer is not null || replyLayer is not null || composeLayer is not null || messageLayer is not null) ctx.Hub.Back.Pop();
        else ctx.Hub.GoHome();
    }

    private static void CloseLayer(IDisposable? layer) => layer?.Dispose();

    private IDisposable Push(string name, Action close) => ViewLayer.Push(ctx.Hub.Back, name, close);

    private void ShowBox(int page)
    {
        snap.SetPage(page);
        MarkTab(page);
    }

    private void MarkTab(int page)
    {
        bRecibidos.Classes.Set("selected", page == 0);
        bEnviados.Classes.Set("selected", page != 0);
    }

    // ---- Reading ----

    private async Task OpenMessage(MessageRowModel row)
    {
        openLoad?.Cancel();
        var mine = openLoad = new CancellationTokenSource();
        var m = row.Item;
        ContainerAdjuntos.ItemsSource = null;
        panelAdjuntos.IsVisible = false;
        lblDeOPara.Text = ctx.Text(row.Received ? "lblDe" : "lblPara");
        txtFecha.Text = MessagingRules.Date(m.fecha, ctx.User.idioma, ctx.Time.GetLocalNow());
        txtCuerpo.Markup = Links.TextMeshLink(MessagingRules.Body(m.mensaje));
        bResponder.IsVisible = row.Received;
        if (row.Received)
        {
            row.Read = true;
            opened = m;
            reply = MessagingRules.Reply(m);
            asuntoR = MessagingRules.Entities(m.asunto);
            txtNombre.Text = reply.receptorUsuarioNombre;
            txtAsunto.Text = asuntoR;
        }
        else
        {
            opened = null;
            reply = ReplyContext.None;
            txtNombre.Text = MessagingRules.ToInView(m);
            txtAsunto.Text = MessagingRules.Body(m.asunto);
        }
        if (messageLayer is null)
        {
            mezuIrekia.IsVisible = true;
            messageLayer = Push("mezuIrekia", () =>
            {
                openLoad?.Cancel();
                mezuIrekia.IsVisible = false;
                messageLayer = null;
                opened = null;
                ContainerAdjuntos.ItemsSource = null;
            });
        }
        if (!row.Received) return;

        var answer = await ctx.Hub.WhileWaiting(MarkAndList(m, mine.Token));
        if (mine.IsCancellationRequested || opened != m) return; // another message was opened meanwhile
        ShowAttachments(answer);
    }

    // The read mark is not examined: a failure leaves the message unread on the server only.
    private async Task<Result<adjuntoData>> MarkAndList(ItemMezua m, CancellationToken cancel)
    {
        await ctx.Api.UpdateMensaje(m, cancel);
        return await ctx.Api.Adjuntos(m, cancel);
    }

    private void ShowAttachments(Result<adjuntoData> answer)
    {
        if (answer.Failed)
        {
            if (answer.Failure != Failure.Cancelled) ctx.Hub.Notice(ctx.Text("txtErrorAdjuntos"));
            return;
        }
        var buttons = answer.Value.d
            .Select(a => MessagingRules.FileName(a.direccion))
            .Where(name => name.Length > 0)
            .Select(AttachmentButton)
            .ToList();
        ContainerAdjuntos.ItemsSource = buttons;
        panelAdjuntos.IsVisible = buttons.Count > 0;
    }

    private Button AttachmentButton(string fileName)
    {
        var button = new Button
        {
            Classes = { "tonal" },
            HorizontalAlignment = HorizontalAlignment.Stretch,
            HorizontalContentAlignment = HorizontalAlignment.Left,
            Content = new StackPanel
            {
                Orientation = Orientation.Horizontal,
                Spacing = 8,
                Children =
                {
                    new MaterialIcon { Kind = MaterialIconKind.Paperclip, Width = 20, Height = 20 },
                    new TextBlock { Text = MessagingRules.AttachmentCaption(fileName), VerticalAlignment = VerticalAlignment.Center },
                },
            },
        };
        AutomationProperties.SetAutomationId(button, "bAdjunto-" + fileName.Replace('-', '¬'));
        AutomationProperties.SetName(button, fileName);
        ToolTip.SetTip(button, fileName);
        button.Click += (_, _) => ctx.Hub.OpenLink(ctx.Api.AttachmentAddress(fileName));
        return button;
    }

    // ---- Deleting ----

    private async Task Delete(ItemMezua m)
    {
        if (!await ctx.Hub.Confirm(ctx.Text("txtConfirmarEliminar"))) return;
        // Nothing is said of the answer: the reloaded lists show whether the message went.
        await ctx.Hub.WhileWaiting(ctx.Api.Eliminar(m));
        await Reload();
    }

    // ---- A new message ----

    private void OpenCompose()
    {
        CloseLayer(messageLayer);
        ResetCompose();
        inputAsunto.Text = "";
        inputMensaje.Text = "";
        bPopUpEmisor.IsVisible = ctx.User.permisos.admin || ctx.User.permisos.trabajador;
        NuevoMensaje.IsVisible = true;
        composeLayer = Push("NuevoMensaje", () =>
        {
            NuevoMensaje.IsVisible = false;
            composeLayer = null;
            CloseLayer(popupLayer);
            ResetCompose();
            inputAsunto.Text = "";
            inputMensaje.Text = "";
        });
        LoadKinds().Forget();
        inputAsunto.Focus();
    }

    private void ResetCompose()
    {
        recipientsLoad?.Cancel();
        tipoReceptorS = "-1";
        receptores = [];
        offered = [];
        emisorSeleccionado = "-1";
        ShowAddressing();
    }

    private void ShowAddressing()
    {
        txtEmisor.Text = emisorSeleccionado == "-1"
            ? ctx.User.nombre
            : ctx.User.departamentos.FirstOrDefault(d => Backend.Format(d.codigo) == emisorSeleccionado) is { } dept ? DepartmentName(dept) : ctx.User.nombre;
        txtTipoReceptor.Text = tipoReceptorS == "-1" ? ctx.Text("phElegir") : ctx.Text(MessagingRules.KindCaption(tipoReceptorS));
        var names = MessagingRules.ChosenNames(receptores, offered);
        txtReceptores.Text = names.Length > 0 ? names : ctx.Text(tipoReceptorS == "-1" ? "phElegirTipoPrimero" : "phElegir");
    }

    private string DepartmentName(Arkenza.Session.ItemDepartamento d) => ctx.User.idioma == "1" ? d.nombre1 : d.nombre2;

    private async Task<bool> LoadKinds()
    {
        kindsLoad?.Cancel();
        var mine = kindsLoad = new CancellationTokenSource();
        var answer = await ctx.Api.TipoReceptores(mine.Token);
        if (mine.IsCancellationRequested) return false;
        kinds = answer.TryGet(out var data) ? MessagingRules.Kinds(data) : null;
        return kinds is not null;
    }

    private async Task OpenKinds()
    {
        if (kinds is null && !await ctx.Hub.WhileWaiting(LoadKinds()))
        {
            ctx.Hub.Notice(ctx.Text("txtErrorReceptores"));
            return;
        }
        OpenChoice(Choice.Tipo);
    }

    private void OpenChoice(Choice which)
    {
        if (which == Choice.Tipo && kinds is null)
        {
            OpenKinds().Forget();
            return;
        }
        choice = which;
        txtPopUpTitulo.Text = ctx.Text(which switch { Choice.Emisor => "lblEmisor", Choice.Tipo => "lblTipoReceptor", _ => "lblReceptores" });
        FillChoice();
        if (popupLayer is null)
        {
            popUp.IsVisible = true;
            Bar.SideText = "";
            popupLayer = Push("popUp", () =>
            {
                popUp.IsVisible = false;
                popupLayer = null;
                choice = null;
                Bar.SideText = ctx.User.nombre;
            });
        }
    }

    private void FillChoice()
    {
        var rows = new List<Control>();
        switch (choice)
        {
            case Choice.Emisor:
                rows.Add(ChoiceRows.Make("bEmisor+-1", ctx.User.nombre, emisorSeleccionado == "-1", () => ChooseSender("-1")));
                for (var i = 0; i < ctx.User.departamentos.Count; i++)
                {
                    var d = ctx.User.departamentos[i];
                    var code = Backend.Format(d.codigo);
                    rows.Add(ChoiceRows.Make("bEmisor+" + i, DepartmentName(d), emisorSeleccionado == code, () => ChooseSender(code)));
                }
                break;
            case Choice.Tipo:
                foreach (var kind in kinds ?? [])
                    rows.Add(ChoiceRows.Make("bReceptor-" + kind, ctx.Text(MessagingRules.KindCaption(kind)), tipoReceptorS == kind, () => ChooseKind(kind).Forget()));
                break;
            case Choice.Receptor:
                for (var i = 0; i < offered.Count; i++)
                {
                    var item = offered[i];
                    rows.Add(ChoiceRows.Make("bReceptor-" + i, item.nombre, receptores.Contains(item.codigo), () => ToggleRecipient(item), multiple: true));
                }
                break;
        }
        containerPopUp.ItemsSource = rows;
        txtPopUpVacio.IsVisible = rows.Count == 0;
        txtPopUpVacio.Text = ctx.Text(choice == Choice.Tipo ? "lblSinTipos" : "lblSinReceptores");
    }

    private void ChooseSender(string code)
    {
        emisorSeleccionado = code;
        ShowAddressing();
        CloseLayer(popupLayer);
    }

    private async Task ChooseKind(string kind)
    {
        CloseLayer(popupLayer);
        recipientsLoad?.Cancel();
        var mine = recipientsLoad = new CancellationTokenSource();
        tipoReceptorS = kind;
        receptores = [];
        offered = [];
        ShowAddressing();
        var answer = await ctx.Hub.WhileWaiting(ctx.Api.Receptores(kind, mine.Token));
        if (mine.IsCancellationRequested || tipoReceptorS != kind) return;
        if (!answer.TryGet(out var data))
        {
            ctx.Hub.Notice(ctx.Text("txtErrorReceptores"));
            return;
        }
        offered = data.d;
        ShowAddressing();
        OpenChoice(Choice.Receptor);
    }

    private void ToggleRecipient(itemCombo item)
    {
        receptores = MessagingRules.Toggle(receptores, item.codigo);
        ShowAddressing();
        FillChoice();
    }

    /// <summary>Sends the new message once; a failure keeps everything typed and chosen.</summary>
    private async Task SendMensaje()
    {
        if (sending) return;
        var asunto = inputAsunto.Text ?? "";
        switch (MessagingRules.Check(receptores, asunto))
        {
            case SendCheck.NoRecipient:
                ctx.Hub.Notice(ctx.Text("txtFaltaReceptor"));
                return;
            case SendCheck.NoSubject:
                ctx.Hub.Notice(ctx.Text("txtFaltaAsunto"));
                return;
        }
        sending = true;
        bEnviar.IsEnabled = false;
        try
        {
            var message = MessagingRules.NewMessage(tipoReceptorS, receptores, emisorSeleccionado, asunto, inputMensaje.Text ?? "");
            var sent = await ctx.Hub.WhileWaiting(ctx.Api.Insertar(message), small: true);
            if (sent.Failed)
            {
                ctx.Hub.Notice(ctx.Text("txtErrorEnviar"));
                return;
            }
            ctx.Hub.Notice(ctx.Text("txtMensajeEnviado"));
            // Back to the lists on the box they were on.
            CloseLayer(composeLayer);
            Reload().Forget();
        }
        finally
        {
            sending = false;
            bEnviar.IsEnabled = true;
        }
    }

    // ---- A reply ----

    private void OpenReply()
    {
        if (opened is null) return;
        inputAsuntoResponder.Text = MessagingRules.ReplySubject(asuntoR, ctx.User.idioma);
        inputMensajeResponder.Text = "";
        txtResponderA.Text = reply.receptorUsuarioNombre;
        ResponderMensaje.IsVisible = true;
        replyLayer = Push("ResponderMensaje", () =>
        {
            ResponderMensaje.IsVisible = false;
            replyLayer = null;
            inputAsuntoResponder.Text = "";
            inputMensajeResponder.Text = "";
        });
        inputMensajeResponder.Focus();
    }

    /// <summary>Sends the reply once; a failure keeps the reply open with what was typed.</summary>
    private async Task ReplyMensaje()
    {
        if (sending || opened is null) return;
        sending = true;
        bEnviarResponder.IsEnabled = false;
        try
        {
            var message = MessagingRules.ReplyMessage(reply, inputAsuntoResponder.Text ?? "", inputMensajeResponder.Text ?? "");
            var sent = await ctx.Hub.WhileWaiting(ctx.Api.Responder(message), small: true);
            if (sent.Failed)
            {
                ctx.Hub.Notice(ctx.Text("txtErrorResponder"));
                return;
            }
            ctx.Hub.Notice(ctx.Text("txtRespuestaEnviada"));
            CloseLayer(replyLayer);
            CloseLayer(messageLayer);
            Reload().Forget();
        }
        finally
        {
            sending = false;
            bEnviarResponder.IsEnabled = true;
        }
    }
}
