using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Media;
using Avalonia.Media.Immutable;

namespace Arkenza.Agenda;

/// <summary>A row of the day list as it is shown.</summary>
public sealed class EventRowItem(DayRow row)
{
    public DayRow Row { get; } = row;

    public string Day => Row.Day;

    public string Label => Row.Label;

    public bool Inactive => !Row.Event.activo;

    public IBrush Mark { get; } = Brushes.Of(row.Color, 255);

    /// <summary>The row's background: the event's colour, faint.</summary>
    public IBrush Tint { get; } = Brushes.Of(row.Color, 60);

    public string Name => "PrefabEventoAgenda-" + Row.Event.codigo + "-" + (Row.Event.udalaNotAgente ? "True" : "False") + "-" + Row.Event.agente.Replace('-', '/');

    internal static class Brushes
    {
        // An event whose colour cannot be read wears the theme's primary colour.
        private static Color Fallback =>
            Avalonia.Application.Current?.TryFindResource("PrimaryColor", out var value) == true && value is Color colour ? colour : default;

        /// <summary>The event's colour at <paramref name="alpha"/> (255 for marks and dots, 60 for a row's background).</summary>
        public static IBrush Of(string hex, byte alpha)
        {
            var colour = Colours.HexToColor(hex, Fallback);
            return new ImmutableSolidColorBrush(Color.FromArgb(alpha, colour.R, colour.G, colour.B));
        }
    }
}
