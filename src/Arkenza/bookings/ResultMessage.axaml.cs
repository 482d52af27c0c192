using Arkenza.Ui;
using Avalonia.Controls;

namespace Arkenza.Bookings;

/// <summary>A booking's outcome: its icon and its message, which follows the language.</summary>
public sealed partial class ResultMessage : UserControl
{
    public ResultMessage()
    {
        InitializeComponent();
        DataContextChanged += (_, _) =>
        {
            if (DataContext is BookingResult result) Message.Caption(TextBlock.TextProperty, result.Key);
        };
    }
}
