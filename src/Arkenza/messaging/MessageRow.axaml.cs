/*
 * Turns clicks on the row's two inner controls into bubbling Opened and Delete events that carry
 * the row's model; opening and deleting are left to whoever handles them.
 */
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Messaging;

/// <summary>One message of a box: a press opens it, the bin asks to delete it.</summary>
public sealed partial class MessageRow : UserControl
{
    public static readonly RoutedEvent<RowEventArgs> OpenedEvent =
        RoutedEvent.Register<MessageRow, RowEventArgs>("Opened", RoutingStrategies.Bubble);

    public static readonly RoutedEvent<RowEventArgs> DeleteEvent =
        RoutedEvent.Register<MessageRow, RowEventArgs>("Delete", RoutingStrategies.Bubble);

    public MessageRow()
    {
        InitializeComponent();
        mezuaItem.Click += (_, e) => Raise(OpenedEvent, e);
        bEliminar.Click += (_, e) => Raise(DeleteEvent, e);
    }

    private void Raise(RoutedEvent<RowEventArgs> kind, RoutedEventArgs e)
    {
        // Set even when no model is bound, so the raw click stays inside the row either way.
        e.Handled = true;
        if (DataContext is MessageRowModel row) RaiseEvent(new RowEventArgs(kind, row));
    }

    /// <summary>
    /// The event is passed in, so one args type serves both Opened and Delete.
    /// </summary>
    public sealed class RowEventArgs(RoutedEvent kind, MessageRowModel row) : RoutedEventArgs(kind)
    {
        public MessageRowModel Row { get; } = row;
    }
}
