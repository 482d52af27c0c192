using System.ComponentModel;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Media;
using Avalonia.Media.TextFormatting;
using Avalonia.VisualTree;

namespace Arkenza.Shell;

/// <summary>A round feature button of a home or a ring, in its family's colour or in the disabled look.</summary>
public sealed partial class HomeBubble : UserControl
{
    private const double CaptionSize = 13;

    private BubbleModel? model;
    private double fitted = CaptionSize; // the size at which this caption's longest word fits its own room

    public HomeBubble()
    {
        InitializeComponent();
        AttachedToVisualTree += (_, _) => Paint();
        Press.SizeChanged += (_, _) => FitCaption();
        Caption.PropertyChanged += (_, e) =>
        {
            if (e.Property == TextBlock.TextProperty) FitCaption();
        };
    }

    public BubbleSpec Spec => model?.Spec ?? new("", default, Family.Green, "");

    public Bubble State => model?.State ?? Bubble.On;

    public Button Button => Press;

    protected override void OnDataContextChanged(EventArgs e)
    {
        base.OnDataContextChanged(e);
        if (model is not null) model.PropertyChanged -= OnModelChanged;
        model = DataContext as BubbleModel;
        if (model is not null) model.PropertyChanged += OnModelChanged;
        Paint();
    }

    private void OnModelChanged(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName == nameof(BubbleModel.State)) Paint();
        if (e.PropertyName == nameof(BubbleModel.Shown)) FitGroup();
    }

    // The family colour, or the disabled look's greys; both from the theme.
    private void Paint()
    {
        var active = State.Active;
        Circle.Background = active ? this.Brush("Family" + Spec.Family) : this.Brush("BubbleOffCircle");
        Icon.Foreground = active ? Brushes.White : this.Brush("BubbleOffIcon");
        Caption.Foreground = active ? (model?.LabelBrush ?? this.Brush("Text")) : this.Brush("BubbleOffText");
    }

    // A long word ("Komunikazioa" in a narrow window) is set a little smaller rather than broken in two, and every
    // caption of the same grid or ring takes the size of the one that needs the most room, so that no label stands
    // out smaller than its neighbours.
    private void FitCaption()
    {
        // What the button's frame and a hair of rounding leave to the text.
        var room = Press.Bounds.Width - Press.Padding.Left - Press.Padding.Right - Press.BorderThickness.Left - Press.BorderThickness.Right - 4;
        if (room <= 0 || Caption.Text is not { Length: > 0 } text) return;
        var typeface = new Typeface(Caption.FontFamily, Caption.FontStyle, Caption.FontWeight);
        var widest = text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Max(word => { using var layout = new TextLayout(word, typeface, CaptionSize, null); return layout.WidthIncludingTrailingWhitespace; });
        fitted = widest <= room ? CaptionSize : Math.Max(10, Math.Floor(CaptionSize * room / widest * 2) / 2);
        FitGroup();
    }

    private void FitGroup()
    {
        if (this.FindAncestorOfType<ItemsControl>() is not { } group) { Caption.FontSize = fitted; return; }
        var shown = group.GetVisualDescendants().OfType<HomeBubble>().Where(b => b.model?.Shown ?? b.IsVisible).ToList();
        var size = shown.Count == 0 ? fitted : shown.Min(b => b.fitted);
        foreach (var bubble in shown.Append(this)) bubble.Caption.FontSize = size;
    }

    private IBrush Brush(string key) =>
        this.TryFindResource(key, out var value) && value is IBrush brush ? brush : Menu.Brush(key);
}
