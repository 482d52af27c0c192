using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.Layout;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>
/// A field that shows a value and, when pressed, opens a pop-up below itself to pick one: the date and time fields.
/// While open it is a layer of the Back stack, so Escape anywhere closes it; a tap outside closes it too.
/// </summary>
public abstract class PickerField : Button
{
    private readonly Popup popup;
    private Func<Control>? body;
    private Func<Key, bool>? keys;
    private IDisposable? layer;

    protected PickerField(MaterialIconKind icon)
    {
        Classes.Add("field");
        Content = new Grid
        {
            ColumnDefinitions = new ColumnDefinitions("*,Auto"),
            Children = { Shown, new MaterialIcon { Kind = icon, Width = 20, Height = 20, [Grid.ColumnProperty] = 1 } },
        };
        popup = new Popup
        {
            PlacementTarget = this,
            Placement = PlacementMode.BottomEdgeAlignedLeft,
            IsLightDismissEnabled = true,
            ShouldUseOverlayLayer = true,
        };
        popup.Closed += (_, _) => { layer?.Dispose(); layer = null; };
        LogicalChildren.Add(popup);
        Click += async (_, _) => await OpenAsked();
    }

    /// <summary>Opens the pop-up once <see cref="Ask"/> allows it; false when it did not.</summary>
    protected async Task<bool> OpenAsked()
    {
        if (Ask is { } ask && !await ask()) return false;
        Open();
        return true;
    }

    /// <summary>
    /// Asked at each press before the pop-up opens (a warning, a confirmation); it opens only on true. Null opens
    /// it at once.
    /// </summary>
    public Func<Task<bool>>? Ask { get; set; }

    protected override Type StyleKeyOverride => typeof(Button);

    /// <summary>The value as the field shows it.</summary>
    protected TextBlock Shown { get; } = new() { VerticalAlignment = VerticalAlignment.Center };

    /// <summary>Joins the Back stack while open, so Escape anywhere closes it.</summary>
    public BackStack? Back { get; set; }

    public bool IsOpen => popup.IsOpen;

    /// <summary>
    /// The pop-up's body, made by <paramref name="make"/> when the pop-up first opens, so that a screen does not make
    /// and style the bodies of its closed pickers as it opens. Its keys reach <paramref name="keys"/> first (return
    /// true when handled).
    /// </summary>
    protected void SetBody(Func<Control> make, Func<Key, bool> keys)
    {
        body = make;
        this.keys = keys;
    }

    private void MakeBody()
    {
        if (popup.Child is not null || body is null) return;
        var made = body();
        made.KeyDown += (_, e) =>
        {
            if (keys?.Invoke(e.Key) == true) e.Handled = true;
        };
        popup.Child = made;
    }

    public void Open()
    {
        MakeBody();
        Prepare();
        popup.IsOpen = true;
        layer ??= Back?.Push(GetType().Name, () => popup.IsOpen = false);
        Avalonia.Threading.Dispatcher.UIThread.Post(() =>
        {
            if (popup.IsOpen) FocusInside();
        });
    }

    public void Close() => popup.IsOpen = false;

    /// <summary>Sets the pop-up to the value shown (or the default) before it opens.</summary>
    protected abstract void Prepare();

    /// <summary>Puts the focus where the keyboard picks, once the pop-up is open.</summary>
    protected abstract void FocusInside();
}
