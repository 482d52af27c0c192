using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Surveys;

/// <summary>The option rows of kinds 1, 4 and 5; kind 4 adds the write-in field, kind 5 the clear button.</summary>
public sealed partial class OptionsBody : UserControl
{
    public OptionsBody() => InitializeComponent();

    public OptionsBody(IReadOnlyList<OptionRowData> rows, bool writeIn = false, bool clear = false, string keptText = "") : this()
    {
        Rows = rows;
        containerOpciones.ItemsSource = rows;
        WriteIn.IsVisible = writeIn;
        inputField.Text = keptText;
        botonLimpiar.IsVisible = clear;
    }

    public IReadOnlyList<OptionRowData> Rows { get; } = [];

    public event Action<OptionRowData>? OptionPressed;

    public event Action? ClearPressed;

    /// <summary>The written proposal as typed.</summary>
    public string WriteInText => inputField.Text ?? "";

    private void OnOption(object? sender, RoutedEventArgs e)
    {
        if ((sender as Control)?.DataContext is OptionRowData row) OptionPressed?.Invoke(row);
    }

    private void OnClear(object? sender, RoutedEventArgs e) => ClearPressed?.Invoke();
}
