using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Media;

namespace Arkenza.Ui;

/// <summary>
/// Shows a picture (any content) that zooms with the wheel, a two-finger pinch, a touchpad pinch or +/−, and pans by
/// dragging (or the arrow keys) while zoomed. The content always covers the view. <see cref="Reset"/> returns to zoom 1.
/// </summary>
public sealed class ZoomViewer : Decorator
{
    private readonly Dictionary<int, Point> touches = [];
    private double pinchDistance, pinchZoom;
    private Point pinchContent; // the pinch centre in content coordinates, at zoom 1
    private Point? dragAt;

    public ZoomViewer()
    {
        ClipToBounds = true;
        Focusable = true;
        Background = Brushes.Transparent;
        AddHandler(PinchEvent, OnTouchpadPinch);
        AddHandler(PinchEndedEvent, OnTouchpadPinchEnded);
    }

    public double MinZoom { get; set; } = 1;

    public double MaxZoom { get; set; } = 10;

    /// <summary>One wheel notch changes the zoom by this fraction.</summary>
    public double WheelStep { get; set; } = 0.1;

    public double Zoom { get; private set; } = 1;

    /// <summary>Where the content's top left corner lies, in view pixels (never positive).</summary>
    public Vector Pan { get; private set; }

    /// <summary>Two fingers are down.</summary>
    public bool IsPinching { get; private set; }

    public IBrush? Background { get; set; }

    /// <summary>Back to zoom 1, centred, with no gesture running.</summary>
    public void Reset()
    {
        touches.Clear();
        IsPinching = false;
        dragAt = null;
        Apply(1, default);
    }

    /// <summary>Zooms to <paramref name="zoom"/> (clamped), keeping the view point <paramref name="around"/> still.</summary>
    public void ZoomAt(double zoom, Point around)
    {
        var z = Math.Clamp(zoom, MinZoom, MaxZoom);
        var content = (around - Pan) / Zoom;
        Apply(z, around - content * z);
    }

    public override void Render(DrawingContext context)
    {
        if (Background is { } b) context.FillRectangle(b, new Rect(Bounds.Size));
        base.Render(context);
    }

    protected override Size ArrangeOverride(Size finalSize)
    {
        if (Child is { } child)
        {
            child.RenderTransformOrigin = RelativePoint.TopLeft;
            child.Arrange(new Rect(finalSize));
        }
        Apply(Zoom, Pan);
        return finalSize;
    }

    protected override void OnPointerWheelChanged(PointerWheelEventArgs e)
    {
        base.OnPointerWheelChanged(e);
        if (e.Delta.Y == 0) return;
        ZoomAt(Zoom * (1 + e.Delta.Y * WheelStep), e.GetPosition(this));
        e.Handled = true;
    }

    protected override void OnPointerPressed(PointerPressedEventArgs e)
    {
        base.OnPointerPressed(e);
        var at = e.GetPosition(this);
        if (e.Pointer.Type == PointerType.Touch)
        {
            touches[e.Pointer.Id] = at;
            if (touches.Count == 2) BeginPinch();
            else if (touches.Count > 2) IsPinching = false;
        }
        dragAt = at;
        e.Pointer.Capture(this);
        Focus();
        e.Handled = true;
    }

    protected override void OnPointerMoved(PointerEventArgs e)
    {
        base.OnPointerMoved(e);
        var at = e.GetPosition(this);
        if (e.Pointer.Type == PointerType.Touch && touches.ContainsKey(e.Pointer.Id))
        {
            touches[e.Pointer.Id] = at;
            if (IsPinching) { StepPinch(); return; }
        }
        if (dragAt is not { } from || IsPinching || touches.Count > 1) return;
        dragAt = at;
        Apply(Zoom, Pan + (at - from));
    }

    protected override void OnPointerReleased(PointerReleasedEventArgs e)
    {
        base.OnPointerReleased(e);
        EndPointer(e.Pointer, e.GetPosition(this));
    }

    protected override void OnPointerCaptureLost(PointerCaptureLostEventArgs e)
    {
        base.OnPointerCaptureLost(e);
        EndPointer(e.Pointer, null);
    }

    protected override void OnKeyDown(KeyEventArgs e)
    {
        base.OnKeyDown(e);
        var middle = new Point(Bounds.Width / 2, Bounds.Height / 2);
        const double step = 48;
        switch (e.Key)
        {
            case Key.Add or Key.OemPlus: ZoomAt(Zoom * 1.25, middle); break;
            case Key.Subtract or Key.OemMinus: ZoomAt(Zoom / 1.25, middle); break;
            case Key.D0 or Key.NumPad0: Reset(); break;
            case Key.Left: Apply(Zoom, Pan + new Vector(step, 0)); break;
            case Key.Right: Apply(Zoom, Pan - new Vector(step, 0)); break;
            case Key.Up: Apply(Zoom, Pan + new Vector(0, step)); break;
            case Key.Down: Apply(Zoom, Pan - new Vector(0, step)); break;
            default: return;
        }
        e.Handled = true;
    }

    private void EndPointer(IPointer pointer, Point? at)
    {
        touches.Remove(pointer.Id);
        // The pinch ends as soon as there are no longer exactly two fingers; the remaining finger pans from where it is.
        if (touches.Count != 2) IsPinching = false;
        dragAt = touches.Count == 1 ? touches.Values.First() : null;
        if (touches.Count == 0 && pointer.Captured == this) pointer.Capture(null);
        _ = at;
    }

    private void BeginPinch()
    {
        var (a, b) = Fingers();
        pinchDistance = Math.Max(1, Distance(a, b));
        pinchZoom = Zoom;
        pinchContent = (Middle(a, b) - Pan) / Zoom;
        IsPinching = true;
    }

    private void StepPinch()
    {
        var (a, b) = Fingers();
        var z = Math.Clamp(pinchZoom * Distance(a, b) / pinchDistance, MinZoom, MaxZoom);
        Apply(z, Middle(a, b) - pinchContent * z);
    }

    // A touchpad pinch: the scale is relative to the gesture's start.
    private void OnTouchpadPinch(object? sender, PinchEventArgs e)
    {
        if (touches.Count > 0) return; // raw touches drive the pinch themselves
        if (!IsPinching) { IsPinching = true; pinchZoom = Zoom; }
        var origin = new Point(e.ScaleOrigin.X * Bounds.Width, e.ScaleOrigin.Y * Bounds.Height);
        ZoomAt(pinchZoom * e.Scale, origin);
        e.Handled = true;
    }

    private void OnTouchpadPinchEnded(object? sender, PinchEndedEventArgs e) => IsPinching = false;

    private (Point, Point) Fingers()
    {
        using var e = touches.Values.GetEnumerator();
        e.MoveNext();
        var a = e.Current;
        e.MoveNext();
        return (a, e.Current);
    }

    private static double Distance(Point a, Point b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    private static Point Middle(Point a, Point b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    private void Apply(double zoom, Vector pan)
    {
        Zoom = zoom;
        var w = Bounds.Width;
        var h = Bounds.Height;
        // The content covers the view: its edges never come inside the view's edges.
        Pan = new Vector(Math.Clamp(pan.X, Math.Min(0, w - w * zoom), 0), Math.Clamp(pan.Y, Math.Min(0, h - h * zoom), 0));
        if (Child is { } child)
            child.RenderTransform = new MatrixTransform(Matrix.CreateScale(zoom, zoom) * Matrix.CreateTranslation(Pan));
    }
}
