using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Notices.Census;

/// <summary>
/// The census certificate request: name, surname, identity document or passport and its number, address and an
/// optional message, checked here and sent to the town hall. A failed send keeps the form.
/// </summary>
public sealed partial class Empadronamiento : UserControl, IHubScreen
{
    private readonly NoticesContext context = null!;
    private readonly CensusApi api = null!;
    private DocumentType type;
    private bool sending;

    public Empadronamiento() => InitializeComponent();

    public Empadronamiento(NoticesContext context) : this()
    {
        this.context = context;
        api = new CensusApi(context.Backend, context.User);
        context.Texts.Follow(this, ShowPlaceholder);
    }

    public DocumentType Type => type;

    public bool Sending => sending;

    /// <summary>An empty form: no type chosen and no missing marks.</summary>
    public void Open()
    {
        foreach (var field in new[] { inputNombre, inputApellido, inputDni, inputDireccion, inputMensaje }) field.Text = "";
        type = DocumentType.None;
        bDNI.IsChecked = false;
        bPasaporte.IsChecked = false;
        ShowMissing(CensusMissing.None);
        ShowPlaceholder();
    }

    private void OnDni(object? sender, RoutedEventArgs e) => Choose(DocumentType.Dni);

    private void OnPassport(object? sender, RoutedEventArgs e) => Choose(DocumentType.Passport);

    private void Choose(DocumentType chosen)
    {
        type = chosen;
        bDNI.IsChecked = chosen == DocumentType.Dni;
        bPasaporte.IsChecked = chosen == DocumentType.Passport;
        ShowPlaceholder();
    }

    private void ShowPlaceholder() => inputDni.PlaceholderText = CensusRules.Placeholder(type, context.User.idioma);

    private void ShowMissing(CensusMissing missing)
    {
        Mark(inputNombre, faltaNombre, missing.HasFlag(CensusMissing.Name));
        Mark(inputApellido, faltaApellido, missing.HasFlag(CensusMissing.Surname));
        Mark(null, faltaTipo, missing.HasFlag(CensusMissing.Type));
        Mark(inputDni, faltaDni, missing.HasFlag(CensusMissing.Number));
        Mark(inputDireccion, faltaDireccion, missing.HasFlag(CensusMissing.Address));
    }

    private static void Mark(TextBox? field, TextBlock mark, bool missing)
    {
        mark.IsVisible = missing;
        field?.Classes.Set("invalid", missing);
    }

    private async void OnSend(object? sender, RoutedEventArgs e) => await Send();

    /// <summary>Checks the form and sends it; a second press while sending does nothing.</summary>
    public async Task Send()
    {
        if (sending) return;
        var name = inputNombre.Text ?? "";
        var surname = inputApellido.Text ?? "";
        var number = inputDni.Text ?? "";
        var address = inputDireccion.Text ?? "";
        var missing = CensusRules.Missing(name, surname, type, number, address);
        ShowMissing(missing);
        if (missing != CensusMissing.None)
        {
            context.Hub.Notice(context.Texts["formularioIncompleto"]);
            return;
        }
        sending = true;
        try
        {
            var request = new CensusRequest(name, surname, CensusRules.Document(type, number), address, inputMensaje.Text ?? "");
            var result = await context.Hub.WhileWaiting(api.Send(request), small: true);
            context.Hub.Notice(context.Texts[result.Succeeded ? "censoCorrecto" : "censoIncorrecto"]);
            if (result.Succeeded) Open();
        }
        finally
        {
            sending = false;
        }
    }

    /// <summary>Each opening from the hub starts afresh.</summary>
    public void Opened(Opening opening) => Open();
}
