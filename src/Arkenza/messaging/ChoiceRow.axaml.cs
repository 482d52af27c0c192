using Avalonia.Controls;

namespace Arkenza.Messaging;

/// <summary>One row of the screens' choice pop-ups.</summary>
public sealed partial class ChoiceRow : UserControl
{
    public ChoiceRow() => InitializeComponent();
}
