/*
 * Fits the ring to its children in two passes: measuring claims a square, and arranging turns the
 * sizes measured there into one radius shared by the visible children.
 */
using Avalonia;
using Avalonia.Controls;

namespace Arkenza.Shell;

/// <summary>Lays its shown children on a circle, clockwise from the top (from the left for two); the centre stays free for the close button.</summary>
public sealed class RingPanel : Panel
{
    protected override Size MeasureOverride(Size availableSize)
    {
        foreach (var child in Children) child.Measure(Size.Infinity);
        // An unbounded side counts as 340, because a panel may not ask for infinite size: 500 by
        // infinity gives 340 by 340.
        var side = Math.Min(double.IsInfinity(availableSize.Width) ? 340 : availableSize.Width, double.IsInfinity(availableSize.Height) ? 340 : availableSize.Height);
        return new Size(side, side);
    }

    protected override Size ArrangeOverride(Size finalSize)
    {
        var centre = new Point(finalSize.Width / 2, finalSize.Height / 2);
        var around = Children.Where(c => c.IsVisible).ToList();
        var largest = around.Count == 0 ? 0 : around.Max(c => Math.Max(c.DesiredSize.Width, c.DesiredSize.Height));
        // Keeps the largest child and a margin of 6 inside the edge: a 340 square with an 80 wide
        // child gives 170 - 40 - 6 = 124. Too little room gives 0, not a negative radius that
        // would flip the ring.
        var radius = Math.Max(0, Math.Min(finalSize.Width, finalSize.Height) / 2 - largest / 2 - 6);
        var start = around.Count == 2 ? Math.PI : -Math.PI / 2;
        for (var i = 0; i < around.Count; i++)
        {
            // Y grows downwards, so rising angles run clockwise: four children land at top, right,
            // bottom and left.
            var angle = start + i * 2 * Math.PI / around.Count;
            Place(around[i], new Point(centre.X + radius * Math.Cos(angle), centre.Y + radius * Math.Sin(angle)));
        }
        return finalSize;
    }

    private static void Place(Control child, Point at) =>
        child.Arrange(new Rect(at.X - child.DesiredSize.Width / 2, at.Y - child.DesiredSize.Height / 2, child.DesiredSize.Width, child.DesiredSize.Height));
}
