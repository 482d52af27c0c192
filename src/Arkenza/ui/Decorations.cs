using Avalonia;
using Avalonia.Animation.Easings;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Rendering.Composition;
using Avalonia.Rendering.Composition.Animations;
using Avalonia.Threading;
using Avalonia.VisualTree;

namespace Arkenza.Ui;

/// <summary>The loading animation: five bars grow and shrink one after the other, a wave every 1.5 s.</summary>
/// <remarks>
/// The waves are composition animations of each bar's scale, so the render thread plays them and the UI thread does
/// nothing per frame: a screen that reads a long answer behind this panel keeps its UI thread free.
/// </remarks>
public sealed class Preloader : StackPanel
{
    private const string Scale = nameof(CompositionVisual.Scale);
    private static readonly Vector3D Rest = new(1, 1 / 3.0, 1);
    private static readonly SplineEasing Ease = new(0.39, 0.575, 0.565, 1);

    private readonly List<Visual> watched = [];
    private Task started = Task.CompletedTask;

    public Preloader()
    {
        Orientation = Orientation.Horizontal;
        HorizontalAlignment = HorizontalAlignment.Center;
        for (var i = 0; i < 5; i++)
        {
            // The bars' look is set here rather than by a style: a style class would be instanced on every border.
            var bar = new Border { Width = 5, Height = 30, CornerRadius = new CornerRadius(3), Margin = new Thickness(2.5, 0) };
            Tint(bar, light: false);
            // A bar grows from its middle, both ways; its visual exists only once the bar is in a window.
            bar.SizeChanged += (_, e) => Visual(bar)?.CenterPoint = new Vector3D(e.NewSize.Width / 2, e.NewSize.Height / 2, 0);
            Children.Add(bar);
        }
        // The last bar joins the window after this panel: only then can every bar's wave start.
        Children[^1].AttachedToVisualTree += (_, _) => Animate();
    }

    public bool Light
    {
        set
        {
            foreach (var bar in Children.OfType<Border>()) Tint(bar, value);
        }
    }

    private static void Tint(Border bar, bool light)
    {
        bar.ClearValue(Border.BackgroundProperty);
        if (light) bar.Background = Brushes.White;
        else bar.Bind(Border.BackgroundProperty, bar.GetResourceObservable("Primary"));
    }

    /// <summary>Whether the waves are playing: only while the panel is in a window and seen.</summary>
    public bool Waving { get; private set; }

    protected override void OnAttachedToVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        for (Visual? v = this; v is not null; v = v.GetVisualParent())
        {
            v.PropertyChanged += OnShownOrHidden;
            watched.Add(v);
        }
    }

    protected override void OnDetachedFromVisualTree(VisualTreeAttachmentEventArgs e)
    {
        foreach (var v in watched) v.PropertyChanged -= OnShownOrHidden;
        watched.Clear();
        Stop();
        base.OnDetachedFromVisualTree(e);
    }

    // A hidden wait panel stays in the tree: its waves run only while it is seen, or the idle window keeps drawing.
    private void OnShownOrHidden(object? sender, AvaloniaPropertyChangedEventArgs e)
    {
        if (e.Property == IsVisibleProperty) Animate();
    }

    private void Animate()
    {
        if (!IsEffectivelyVisible || watched.Count == 0)
        {
            Stop();
            return;
        }
        if (Waving || Children.Any(bar => Visual(bar) is null)) return;
        for (var i = 0; i < Children.Count; i++)
        {
            var bar = Visual(Children[i])!;
            bar.CenterPoint = new Vector3D(Children[i].Bounds.Width / 2, Children[i].Bounds.Height / 2, 0);
            bar.StartAnimation(Scale, Wave(bar.Compositor, i * 0.1));
        }
        Waving = true;
        started = Visual(Children[0])!.Compositor.RequestCompositionBatchCommitAsync().Rendered;
    }

    private void Stop()
    {
        if (!Waving) return;
        Waving = false;
        Halt();
        // A stop that reaches the render thread before it has taken up the waves is lost, and they would play on
        // unseen for good: once it has drawn them, they are stopped again.
        if (!started.IsCompleted) AfterStarted(started).Forget();
    }

    private async Task AfterStarted(Task drawn)
    {
        await drawn;
        await Dispatcher.UIThread.InvokeAsync(() =>
        {
            if (!Waving) Halt();
        });
    }

    private void Halt()
    {
        foreach (var child in Children)
        {
            if (Visual(child) is not { } bar) continue;
            bar.StopAnimation(Scale);
            bar.Scale = Rest;
        }
    }

    private static CompositionVisual? Visual(Visual bar) => ElementComposition.GetElementVisual(bar);

    // 0.2 s up and 0.2 s down with a sine ease, from a third of the height to all of it. A bar that starts later
    // rests at a third for its delay within the same 1.5 s cycle, so the five stay in step however long they play.
    private static Vector3DKeyFrameAnimation Wave(Compositor compositor, double delay)
    {
        var wave = compositor.CreateVector3DKeyFrameAnimation();
        wave.Duration = TimeSpan.FromSeconds(1.5);
        wave.IterationBehavior = AnimationIterationBehavior.Forever;
        wave.InsertKeyFrame(0, Rest, Ease);
        if (delay > 0) wave.InsertKeyFrame(Cue(delay), Rest, Ease);
        wave.InsertKeyFrame(Cue(delay + 0.2), new Vector3D(1, 1, 1), Ease);
        wave.InsertKeyFrame(Cue(delay + 0.4), Rest, Ease);
        wave.InsertKeyFrame(1, Rest, Ease);
        return wave;
    }

    private static float Cue(double seconds) => (float)(seconds / 1.5);
}

/// <summary>An analogue clock of the time of day; the second hand ticks once a second.</summary>
public sealed class Clock : Control
{
    private readonly DispatcherTimer timer;

    public Clock()
    {
        timer = new DispatcherTimer(TimeSpan.FromSeconds(1), DispatcherPriority.Render, (_, _) => InvalidateVisual());
    }

    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Hand angles in degrees, clockwise from twelve: seconds tick, minutes and hours sweep.</summary>
    public static (double Hour, double Minute, double Second) Angles(TimeSpan timeOfDay) =>
        (30 * (timeOfDay.TotalHours % 12), 6 * (timeOfDay.TotalMinutes % 60), 6 * Math.Floor(timeOfDay.TotalSeconds % 60));

    protected override void OnAttachedToVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        timer.Start();
    }

    protected override void OnDetachedFromVisualTree(VisualTreeAttachmentEventArgs e)
    {
        timer.Stop();
        base.OnDetachedFromVisualTree(e);
    }

    protected override Size MeasureOverride(Size availableSize) => new(96, 96);

    public override void Render(DrawingContext context)
    {
        var r = Math.Min(Bounds.Width, Bounds.Height) / 2;
        var c = new Point(Bounds.Width / 2, Bounds.Height / 2);
        var ink = this.Brush("Text", Brushes.Black);
        context.DrawEllipse(this.Brush("Card", Brushes.White), new Pen(this.Brush("Primary", Brushes.Green), 3), c, r - 2, r - 2);
        for (var i = 0; i < 12; i++)
            context.DrawLine(new Pen(ink, 2), At(c, i * 30, r * 0.78), At(c, i * 30, r * 0.88));
        var (hour, minute, second) = Angles(Time.GetLocalNow().TimeOfDay);
        context.DrawLine(new Pen(ink, 4, lineCap: PenLineCap.Round), c, At(c, hour, r * 0.5));
        context.DrawLine(new Pen(ink, 3, lineCap: PenLineCap.Round), c, At(c, minute, r * 0.72));
        context.DrawLine(new Pen(this.Brush("FamilyOrange", Brushes.Orange), 1.5, lineCap: PenLineCap.Round), c, At(c, second, r * 0.8));
    }

    private static Point At(Point centre, double degrees, double length)
    {
        var a = degrees * Math.PI / 180;
        return new Point(centre.X + length * Math.Sin(a), centre.Y - length * Math.Cos(a));
    }
}

/// <summary>A colour switcher for controls bound to <see cref="Brush"/>: picks one of the app's colours by number.</summary>
public sealed class ColourSwitcher : AvaloniaObject
{
    public static readonly StyledProperty<IBrush> BrushProperty =
        AvaloniaProperty.Register<ColourSwitcher, IBrush>(nameof(Brush), Brushes.Transparent);

    public IList<Color> Colours { get; } = [];

    public IBrush Brush => GetValue(BrushProperty);

    /// <summary>Shows colour <paramref name="number"/>; a number outside the list changes nothing.</summary>
    public void SetColor(int number)
    {
        if (number >= 0 && number < Colours.Count) SetValue(BrushProperty, new SolidColorBrush(Colours[number]));
    }
}
