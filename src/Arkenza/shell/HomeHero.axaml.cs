using Avalonia.Controls;

namespace Arkenza.Shell;

/// <summary>The banner at the top of both homes, with the town's name.</summary>
public sealed partial class HomeHero : UserControl
{
    public HomeHero()
    {
        InitializeComponent();
    }

    public string Town => lblPueblo.Text ?? "";
}
