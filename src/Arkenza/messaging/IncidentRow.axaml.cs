/*
 * Turns a click on the inner control into a bubbling Opened event carrying the report, so an
 * ancestor can handle it for its rows.
 */
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Messaging;

/// <summary>One report of the list; a press opens its detail.</summary>
public sealed partial class IncidentRow : UserControl
{
    public static readonly RoutedEvent<OpenedEventArgs> OpenedEvent =
        RoutedEvent.Register<IncidentRow, OpenedEventArgs>("Opened", RoutingStrategies.Bubble);

    public IncidentRow()
    {
        InitializeComponent();
        IncidenciaItem.Click += (_, e) =>
        {
            // Stops the raw click here; without a row model as DataContext, no Opened event
            // follows.
            e.Handled = true;
            if (DataContext is IncidentRowModel row) RaiseEvent(new OpenedEventArgs(row.Item));
        };
    }

    public sealed class OpenedEventArgs(ItemIncidencia item) : RoutedEventArgs(OpenedEvent)
    {
        public ItemIncidencia Item { get; } = item;
    }
}
