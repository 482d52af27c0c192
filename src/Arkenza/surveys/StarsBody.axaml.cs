using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Surveys;

/// <summary>The items of kind 2, each with a strip of ten stars.</summary>
public sealed partial class StarsBody : UserControl
{
    public StarsBody() => InitializeComponent();

    public StarsBody(IReadOnlyList<StarRowData> rows) : this()
    {
        Rows = rows;
        containerEstrellas.ItemsSource = rows;
    }

    public IReadOnlyList<StarRowData> Rows { get; } = [];

    public event Action<StarRowData, StarData>? StarPressed;

    private void OnStar(object? sender, RoutedEventArgs e)
    {
        if ((sender as Control)?.DataContext is not StarData star) return;
        var row = Rows.FirstOrDefault(r => r.Stars.Contains(star));
        if (row is not null) StarPressed?.Invoke(row, star);
    }
}
