using Avalonia.Controls;

namespace Arkenza.Ui;

/// <summary>The choice among captions of the overlay; each option's button carries its name as its automation id.</summary>
public sealed partial class ChooseDialog : UserControl
{
    public ChooseDialog()
    {
        InitializeComponent();
    }

    public ChooseDialog(ChooseModel model) : this()
    {
        DataContext = model;
    }
}
