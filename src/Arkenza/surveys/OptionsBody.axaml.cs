using Avalonia.Controls;

namespace Arkenza.Surveys;

/// <summary>The option rows of kinds 1, 4 and 5; kind 4 adds the write-in field, kind 5 the clear button.</summary>
public sealed partial class OptionsBody : UserControl
{
    public OptionsBody() => InitializeComponent();
}
