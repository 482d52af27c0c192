using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Threading;

namespace Arkenza.Bookings;

/// <summary>A pop-up of the bookings screen: what it shows, and the button that closes it, which takes the keyboard.</summary>
public sealed partial class BookingPopup : UserControl
{
    public BookingPopup()
    {
        InitializeComponent();
    }

    /// <summary>The close button was pressed.</summary>
    public event Action? Closing;

    protected override void OnAttachedToVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        Dispatcher.UIThread.Post(() => bVolver2.Focus(NavigationMethod.Tab));
    }

    private void OnClose(object? sender, RoutedEventArgs e) => Closing?.Invoke();
}
