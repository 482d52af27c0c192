using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Material.Icons;

namespace Arkenza.Messaging;

/// <summary>
/// One row of a choice pop-up: a mark (one of a set, or one of many) and a caption. Picking it runs the screen's
/// choice; a row of many turns its mark at once.
/// </summary>
public sealed partial class ChoiceRowModel(string name, string caption, bool chosen, Action pick, bool multiple = false) : ObservableObject
{
    public string Name { get; } = name;

    public string Caption { get; } = caption;

    public bool Multiple { get; } = multiple;

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Mark))]
    public partial bool Chosen { get; set; } = chosen;

    public MaterialIconKind Mark => Multiple
        ? Chosen ? MaterialIconKind.CheckboxMarked : MaterialIconKind.CheckboxBlankOutline
        : Chosen ? MaterialIconKind.RadioboxMarked : MaterialIconKind.RadioboxBlank;

    [RelayCommand]
    private void Pick() => pick();
}
