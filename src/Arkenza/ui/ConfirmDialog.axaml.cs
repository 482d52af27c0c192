using Avalonia.Controls;

namespace Arkenza.Ui;

/// <summary>The yes/no question of the overlay; the answers' captions are resource keys the caller may change.</summary>
public sealed partial class ConfirmDialog : UserControl
{
    public ConfirmDialog()
    {
        InitializeComponent();
    }

    public ConfirmDialog(ConfirmModel model) : this()
    {
        DataContext = model;
        bSi.Caption(ContentProperty, model.YesKey);
        bNo.Caption(ContentProperty, model.NoKey);
    }

    public Button Yes => bSi;
}
