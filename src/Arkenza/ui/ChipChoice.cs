using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;

namespace Arkenza.Ui;

/// <summary>
/// Several items to choose from as chips that wrap (the target groups of a form). Each chip carries the id
/// <see cref="Prefix"/> followed by its code; a press adds or removes its code.
/// </summary>
public sealed class ChipChoice : UserControl
{
    private readonly WrapPanel chips = new();

    public ChipChoice() => Content = chips;

    /// <summary>What a chip's id starts with.</summary>
    public string Prefix { get; set; } = "bTaldea-";

    /// <summary>A chip was pressed: its code, and whether it is now chosen.</summary>
    public event Action<string, bool>? Toggled;

    public int Count => chips.Children.Count;

    /// <summary>Shows the items, in order, with the chosen codes lit.</summary>
    public void Show(IEnumerable<(string Code, string Name)> items, IReadOnlyCollection<string> chosen)
    {
        chips.Children.Clear();
        foreach (var (code, name) in items)
        {
            var chip = new ToggleButton { Content = name, IsChecked = chosen.Contains(code), Margin = new Thickness(0, 0, 8, 8), Classes = { "chip" } };
            AutomationProperties.SetAutomationId(chip, Prefix + code);
            chip.IsCheckedChanged += (_, _) => Toggled?.Invoke(code, chip.IsChecked == true);
            chips.Children.Add(chip);
        }
    }
}
