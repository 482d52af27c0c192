using Avalonia.Controls;

namespace Arkenza.Surveys;

/// <summary>The items of kind 2, each with a strip of ten stars.</summary>
public sealed partial class StarsBody : UserControl
{
    public StarsBody() => InitializeComponent();
}
