using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Notices.Census;

/// <summary>
/// The census certificate request: name, surname, identity document or passport and its number, address and an
/// optional message, checked and sent to the town hall by <see cref="CensusModel"/>.
/// </summary>
public sealed partial class Empadronamiento : UserControl, IHubScreen
{
    public Empadronamiento()
    {
        InitializeComponent();
        Model = null!;
    }

    public Empadronamiento(NoticesContext context)
    {
        InitializeComponent();
        Model = new CensusModel(context, new CensusApi(context.Backend, context.User));
        DataContext = Model;
        context.Texts.Follow(this, Model.Relabel);
        Model.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(CensusModel.Type)) ShowType();
        };
    }

    public CensusModel Model { get; }

    public DocumentType Type => Model.Type;

    public bool Sending => Model.SendCommand.IsRunning;

    /// <summary>An empty form: no type chosen and no missing marks.</summary>
    public void Open() => Model.Clear();

    /// <summary>Checks the form and sends it; a second press while sending does nothing.</summary>
    public Task Send() => Model.SendCommand.IsRunning ? Task.CompletedTask : Model.SendCommand.ExecuteAsync(null);

    private void OnDni(object? sender, RoutedEventArgs e) => Choose(DocumentType.Dni);

    private void OnPassport(object? sender, RoutedEventArgs e) => Choose(DocumentType.Passport);

    private void Choose(DocumentType type)
    {
        Model.Choose(type);
        ShowType();
    }

    // The toggles show the model's choice, not their own toggling: a second press keeps the type chosen.
    private void ShowType()
    {
        bDNI.IsChecked = Model.IsDni;
        bPasaporte.IsChecked = Model.IsPassport;
    }

    /// <summary>Each opening from the hub starts afresh.</summary>
    public void Opened(Opening opening) => Open();
}
