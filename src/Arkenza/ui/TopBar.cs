using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Material.Icons;

namespace Arkenza.Ui;

/// <summary>
/// The green bar on top of every screen: a back arrow (or the menu button on the home), the title, and a short text on
/// the right (the user's name).
/// </summary>
public sealed class TopBar : Border
{
    public static readonly StyledProperty<string?> TitleProperty = AvaloniaProperty.Register<TopBar, string?>(nameof(Title));
    public static readonly StyledProperty<string?> SideTextProperty = AvaloniaProperty.Register<TopBar, string?>(nameof(SideText));
    public static readonly StyledProperty<bool> IsHomeProperty = AvaloniaProperty.Register<TopBar, bool>(nameof(IsHome));

    // Styled as a Border, so the theme's Border classes (card) and its own (topbar) apply.
    protected override Type StyleKeyOverride => typeof(Border);

    public TopBar()
    {
        Classes.Add("topbar");
        Styles.Add(new TopBarStyles());
        BackButton = Widgets.IconButton("bAtras", MaterialIconKind.ArrowLeft, "bAtras");
        MenuButton = Widgets.IconButton("bMenu", MaterialIconKind.Menu, "bMenu");
        BackButton.Bind(IsVisibleProperty, this.GetObservable(IsHomeProperty, home => !home));
        MenuButton.Bind(IsVisibleProperty, this.GetObservable(IsHomeProperty));
        BackButton.Click += (_, _) => BackRequested?.Invoke(this, EventArgs.Empty);
        MenuButton.Click += (_, _) => MenuRequested?.Invoke(this, EventArgs.Empty);
        var title = new TextBlock { Name = "txtWindowName", Classes = { "bartitle" }, Margin = new Thickness(8, 0, 12, 0), [Grid.ColumnProperty] = 1 };
        title.Bind(TextBlock.TextProperty, this.GetObservable(TitleProperty));
        var side = new TextBlock { Name = "txtusername", Classes = { "barside" }, MaxWidth = 140, [Grid.ColumnProperty] = 2 };
        side.Bind(TextBlock.TextProperty, this.GetObservable(SideTextProperty));
        Child = new Grid
        {
            ColumnDefinitions = new ColumnDefinitions("Auto,*,Auto"),
            Children = { new Panel { Children = { BackButton, MenuButton }, VerticalAlignment = VerticalAlignment.Center }, title, side },
        };
    }

    public string? Title
    {
        get => GetValue(TitleProperty);
        set => SetValue(TitleProperty, value);
    }

    public string? SideText
    {
        get => GetValue(SideTextProperty);
        set => SetValue(SideTextProperty, value);
    }

    /// <summary>On the home screen the bar shows the menu button instead of the back arrow.</summary>
    public bool IsHome
    {
        get => GetValue(IsHomeProperty);
        set => SetValue(IsHomeProperty, value);
    }

    public Button BackButton { get; }

    public Button MenuButton { get; }

    public event EventHandler? BackRequested;

    public event EventHandler? MenuRequested;
}
