using Avalonia;
using Avalonia.Animation;
using Avalonia.Animation.Easings;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Styling;
using Avalonia.Threading;
using Avalonia.VisualTree;

namespace Arkenza.Ui;

/// <summary>The loading animation: five bars grow and shrink one after the other, a wave every 1.5 s.</summary>
public sealed class Preloader : StackPanel
{
    private readonly List<Visual> watched = [];
    private CancellationTokenSource? running;

    public Preloader()
    {
        Orientation = Orientation.Horizontal;
        HorizontalAlignment = HorizontalAlignment.Center;
        for (var i = 0; i < 5; i++)
            Children.Add(new Border { Classes = { "loadingbar" }, RenderTransform = new ScaleTransform(1, 1 / 3.0) });
    }

    public bool Light
    {
        set
        {
            foreach (var bar in Children) bar.Classes.Set("light", value);
        }
    }

    protected override void OnAttachedToVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        for (Visual? v = this; v is not null; v = v.GetVisualParent())
        {
            v.PropertyChanged += OnShownOrHidden;
            watched.Add(v);
        }
        Animate();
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
        if (!IsEffectivelyVisible)
        {
            Stop();
            return;
        }
        if (running is not null) return;
        running = new CancellationTokenSource();
        for (var i = 0; i < Children.Count; i++)
            Wave(i * 0.1).RunAsync(Children[i], running.Token).Forget();
    }

    private void Stop()
    {
        running?.Cancel();
        running = null;
    }

    // 0.2 s up and 0.2 s down with a sine ease, from a third of the height to all of it.
    private static Animation Wave(double delay) => new()
    {
        Duration = TimeSpan.FromSeconds(1.5),
        Delay = TimeSpan.FromSeconds(delay),
        IterationCount = IterationCount.Infinite,
        Children =
        {
            Frame(0, 1 / 3.0), Frame(0.2 / 1.5, 1), Frame(0.4 / 1.5, 1 / 3.0), Frame(1, 1 / 3.0),
        },
    };

    private static KeyFrame Frame(double cue, double scale) => new()
    {
        Cue = new Cue(cue),
        KeySpline = new KeySpline(0.39, 0.575, 0.565, 1),
        Setters = { new Setter(ScaleTransform.ScaleYProperty, scale) },
    };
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
