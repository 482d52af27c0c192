using Arkenza.Ui;
using Avalonia.Controls;

namespace Arkenza.Messaging;

/// <summary>
/// The messaging screen: the inbox and the sent box, one message with its attachments, deletion, a new message
/// (as the user or one of their departments, to agents, departments, groups or users) and a reply. Its state lives
/// in <see cref="MezularitzaModel"/>; the view keeps the two box lists, their pager and the focus.
/// </summary>
public sealed partial class Mezularitza : UserControl, IHubScreen
{
    private readonly MessagingContext ctx;

    public Mezularitza()
    {
        InitializeComponent();
        ctx = null!;
        Model = null!;
    }

    public Mezularitza(MessagingContext ctx) : this()
    {
        this.ctx = ctx;
        DataContext = Model = new MezularitzaModel(ctx) { ReloadBoxes = () => Task.WhenAll(LoadEnviados(), LoadRecibidos()) };
        ctx.Hub.Texts.Follow(this, Model.Relabel);
        Bar.BackRequested += (_, _) => Back();
        bRecibidos.Click += (_, _) => ShowBox(0);
        bEnviados.Click += (_, _) => ShowBox(1);
        snap.PageChanged += (_, page) => MarkTab(page);
        listaRecibidos.KeepRows<MessageRowModel>((a, b) => a.SameAs(b));
        listaEnviados.KeepRows<MessageRowModel>((a, b) => a.SameAs(b));
        listaRecibidos.RetryRequested += (_, _) => LoadRecibidos().Forget();
        listaEnviados.RetryRequested += (_, _) => LoadEnviados().Forget();
        AddHandler(MessageRow.OpenedEvent, (_, e) => Model.OpenMessage(e.Row).Forget());
        AddHandler(MessageRow.DeleteEvent, (_, e) => Model.Delete(e.Row.Item).Forget());
        bBerria.Click += (_, _) =>
        {
            Model.OpenCompose();
            inputAsunto.Focus();
        };
        bResponder.Click += (_, _) =>
        {
            if (Model.OpenReply()) inputMensajeResponder.Focus();
        };
        bPopUpEmisor.Click += (_, _) => Model.ChooseSenderOpen();
        bPopUpTipoReceptor.Click += (_, _) => Model.ChooseKindOpen().Forget();
        bPopUpReceptor.Click += (_, _) => Model.ChooseRecipientsOpen().Forget();
        bVolver.Click += (_, _) => Model.CloseChoice();
        txtCuerpo.OpenLink = ctx.Hub.OpenLink;
    }

    public MezularitzaModel Model { get; }

    public bool MessageShown => Model.MessageOpen;
    public bool ComposeShown => Model.ComposeOpen;
    public bool ReplyShown => Model.ReplyOpen;
    public bool ChoiceShown => Model.ChoiceOpen;
    public IReadOnlyList<string> Receptores => Model.Receptores;
    public string Emisor => Model.Emisor;
    public string Kind => Model.Kind;

    /// <summary>Every opening by the hub (a home bubble, the side menu, a message push) starts from the list, reloaded.</summary>
    public void Opened(Opening opening) => Open().Forget();

    /// <summary>The hub's opening (and a message push): the lists from the top, both boxes reloaded.</summary>
    public Task Open()
    {
        resetVentana();
        return Reload();
    }

    /// <summary>Back to the inbox with every sub-view and choice closed and the compose state cleared.</summary>
    public void resetVentana()
    {
        Model.Reset();
        ShowBox(0);
    }

    /// <summary>Reloads the inbox; the newest load wins.</summary>
    public Task LoadRecibidos() => listaRecibidos.Load(Model.Recibidos);

    /// <summary>Reloads the sent box; the newest load wins.</summary>
    public Task LoadEnviados() => listaEnviados.Load(Model.Enviados);

    /// <summary>Both boxes, sent first, as after a write or another screen's message.</summary>
    public Task Reload() => Model.Reload();

    private void Back()
    {
        if (Model.LayerOpen) ctx.Hub.Back.Pop();
        else ctx.Hub.GoHome();
    }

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
}
