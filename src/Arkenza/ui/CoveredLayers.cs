using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Presenters;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.VisualTree;

namespace Arkenza.Ui;

/// <summary>
/// Keeps the keyboard on the top layer of a panel whose children lie one over another (a screen, then the panels and
/// pop-ups laid over it): a control beneath an open layer never keeps the focus, whether Tab, a tap or the code gave
/// it. Focus that lands beneath goes to the top layer's first control (its last for Shift+Tab), so Tab cycles there.
/// A layer covers while it is shown, takes pointer input and paints a background somewhere inside.
/// </summary>
public static class CoveredLayers
{
    /// <summary>Watches <paramref name="layers"/> for as long as it lives.</summary>
    public static void KeepFocusOnTop(Panel layers)
    {
        layers.AddHandler(InputElement.GotFocusEvent, (_, e) => OnFocus(layers, e), RoutingStrategies.Bubble, handledEventsToo: true);
        Control? lastTop = null;
        layers.LayoutUpdated += (_, _) =>
        {
            var top = Top(layers);
            if (ReferenceEquals(top, lastTop)) return;
            lastTop = top;
            if (top is not null && TopLevel.GetTopLevel(layers)?.FocusManager?.GetFocusedElement() is Visual focused && IsCovered(layers, top, focused))
                MoveInto(top, backwards: false);
        };
    }

    /// <summary>The topmost covering layer above the first, or null when the first lies open.</summary>
    public static Control? Top(Panel layers)
    {
        for (var i = layers.Children.Count - 1; i > 0; i--)
            if (Covers(layers.Children[i])) return layers.Children[i];
        return null;
    }

    private static void OnFocus(Panel layers, FocusChangedEventArgs e)
    {
        if (e.Source is not Visual focused || Top(layers) is not { } top || !IsCovered(layers, top, focused)) return;
        MoveInto(top, backwards: e.NavigationMethod == NavigationMethod.Tab && e.KeyModifiers.HasFlag(KeyModifiers.Shift));
    }

    // Beneath the top layer: inside one of the layers under it (a control outside the panel is not ours to judge).
    private static bool IsCovered(Panel layers, Control top, Visual focused)
    {
        var layer = focused.GetSelfAndVisualAncestors().OfType<Control>().FirstOrDefault(c => ReferenceEquals(c.GetVisualParent(), layers));
        return layer is not null && layers.Children.IndexOf(layer) < layers.Children.IndexOf(top);
    }

    private static void MoveInto(Control top, bool backwards)
    {
        if (TopLevel.GetTopLevel(top)?.FocusManager is not { } focus) return;
        var target = backwards ? FocusManager.FindLastFocusableElement(top) : FocusManager.FindFirstFocusableElement(top);
        // Over a layer with nothing to focus (a wait panel) nothing keeps the focus.
        focus.Focus(target, NavigationMethod.Tab);
    }

    private static bool Covers(Visual layer)
    {
        if (layer is not Control { IsVisible: true, IsHitTestVisible: true } control) return false;
        var painted = control switch
        {
            Panel p => p.Background is not null,
            Border b => b.Background is not null,
            ContentPresenter c => c.Background is not null,
            Avalonia.Controls.Primitives.TemplatedControl t => t.Background is not null,
            _ => false,
        };
        return painted || layer.GetVisualChildren().Any(Covers);
    }
}
