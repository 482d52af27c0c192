using Arkenza.Notices.Contacts;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Material.Icons;

namespace Arkenza.Notices.Pharmacies;

/// <summary>A pharmacy of the day or of the night, with a number to call.</summary>
public sealed class PharmacyRowData(PharmacyEntry row, Func<string, bool> open)
{
    public PharmacyEntry Row { get; } = row;

    public string Place => Row.Town.Length > 0 ? Row.Address + " · " + Row.Town : Row.Address;

    public MaterialIconKind Icon => !Row.Day ? MaterialIconKind.WeatherNight : MaterialIconKind.MedicalBag;

    public bool HasPhone => ContactRules.Dial(Row.Phone) is not null;

    // Named by the pharmacy's place in the day's answer, whichever list it shows in.
    public string PhoneId => (!Row.Day ? "FarmaciaNoche-" : "FarmaciaDia-") + Row.Position;

    public void Call()
    {
        if (ContactRules.Dial(Row.Phone) is { } tel) open(tel);
    }
}

/// <summary>The heading over the day or the night list.</summary>
public sealed record PharmacyHeading(string Key);

public sealed partial class PharmacyRow : UserControl
{
    public PharmacyRow() => InitializeComponent();

    private void OnPhone(object? sender, RoutedEventArgs e) => (DataContext as PharmacyRowData)?.Call();
}
