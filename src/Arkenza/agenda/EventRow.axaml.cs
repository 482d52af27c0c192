using Avalonia.Controls;

namespace Arkenza.Agenda;

/// <summary>One event of a day list: its day, colour and label; a press opens the event.</summary>
public sealed partial class EventRow : UserControl
{
    public EventRow() => InitializeComponent();
}
