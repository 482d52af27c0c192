using Arkenza.Ui;
using Arkenza.Wire;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Messaging;

/// <summary>
/// What the messaging screen shows: which sub-view is open, the opened message with its attachments, the new
/// message's addressing and texts, the reply, and the choice pop-up. Each sub-view and choice is a layer of the
/// hub's Back stack, so the back arrow and Escape close the innermost.
/// </summary>
public sealed partial class MezularitzaModel(MessagingContext ctx) : ObservableObject
{
    private enum Choice { Emisor, Tipo, Receptor }

    private readonly LatestLoad openLoad = new(), recipientsLoad = new(), kindsLoad = new();
    private IDisposable? messageLayer, composeLayer, replyLayer, popupLayer;
    private Choice? choice;

    // The opened received message, and whom a reply to it goes to.
    private ItemMezua? opened;
    private ReplyContext reply = ReplyContext.None;
    private string asuntoR = "";

    // The new message's addressing; every label is drawn from these.
    private List<itemCombo> offered = [];
    private IReadOnlyList<string>? kinds;
    // The kind row shows its choice from a choice on until the addressing is reset, which keeps the kind itself.
    private bool kindShown;
    // The sender row shows its placeholder until a sender is chosen, the user's own row included.
    private bool senderShown;

    /// <summary>The boxes are the view's lists; it reloads them both, sent first, when asked.</summary>
    public Func<Task> ReloadBoxes { get; set; } = () => Task.CompletedTask;

    /// <summary>The newest reload of both boxes.</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    [ObservableProperty]
    public partial bool MessageOpen { get; private set; }

    [ObservableProperty]
    public partial bool ComposeOpen { get; private set; }

    [ObservableProperty]
    public partial bool ReplyOpen { get; private set; }

    [ObservableProperty]
    public partial bool ChoiceOpen { get; private set; }

    /// <summary>The user's name beside the title; it leaves the bar while a choice is open.</summary>
    [ObservableProperty]
    public partial string SideText { get; private set; } = ctx.User.nombre;

    // ---- The opened message ----

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(FromOrTo))]
    public partial bool OpenedReceived { get; private set; }

    public string FromOrTo => ctx.Text(OpenedReceived ? "lblDe" : "lblPara");

    [ObservableProperty]
    public partial string OpenedName { get; private set; } = "";

    [ObservableProperty]
    public partial string OpenedDate { get; private set; } = "";

    [ObservableProperty]
    public partial string OpenedSubject { get; private set; } = "";

    /// <summary>The body as rich-text markup, its addresses made links.</summary>
    [ObservableProperty]
    public partial string OpenedBody { get; private set; } = "";

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(HasAttachments))]
    public partial IReadOnlyList<AttachmentModel> Attachments { get; private set; } = [];

    public bool HasAttachments => Attachments.Count > 0;

    // ---- The new message ----

    [ObservableProperty]
    public partial string Subject { get; set; } = "";

    [ObservableProperty]
    public partial string Body { get; set; } = "";

    /// <summary>Staff may write as one of their departments.</summary>
    public bool CanChooseSender => ctx.User.permisos.admin || ctx.User.permisos.trabajador;

    public string Emisor { get; private set; } = "-1";

    public string Kind { get; private set; } = "-1";

    public IReadOnlyList<string> Receptores { get; private set; } = [];

    public string SenderText => !senderShown ? ctx.Text("phElegir") : Emisor == "-1"
        ? ctx.User.nombre
        : ctx.User.departamentos.FirstOrDefault(d => Backend.Format(d.codigo) == Emisor) is { } dept ? DepartmentName(dept) : ctx.User.nombre;

    public string KindText => Kind == "-1" || !kindShown ? ctx.Text("phElegir") : ctx.Text(MessagingRules.KindCaption(Kind));

    public string RecipientsText => MessagingRules.ChosenNames(Receptores, offered) is { Length: > 0 } names
        ? names
        : ctx.Text(Kind == "-1" ? "phElegirTipoPrimero" : "phElegir");

    // ---- The reply ----

    [ObservableProperty]
    public partial string ReplyTo { get; private set; } = "";

    [ObservableProperty]
    public partial string ReplySubject { get; set; } = "";

    [ObservableProperty]
    public partial string ReplyBody { get; set; } = "";

    // ---- The choice pop-up ----

    public string ChoiceTitle => ctx.Text(choice switch { Choice.Emisor => "lblEmisor", Choice.Tipo => "lblTipoReceptor", _ => "lblReceptores" });

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(ChoiceEmpty))]
    public partial IReadOnlyList<ChoiceRowModel> ChoiceRows { get; private set; } = [];

    public bool ChoiceEmpty => ChoiceOpen && ChoiceRows.Count == 0;

    public string ChoiceEmptyText => ctx.Text(choice == Choice.Tipo ? "lblSinTipos" : Kind == "-1" ? "phElegirTipoPrimero" : "lblSinReceptores");

    /// <summary>Any sub-view or choice open above the boxes.</summary>
    public bool LayerOpen => popupLayer is not null || replyLayer is not null || composeLayer is not null || messageLayer is not null;

    /// <summary>The captions composed here, again in the language now chosen.</summary>
    public void Relabel()
    {
        OnPropertyChanged(nameof(FromOrTo));
        Addressing();
        OnPropertyChanged(nameof(ChoiceTitle));
        OnPropertyChanged(nameof(ChoiceEmptyText));
        if (choice is not null) FillChoice();
    }

    /// <summary>The inbox's rows, or null when it could not be read.</summary>
    public async Task<IReadOnlyList<object>?> Recibidos(CancellationToken cancel)
    {
        var answer = await ctx.Api.Recibidos(cancel);
        var now = ctx.Time.GetLocalNow();
        return answer.TryGet(out var data) ? [.. data.d.Select((m, i) => new MessageRowModel(m, true, i, ctx.User.idioma, now))] : null;
    }

    /// <summary>The sent box's rows, or null when it could not be read.</summary>
    public async Task<IReadOnlyList<object>?> Enviados(CancellationToken cancel)
    {
        var answer = await ctx.Api.Enviados(cancel);
        var now = ctx.Time.GetLocalNow();
        return answer.TryGet(out var data) ? [.. data.d.Select((m, i) => new MessageRowModel(m, false, i, ctx.User.idioma, now))] : null;
    }

    /// <summary>Both boxes, sent first, as after a write or another screen's message.</summary>
    public Task Reload() => Loading = ReloadBoxes();

    /// <summary>Every sub-view and choice closed and the compose state cleared.</summary>
    public void Reset()
    {
        recipientsLoad.Cancel();
        popupLayer?.Dispose();
        replyLayer?.Dispose();
        composeLayer?.Dispose();
        messageLayer?.Dispose();
        kinds = null;
        Kind = "-1";
        offered = [];
        ResetCompose();
    }

    private IDisposable Push(string name, Action close, Action? backKey = null) => ViewLayer.Push(ctx.Hub.Back, name, close, backKey);

    // ---- Reading ----

    /// <summary>Shows a message at once; a received one is marked read and its attachments listed, the newest opening winning.</summary>
    public async Task OpenMessage(MessageRowModel row)
    {
        var mine = openLoad.Start();
        var m = row.Item;
        Attachments = [];
        OpenedReceived = row.Received;
        OpenedDate = MessagingRules.Date(m.fecha, ctx.User.idioma, ctx.Time.GetLocalNow());
        OpenedBody = Links.TextMeshLink(MessagingRules.Body(m.mensaje));
        if (row.Received)
        {
            row.Read = true;
            opened = m;
            reply = MessagingRules.Reply(m);
            asuntoR = MessagingRules.Entities(m.asunto);
            OpenedName = reply.receptorUsuarioNombre;
            OpenedSubject = asuntoR;
        }
        else
        {
            opened = null;
            reply = ReplyContext.None;
            OpenedName = MessagingRules.ToInView(m);
            OpenedSubject = MessagingRules.Body(m.asunto);
        }
        if (messageLayer is null)
        {
            MessageOpen = true;
            messageLayer = Push("mezuIrekia", () =>
            {
                openLoad.Cancel();
                MessageOpen = false;
                messageLayer = null;
                opened = null;
                Attachments = [];
            });
        }
        if (!row.Received) return;

        var answer = await ctx.Hub.WhileWaiting(MarkAndList(m, mine.Token));
        if (!mine.IsCurrent || opened != m) return; // another message was opened meanwhile
        if (answer.Failed)
        {
            if (answer.Failure != Failure.Cancelled) ctx.Hub.Notice(ctx.Text("txtErrorAdjuntos"));
            return;
        }
        Attachments = [.. answer.Value.d
            .Select(a => MessagingRules.FileName(a.direccion))
            .Where(name => name.Length > 0)
            .Select(name => new AttachmentModel(name, () => ctx.Hub.OpenLink(ctx.Api.AttachmentAddress(name))))];
    }

    // The read mark is not examined: a failure leaves the message unread on the server only.
    private async Task<Result<adjuntoData>> MarkAndList(ItemMezua m, CancellationToken cancel)
    {
        await ctx.Api.UpdateMensaje(m, cancel);
        return await ctx.Api.Adjuntos(m, cancel);
    }

    // ---- Deleting ----

    public async Task Delete(ItemMezua m)
    {
        if (!await ctx.Hub.Confirm(ctx.Text("txtConfirmarEliminar"))) return;
        // Nothing is said of the answer: the reloaded lists show whether the message went.
        await ctx.Hub.WhileWaiting(ctx.Api.Eliminar(m));
        await Reload();
    }

    // ---- A new message ----

    /// <summary>An empty new message; the kinds of recipient start loading at once.</summary>
    public void OpenCompose()
    {
        messageLayer?.Dispose();
        ResetCompose();
        Subject = "";
        Body = "";
        ComposeOpen = true;
        composeLayer = Push("NuevoMensaje", () =>
        {
            ComposeOpen = false;
            composeLayer = null;
            popupLayer?.Dispose();
            ResetCompose();
            Subject = "";
            Body = "";
        });
        LoadKinds().Forget();
    }

    /// <summary>
    /// The addressing back to its placeholders. The chosen kind and the recipients it offered stay for the next
    /// message; only the screen's reset forgets them.
    /// </summary>
    private void ResetCompose()
    {
        kindShown = false;
        senderShown = false;
        Receptores = [];
        Emisor = "-1";
        Addressing();
    }

    private void Addressing()
    {
        OnPropertyChanged(nameof(SenderText));
        OnPropertyChanged(nameof(KindText));
        OnPropertyChanged(nameof(RecipientsText));
    }

    private string DepartmentName(Arkenza.Session.ItemDepartamento d) => ctx.User.idioma == "1" ? d.nombre1 : d.nombre2;

    private async Task<bool> LoadKinds()
    {
        var mine = kindsLoad.Start();
        var answer = await ctx.Api.TipoReceptores(mine.Token);
        if (!mine.IsCurrent) return false;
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

    /// <summary>The sender's choice: the user, or one of their departments.</summary>
    public void ChooseSenderOpen() => OpenChoice(Choice.Emisor);

    /// <summary>The kinds of recipient, loaded first when they are not yet.</summary>
    public Task ChooseKindOpen() => OpenKinds();

    /// <summary>The recipients of the kind chosen; none while no kind is.</summary>
    public Task ChooseRecipientsOpen()
    {
        OpenChoice(Choice.Receptor);
        return Task.CompletedTask;
    }

    private void OpenChoice(Choice which)
    {
        choice = which;
        OnPropertyChanged(nameof(ChoiceTitle));
        OnPropertyChanged(nameof(ChoiceEmptyText));
        FillChoice();
        if (popupLayer is null)
        {
            ChoiceOpen = true;
            SideText = "";
            popupLayer = Push("popUp", () =>
            {
                ChoiceOpen = false;
                popupLayer = null;
                choice = null;
                SideText = ctx.User.nombre;
            });
        }
        OnPropertyChanged(nameof(ChoiceEmpty));
    }

    /// <summary>Closes the choice pop-up.</summary>
    public void CloseChoice() => popupLayer?.Dispose();

    private void FillChoice()
    {
        var rows = new List<ChoiceRowModel>();
        switch (choice)
        {
            case Choice.Emisor:
                rows.Add(new ChoiceRowModel("bEmisor+-1", ctx.User.nombre, Emisor == "-1", () => ChooseSender("-1")));
                for (var i = 0; i < ctx.User.departamentos.Count; i++)
                {
                    var d = ctx.User.departamentos[i];
                    var code = Backend.Format(d.codigo);
                    rows.Add(new ChoiceRowModel("bEmisor+" + i, DepartmentName(d), Emisor == code, () => ChooseSender(code)));
                }
                break;
            case Choice.Tipo:
                foreach (var kind in kinds ?? [])
                    rows.Add(new ChoiceRowModel("bReceptor-" + kind, ctx.Text(MessagingRules.KindCaption(kind)), Kind == kind, () => ChooseKind(kind).Forget()));
                break;
            case Choice.Receptor:
                for (var i = 0; i < offered.Count; i++)
                {
                    var item = offered[i];
                    ChoiceRowModel? row = null;
                    row = new ChoiceRowModel("bReceptor-" + i, item.nombre, Receptores.Contains(item.codigo), () => ToggleRecipient(item, row!), multiple: true);
                    rows.Add(row);
                }
                break;
        }
        ChoiceRows = rows;
    }

    private void ChooseSender(string code)
    {
        Emisor = code;
        senderShown = true;
        Addressing();
        popupLayer?.Dispose();
    }

    private async Task ChooseKind(string kind)
    {
        popupLayer?.Dispose();
        var mine = recipientsLoad.Start();
        Kind = kind;
        kindShown = true;
        Receptores = [];
        offered = [];
        Addressing();
        var answer = await ctx.Hub.WhileWaiting(ctx.Api.Receptores(kind, mine.Token));
        if (!mine.IsCurrent || Kind != kind) return;
        if (!answer.TryGet(out var data))
        {
            ctx.Hub.Notice(ctx.Text("txtErrorReceptores"));
            return;
        }
        offered = data.d;
        Addressing();
    }

    private void ToggleRecipient(itemCombo item, ChoiceRowModel row)
    {
        Receptores = MessagingRules.Toggle(Receptores, item.codigo);
        row.Chosen = Receptores.Contains(item.codigo);
        Addressing();
    }

    /// <summary>Sends the new message once; a failure keeps everything typed and chosen.</summary>
    [RelayCommand]
    private async Task Send()
    {
        // A box emptied by hand may hand back null rather than "".
        var (asunto, body) = (Subject ?? "", Body ?? "");
        switch (MessagingRules.Check(Receptores, asunto))
        {
            case SendCheck.NoRecipient:
                ctx.Hub.Notice(ctx.Text("txtFaltaReceptor"), MessagingRules.ResultTime);
                return;
            case SendCheck.NoSubject:
                ctx.Hub.Notice(ctx.Text("txtFaltaAsunto"), MessagingRules.ResultTime);
                return;
        }
        var message = MessagingRules.NewMessage(Kind, Receptores, Emisor, asunto, body);
        if (!await Delivered(ctx.Api.Insertar(message), "txtErrorEnviar", "txtMensajeEnviado")) return;
        // Back to the lists on the box they were on.
        composeLayer?.Dispose();
        Reload().Forget();
    }

    // A refused write keeps the form as typed; either way its notice tells how it went.
    private async Task<bool> Delivered(Task<Result<string>> write, string failedKey, string sentKey)
    {
        var sent = await ctx.Hub.WhileWaiting(write, small: true);
        ctx.Hub.Notice(ctx.Text(sent.Failed ? failedKey : sentKey), MessagingRules.ResultTime);
        return sent.Succeeded;
    }

    // ---- A reply ----

    /// <summary>A reply to the opened received message, its subject prefilled.</summary>
    public bool OpenReply()
    {
        if (opened is null) return false;
        ReplySubject = MessagingRules.ReplySubject(asuntoR, ctx.User.idioma);
        ReplyBody = "";
        ReplyTo = reply.receptorUsuarioNombre;
        ReplyOpen = true;
        // The back arrow returns to the message, the Back key to the lists.
        replyLayer = Push("ResponderMensaje", () =>
        {
            ReplyOpen = false;
            replyLayer = null;
            ReplySubject = "";
            ReplyBody = "";
        }, () => messageLayer?.Dispose());
        return true;
    }

    /// <summary>
    /// Sends the reply once; a failure keeps the reply open with what was typed. A reply sent stays in view while
    /// its message shows, then the lists come back, reloaded.
    /// </summary>
    [RelayCommand]
    private async Task SendReply()
    {
        if (opened is null) return;
        var message = MessagingRules.ReplyMessage(reply, ReplySubject ?? "", ReplyBody ?? "");
        if (!await Delivered(ctx.Api.Responder(message), "txtErrorResponder", "txtRespuestaEnviada")) return;
        var shown = replyLayer;
        await Task.Delay(MessagingRules.ResultTime, ctx.Time);
        // Only the reply still on show is closed: a view opened since, after Back or a new opening, stays.
        if (shown is not null && replyLayer == shown)
        {
            replyLayer.Dispose();
            messageLayer?.Dispose();
        }
        Reload().Forget();
    }
}

/// <summary>One attachment of the opened message: its file name, cut for the caption, and the press that opens it.</summary>
public sealed partial class AttachmentModel(string fileName, Action open)
{
    public string FileName { get; } = fileName;

    /// <summary>The automation id; a "-" of the name would split it at the dispatcher, so it travels as "¬".</summary>
    public string Id { get; } = "bAdjunto-" + fileName.Replace('-', '¬');

    public string Caption { get; } = MessagingRules.AttachmentCaption(fileName);

    [RelayCommand]
    private void Open() => open();
}
