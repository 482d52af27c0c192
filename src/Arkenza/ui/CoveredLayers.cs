using System.Runtime.CompilerServices;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Presenters;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.VisualTree;

namespace Arkenza.Ui;

/// <summary>
/// Keeps the keyboard on the top layer of the window. A layer panel is a panel whose children lie one over another
/// (a screen, then the panels and pop-ups laid over it); its children from <c>FirstLayer</c> on are its layers. A
/// layer covers while it is shown, takes pointer input and paints a background that fills the panel, so a small
/// floating button is no layer. A control beneath an open layer never keeps the focus, whether Tab, a tap or the code
/// gave it: the focus goes to the top layer's first control (its last for Shift+Tab), so Tab cycles there.
/// <para>
/// A panel's layers cover the children before them. A modal panel's layers (pop-ups, wait panels, the check laid over
/// every screen), and a layer marked modal among a panel's sub-screens, cover more: everything drawn before them in
/// the window, the top bar included. What is drawn after the topmost modal layer (a push banner over everything)
/// stays reachable.
/// </para>
/// <para>When a layer closes, the focus goes back to the control that had it before the layer opened, if that is
/// still there to take it.</para>
/// </summary>
public static class CoveredLayers
{
    /// <summary>The index of the first child that is a layer over those before it; -1 (the default) watches nothing.</summary>
    public static readonly AttachedProperty<int> FirstLayerProperty =
        AvaloniaProperty.RegisterAttached<Panel, int>("FirstLayer", typeof(CoveredLayers), -1);

    /// <summary>
    /// Whether a layer (set on the layer) or every layer of a panel (set on the panel) covers everything drawn before
    /// it in the window, not only the panel's children before it.
    /// </summary>
    public static readonly AttachedProperty<bool> ModalProperty =
        AvaloniaProperty.RegisterAttached<Control, bool>("Modal", typeof(CoveredLayers));

    private static readonly ConditionalWeakTable<Panel, object> Watched = [];
    private static readonly ConditionalWeakTable<TopLevel, Tracker> Trackers = [];

    static CoveredLayers()
    {
        FirstLayerProperty.Changed.AddClassHandler<Panel>((panel, _) => Watch(panel));
    }

    public static int GetFirstLayer(Panel panel) => panel.GetValue(FirstLayerProperty);

    public static void SetFirstLayer(Panel panel, int value) => panel.SetValue(FirstLayerProperty, value);

    public static bool GetModal(Control control) => control.GetValue(ModalProperty);

    public static void SetModal(Control control, bool value) => control.SetValue(ModalProperty, value);

    /// <summary>Watches <paramref name="layers"/> for as long as it lives.</summary>
    public static void KeepFocusOnTop(Panel layers, int firstLayer = 1, bool modal = false)
    {
        SetModal(layers, modal);
        SetFirstLayer(layers, firstLayer);
    }

    /// <summary>The topmost covering layer of the panel, or null when its base lies open.</summary>
    public static Control? Top(Panel layers)
    {
        var first = Math.Max(0, GetFirstLayer(layers));
        for (var i = layers.Children.Count - 1; i >= first; i--)
            if (Covers(layers, layers.Children[i])) return layers.Children[i];
        return null;
    }

    private static void Watch(Panel panel)
    {
        if (GetFirstLayer(panel) < 0 || Watched.TryGetValue(panel, out _)) return;
        Watched.Add(panel, new object());
        panel.AttachedToVisualTree += (_, _) => TrackerOf(panel)?.Add(panel);
        panel.DetachedFromVisualTree += (_, e) =>
        {
            if (e.RootVisual is TopLevel top && Trackers.TryGetValue(top, out var tracker)) tracker.Remove(panel);
        };
        TrackerOf(panel)?.Add(panel);
    }

    private static Tracker? TrackerOf(Visual visual) =>
        TopLevel.GetTopLevel(visual) is { } top ? Trackers.GetValue(top, t => new Tracker(t)) : null;

    // A layer covers when it shows, takes input, and something in it paints the whole panel.
    private static bool Covers(Panel layers, Control layer)
    {
        if (!layer.IsVisible || !layer.IsHitTestVisible) return false;
        var whole = new Rect(layers.Bounds.Size).Deflate(1);
        return whole.Width > 0 && whole.Height > 0 && Paints(layers, layer, whole);
    }

    private static bool Paints(Panel layers, Visual visual, Rect whole)
    {
        if (visual is not Control { IsVisible: true, IsHitTestVisible: true } control) return false;
        if (visual.TransformToVisual(layers) is not { } toPanel || !new Rect(visual.Bounds.Size).TransformToAABB(toPanel).Contains(whole))
            return false;
        var painted = control switch
        {
            Panel p => p.Background is not null,
            Border b => b.Background is not null,
            ContentPresenter c => c.Background is not null,
            Avalonia.Controls.Primitives.TemplatedControl t => t.Background is not null,
            _ => false,
        };
        return painted || visual.GetVisualChildren().Any(child => Paints(layers, child, whole));
    }

    // Drawn before: an ancestor before its descendants, an earlier sibling (by z-index, then order) before a later one.
    private static bool DrawnBefore(Visual a, Visual b)
    {
        var pathA = a.GetSelfAndVisualAncestors().Reverse().ToList();
        var pathB = b.GetSelfAndVisualAncestors().Reverse().ToList();
        var i = 0;
        while (i < pathA.Count && i < pathB.Count && ReferenceEquals(pathA[i], pathB[i])) i++;
        if (i == 0) return false;
        if (i == pathA.Count || i == pathB.Count) return i == pathA.Count;
        var siblings = pathA[i - 1].GetVisualChildren().ToList();
        var (x, y) = (pathA[i], pathB[i]);
        return x.ZIndex != y.ZIndex ? x.ZIndex < y.ZIndex : siblings.IndexOf(x) < siblings.IndexOf(y);
    }

    private static bool Within(Visual ancestor, Visual visual) => ReferenceEquals(ancestor, visual) || ancestor.IsVisualAncestorOf(visual);

    /// <summary>The layer panels of one window, and what was focused before each open layer.</summary>
    private sealed class Tracker
    {
        private readonly TopLevel top;
        // Weak, like all it keeps: a scene or a screen the window drops goes whether or not a layout came after.
        private readonly List<WeakReference<Panel>> panels = [];
        private readonly List<(WeakReference<Control> Layer, WeakReference<Visual>? Before)> open = [];
        private readonly List<WeakReference<Visual>> recent = [];
        private int moving;

        public Tracker(TopLevel top)
        {
            this.top = top;
            top.AddHandler(InputElement.GotFocusEvent, OnFocus, RoutingStrategies.Bubble, handledEventsToo: true);
            top.LayoutUpdated += (_, _) => OnLayout();
        }

        public void Add(Panel panel)
        {
            if (!panels.Any(p => p.TryGetTarget(out var known) && ReferenceEquals(known, panel))) panels.Add(new WeakReference<Panel>(panel));
        }

        public void Remove(Panel panel) => panels.RemoveAll(p => !p.TryGetTarget(out var known) || ReferenceEquals(known, panel));

        private List<(Panel Panel, Control Top)> Tops()
        {
            panels.RemoveAll(p => !p.TryGetTarget(out var panel) || TopLevel.GetTopLevel(panel) != top);
            var tops = new List<(Panel, Control)>();
            foreach (var reference in panels.ToList())
                if (reference.TryGetTarget(out var panel) && panel.IsEffectivelyVisible && Top(panel) is { } layer) tops.Add((panel, layer));
            return tops;
        }

        // The layer whose first control should take the focus instead, or null when nothing lies over the control.
        private Control? CoverOf(Visual focused)
        {
            Control? modal = null;
            foreach (var (panel, layer) in Tops())
            {
                if (!GetModal(panel) && !GetModal(layer)) continue;
                if (modal is null || DrawnBefore(modal, layer)) modal = layer;
            }
            if (modal is not null && !Within(modal, focused) && !focused.IsVisualAncestorOf(modal) && DrawnBefore(focused, modal)) return modal;
            foreach (var (panel, layer) in Tops())
            {
                var child = focused.GetSelfAndVisualAncestors().OfType<Control>().FirstOrDefault(c => ReferenceEquals(c.GetVisualParent(), panel));
                if (child is not null && panel.Children.IndexOf(child) < panel.Children.IndexOf(layer)) return layer;
            }
            return null;
        }

        private void OnFocus(object? sender, FocusChangedEventArgs e)
        {
            if (e.Source is not Visual focused) return;
            if (CoverOf(focused) is { } layer)
            {
                MoveInto(layer, backwards: e.NavigationMethod == NavigationMethod.Tab && e.KeyModifiers.HasFlag(KeyModifiers.Shift));
                return;
            }
            recent.RemoveAll(r => !r.TryGetTarget(out var v) || ReferenceEquals(v, focused));
            recent.Add(new WeakReference<Visual>(focused));
            if (recent.Count > 16) recent.RemoveAt(0);
        }

        private void MoveInto(Control layer, bool backwards)
        {
            // A layer whose first control lies under a layer of its own passes the focus on; the depth bounds that.
            if (moving > 8 || top.FocusManager is not { } focus) return;
            moving++;
            try
            {
                var target = backwards ? FocusManager.FindLastFocusableElement(layer) : FocusManager.FindFirstFocusableElement(layer);
                // Over a layer with nothing to focus (a wait panel) nothing keeps the focus.
                focus.Focus(target, NavigationMethod.Tab);
            }
            finally
            {
                moving--;
            }
        }

        private void OnLayout()
        {
            var layers = Tops().Select(t => t.Top).ToList();
            bool Shown((WeakReference<Control> Layer, WeakReference<Visual>? Before) o) => o.Layer.TryGetTarget(out var l) && layers.Contains(l);
            if (layers.Count == open.Count && open.All(Shown)) return;
            var closed = open.Where(o => !Shown(o)).ToList();
            open.RemoveAll(o => !Shown(o));
            foreach (var layer in layers.Where(l => !open.Any(o => o.Layer.TryGetTarget(out var known) && ReferenceEquals(known, l))))
                open.Add((new WeakReference<Control>(layer), Before(layer)));

            var focused = top.FocusManager?.GetFocusedElement() as Visual;
            if (focused is Control { IsEffectivelyVisible: true } && TopLevel.GetTopLevel(focused) == top)
            {
                // A layer that opens over the focused control takes the keyboard from it without choosing for the
                // user: the next key pressed (Enter on the button that opened a choice) acts on nothing beneath and
                // picks nothing above; Tab then goes into the layer.
                if (CoverOf(focused) is not null) top.FocusManager?.Focus(null);
                return;
            }
            // The focus went with a closed layer: back to what had it before that layer opened.
            for (var i = closed.Count - 1; i >= 0; i--)
                if (closed[i].Before?.TryGetTarget(out var before) == true && CanTake(before))
                {
                    ((InputElement)before).Focus();
                    return;
                }
        }

        // The newest control that had the focus outside the layer.
        private WeakReference<Visual>? Before(Control layer)
        {
            for (var i = recent.Count - 1; i >= 0; i--)
                if (recent[i].TryGetTarget(out var visual) && !Within(layer, visual)) return recent[i];
            return null;
        }

        private bool CanTake(Visual visual) =>
            visual is InputElement { IsEffectivelyVisible: true, IsEffectivelyEnabled: true, Focusable: true }
            && TopLevel.GetTopLevel(visual) == top && CoverOf(visual) is null;
    }
}
