using Arkenza.Ui;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Notices.Census;

/// <summary>
/// The census certificate request as it is filled in: the fields, the document type, the rows marked missing at the
/// last press, and the send. A failed send keeps the form.
/// </summary>
public sealed partial class CensusModel : ObservableObject
{
    private readonly NoticesContext context;
    private readonly CensusApi api;
    private DocumentType lastChosen; // the placeholder's type: the last one chosen, kept by a reset
    private int resets;
    private bool sent; // sent, and shown as sent until its message has gone

    public CensusModel(NoticesContext context, CensusApi api)
    {
        this.context = context;
        this.api = api;
        Name = Surname = Number = Address = Message = Placeholder = "";
        Clear();
    }

    [ObservableProperty] public partial string Name { get; set; }

    [ObservableProperty] public partial string Surname { get; set; }

    [ObservableProperty] public partial string Number { get; set; }

    [ObservableProperty] public partial string Address { get; set; }

    [ObservableProperty] public partial string Message { get; set; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(IsDni), nameof(IsPassport))]
    public partial DocumentType Type { get; private set; }

    public bool IsDni => Type == DocumentType.Dni;

    public bool IsPassport => Type == DocumentType.Passport;

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(NameMissing), nameof(SurnameMissing), nameof(TypeMissing), nameof(NumberMissing), nameof(AddressMissing))]
    public partial CensusMissing Missing { get; private set; }

    public bool NameMissing => Missing.HasFlag(CensusMissing.Name);

    public bool SurnameMissing => Missing.HasFlag(CensusMissing.Surname);

    public bool TypeMissing => Missing.HasFlag(CensusMissing.Type);

    public bool NumberMissing => Missing.HasFlag(CensusMissing.Number);

    public bool AddressMissing => Missing.HasFlag(CensusMissing.Address);

    /// <summary>The number field's placeholder, for the chosen type in the session's language.</summary>
    [ObservableProperty] public partial string Placeholder { get; private set; }

    /// <summary>
    /// An empty form with no type chosen. The missing marks stay until the next send checks the form again, and the
    /// number's placeholder stays that of the type chosen last.
    /// </summary>
    public void Clear()
    {
        resets++;
        sent = false;
        Name = Surname = Number = Address = Message = "";
        Type = DocumentType.None;
        Relabel();
    }

    /// <summary>Picks a type; the two buttons show only the chosen one pressed.</summary>
    public void Choose(DocumentType chosen)
    {
        Type = chosen;
        if (chosen != DocumentType.None) lastChosen = chosen;
        Relabel();
    }

    public void Relabel() => Placeholder = CensusRules.Placeholder(lastChosen, context.User.idioma);

    /// <summary>Checks the form and sends it; a second press while sending does nothing.</summary>
    [RelayCommand]
    private async Task Send()
    {
        // While the message of a sent form shows, the form is not sent again.
        if (sent) return;
        Missing = CensusRules.Missing(Name, Surname, Type, Number, Address);
        if (Missing != CensusMissing.None)
        {
            context.Hub.Notice(context.Texts["formularioIncompleto"]);
            return;
        }
        var request = new CensusRequest(Name, Surname, CensusRules.Document(Type, Number), Address, Message);
        var result = await context.Hub.WhileWaiting(api.Send(request), small: true);
        context.Hub.Notice(context.Texts[result.Succeeded ? "censoCorrecto" : "censoIncorrecto"]);
        if (!result.Succeeded) return;
        sent = true;
        ClearAfterNotice().Forget();
    }

    /// <summary>A sent form is cleared once its message has gone, unless the form was started afresh meanwhile.</summary>
    private async Task ClearAfterNotice()
    {
        var mine = resets;
        await Task.Delay(OverlayHost.NoticeTime, context.Time);
        if (mine == resets) Clear();
    }
}
