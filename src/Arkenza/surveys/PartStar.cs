/*
 * Draws a five-pointed star in two passes over one geometry: the fill, clipped to a share of the
 * width, then the whole outline. The styled properties hold the share and the brushes, and a
 * change to one of them triggers a redraw.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Media;

namespace Arkenza.Surveys;

/// <summary>
/// A star filled from the left by <see cref="Fill"/> (0 to 1): a results strip shows averages with it. Its colours
/// come from the view that shows it (the theme's star and grey).
/// </summary>
public sealed class PartStar : Control
{
    public static readonly StyledProperty<double> FillProperty = AvaloniaProperty.Register<PartStar, double>(nameof(Fill));

    public static readonly StyledProperty<IBrush?> LitProperty = AvaloniaProperty.Register<PartStar, IBrush?>(nameof(Lit));

    public static readonly StyledProperty<IBrush?> LineProperty = AvaloniaProperty.Register<PartStar, IBrush?>(nameof(Line));

    /// <summary>
    /// Without this registration a new value would be stored but the star on screen would stay as
    /// it was.
    /// </summary>
    static PartStar() => AffectsRender<PartStar>(FillProperty, LitProperty, LineProperty);

    public double Fill
    {
        get => GetValue(FillProperty);
        set => SetValue(FillProperty, value);
    }

    /// <summary>The filled part.</summary>
    public IBrush? Lit
    {
        get => GetValue(LitProperty);
        set => SetValue(LitProperty, value);
    }

    /// <summary>The outline.</summary>
    public IBrush? Line
    {
        get => GetValue(LineProperty);
        set => SetValue(LineProperty, value);
    }

    protected override Size MeasureOverride(Size availableSize) => new(22, 22);

    public override void Render(DrawingContext context)
    {
        var size = Math.Min(Bounds.Width, Bounds.Height);
        // The radius is 1 short of the edge, so the outline, which reaches 0.6 beyond the path, is
        // not cut off at the tips.
        var star = Geometry(new Point(Bounds.Width / 2, Bounds.Height / 2), size / 2 - 1);
        var fill = Math.Clamp(Fill, 0, 1);
        // The clip covers a share of the control's width: at 22 wide, a fill of 0.5 paints the
        // left 11. It ends with the using, before the outline is drawn.
        if (fill > 0)
            using (context.PushClip(new Rect(0, 0, Bounds.Width * fill, Bounds.Height)))
                context.DrawGeometry(Lit, null, star);
        context.DrawGeometry(null, new Pen(Line, 1.2), star);
    }

    private static StreamGeometry Geometry(Point centre, double outer)
    {
        var geometry = new StreamGeometry();
        using var g = geometry.Open();
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? outer : outer * 0.45;
            // Ten corners, 36 degrees apart, alternate between tip and notch. Corner 0 is at -90
            // degrees, which is straight up because y grows downwards; corner 1 is a notch at -54.
            var angle = Math.PI * (i / 5.0 - 0.5);
            var point = new Point(centre.X + radius * Math.Cos(angle), centre.Y + radius * Math.Sin(angle));
            if (i == 0) g.BeginFigure(point, true);
            else g.LineTo(point);
        }
        g.EndFigure(true);
        return geometry;
    }
}
