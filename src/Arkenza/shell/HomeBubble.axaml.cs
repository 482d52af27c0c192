using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Media;
using Avalonia.Media.TextFormatting;

namespace Arkenza.Shell;

/// <summary>A round feature button of a home or a ring, in its family's colour or in the disabled look.</summary>
public sealed partial class HomeBubble : UserControl
{
    private static readonly IBrush DullCircle = new SolidColorBrush(Color.Parse("#E4E3DE"));
    private static readonly IBrush DullIcon = new SolidColorBrush(Color.Parse("#A7ABA8"));
    private static readonly IBrush DullText = new SolidColorBrush(Color.Parse("#9AA09D"));

    private IBrush familyBrush = Brushes.Gray;

    public HomeBubble()
    {
        InitializeComponent();
    }

    public HomeBubble(BubbleSpec spec, Action<string> pressed) : this()
    {
        Spec = spec;
        AutomationProperties.SetAutomationId(Press, spec.Button);
        Icon.Kind = spec.Icon;
        Caption.Bind(TextBlock.TextProperty, Caption.GetResourceObservable(spec.CaptionKey));
        Press.Bind(AutomationProperties.NameProperty, Press.GetResourceObservable(spec.CaptionKey));
        Press.Click += (_, _) => pressed(spec.Button);
        AttachedToVisualTree += (_, _) => Paint();
        Press.SizeChanged += (_, _) => FitCaption();
        Caption.PropertyChanged += (_, e) => { if (e.Property == TextBlock.TextProperty) FitCaption(); };
    }

    public BubbleSpec Spec { get; } = new("", default, Family.Green, "");

    public Button Button => Press;

    public Bubble State { get; private set; } = Bubble.On;

    /// <summary>Label colour of the home's bubbles, from the session's configuration.</summary>
    public IBrush? LabelBrush { get; set; }

    public void Apply(Bubble state)
    {
        State = state;
        IsVisible = state.Shown;
        // A bubble in the disabled look has no handler, except the groups that keep theirs.
        Press.IsEnabled = state.Clickable;
        Paint();
    }

    private void Paint()
    {
        familyBrush = Menu.Brush("Family" + Spec.Family);
        Circle.Background = State.Active ? familyBrush : DullCircle;
        Icon.Foreground = State.Active ? Brushes.White : DullIcon;
        Caption.Foreground = State.Active ? (LabelBrush ?? Menu.Brush("Text")) : DullText;
    }

    // A long word ("Komunikazioa" in a narrow window) is set a little smaller rather than broken in two.
    private void FitCaption()
    {
        // What the button's frame and a hair of rounding leave to the text.
        var room = Press.Bounds.Width - Press.Padding.Left - Press.Padding.Right - Press.BorderThickness.Left - Press.BorderThickness.Right - 4;
        if (room <= 0 || Caption.Text is not { Length: > 0 } text) return;
        var typeface = new Typeface(Caption.FontFamily, Caption.FontStyle, Caption.FontWeight);
        var widest = text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Max(word => { using var layout = new TextLayout(word, typeface, CaptionSize, null); return layout.WidthIncludingTrailingWhitespace; });
        Caption.FontSize = widest <= room ? CaptionSize : Math.Max(10, Math.Floor(CaptionSize * room / widest * 2) / 2);
    }

    private const double CaptionSize = 13;

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (change.Property == IsEnabledProperty) Paint();
    }
}
