using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Input;

namespace Arkenza.Shell;

/// <summary>The portrait window: one scene at a time (login or main), in a column at most 600 wide.</summary>
public sealed partial class AppWindow : Window
{
    public AppWindow()
    {
        InitializeComponent();
    }

    public AppWindow(BackStack back, string? demoNote) : this()
    {
        Back = back;
        if (demoNote is not null) Title = "Arkenza · " + demoNote;
        KeyDown += (_, e) =>
        {
            // One press of Escape closes one layer, the innermost.
            if (e.Key == Key.Escape && Back.PopKey()) e.Handled = true;
        };
    }

    public BackStack Back { get; } = new();

    public Control? CurrentScene => Scene.Content as Control;

    public void ShowScene(Control scene)
    {
        Back.Clear();
        Scene.Content = scene;
    }
}
