using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Media;
using Avalonia.Threading;

namespace Arkenza.Ui;

/// <summary>
/// Shows a picture (any content) that zooms with the wheel, a two-finger pinch, a touchpad pinch or +/−, and pans by
/// dragging (or the arrow keys) while zoomed. The shown scale eases toward each new zoom. Once a pinch has begun,
/// dragging no longer moves the picture until <see cref="Reset"/>, which returns to zoom 1. The content always
/// covers the view.
/// </summary>
public sealed class ZoomViewer : Decorator
{
    private readonly Dictionary<int, Point> touches = [];
    private double pinchDistance, pinchZoom;
    private Point pinchContent; // the pinch centre in content coordinates, at zoom 1
    private Point? dragAt;
    private bool panBlocked;
    // The view point the last zoom kept still; the shown scale eases toward the zoom around it.
    private Point focus;
    private ITimer? easing;
    private long easedAt;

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

    /// <summary>How fast the shown scale closes on the zoom: this fraction of the gap per second.</summary>
    public double ZoomLerpSpeed { get; set; } = 10;

    /// <summary>The clock of the easing.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>The zoom asked for; <see cref="ShownZoom"/> follows it.</summary>
    public double Zoom { get; private set; } = 1;

    /// <summary>The scale drawn now, on its way to <see cref="Zoom"/>.</summary>
    public double ShownZoom { get; private set; } = 1;

    /// <summary>Where the content's top left corner lies at <see cref="Zoom"/>, in view pixels (never positive).</summary>
    public Vector Pan { get; private set; }

    /// <summary>Dragging is refused: a pinch has begun since the last <see cref="Reset"/>.</summary>
    public bool IsPanBlocked => panBlocked;

    /// <summary>Two fingers are down.</summary>
    public bool IsPinching { get; private set; }

    public IBrush? Background { get; set; }

    /// <summary>Back to zoom 1 at once, centred, with no gesture running and dragging allowed again.</summary>
    public void Reset()
    {
        touches.Clear();
        IsPinching = false;
        panBlocked = false;
        dragAt = null;
        StopEasing();
        ShownZoom = 1;
        Apply(1, default);
    }

    /// <summary>Zooms to <paramref name="zoom"/> (clamped), keeping the view point <paramref name="around"/> still.</summary>
    public void ZoomAt(double zoom, Point around)
    {
        var z = Math.Clamp(zoom, MinZoom, MaxZoom);
        var content = (around - Pan) / Zoom;
        focus = around;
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
        if (dragAt is not { } from || IsPinching || panBlocked || touches.Count > 1) return;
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
        // Exactly two fingers pinch, also the two left of three; with any other number the pinch ends.
        if (touches.Count != 2) IsPinching = false;
        else if (!IsPinching) BeginPinch();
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
        panBlocked = true;
    }

    private void StepPinch()
    {
        var (a, b) = Fingers();
        var z = Math.Clamp(pinchZoom * Distance(a, b) / pinchDistance, MinZoom, MaxZoom);
        focus = Middle(a, b);
        Apply(z, focus - pinchContent * z);
    }

    // A touchpad pinch: the scale is relative to the gesture's start.
    private void OnTouchpadPinch(object? sender, PinchEventArgs e)
    {
        if (touches.Count > 0) return; // raw touches drive the pinch themselves
        if (!IsPinching) { IsPinching = panBlocked = true; pinchZoom = Zoom; }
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
        Pan = Covering(zoom, pan);
        if (ShownZoom != Zoom && easing is null)
        {
            easedAt = Time.GetTimestamp();
            easing = Time.CreateTimer(_ => Dispatcher.UIThread.Post(Ease), null, Frame, Frame);
        }
        Draw();
    }

    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60);

    // One frame of the easing: the shown scale closes this frame's share of its gap to the zoom.
    private void Ease()
    {
        if (easing is null) return;
        var now = Time.GetTimestamp();
        var share = Math.Min(1, ZoomLerpSpeed * Time.GetElapsedTime(easedAt, now).TotalSeconds);
        easedAt = now;
        ShownZoom += (Zoom - ShownZoom) * share;
        if (Math.Abs(Zoom - ShownZoom) < 1e-4)
        {
            ShownZoom = Zoom;
            StopEasing();
        }
        Draw();
    }

    private void StopEasing()
    {
        easing?.Dispose();
        easing = null;
    }

    // The content covers the view: its edges never come inside the view's edges.
    private Vector Covering(double zoom, Vector pan)
    {
        var w = Bounds.Width;
        var h = Bounds.Height;
        return new Vector(Math.Clamp(pan.X, Math.Min(0, w - w * zoom), 0), Math.Clamp(pan.Y, Math.Min(0, h - h * zoom), 0));
    }

    // Drawn at the shown scale, with the content point that the zoom keeps under the focus held there.
    private void Draw()
    {
        var shown = Math.Clamp(ShownZoom, MinZoom, MaxZoom);
        var pan = shown == Zoom ? Pan : Covering(shown, focus - (focus - Pan) / Zoom * shown);
        if (Child is { } child)
            child.RenderTransform = new MatrixTransform(Matrix.CreateScale(shown, shown) * Matrix.CreateTranslation(pan));
    }

    protected override void OnDetachedFromVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnDetachedFromVisualTree(e);
        // A view that leaves the window shows its zoom at once when it comes back.
        StopEasing();
        ShownZoom = Zoom;
    }
}
