using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Threading;
using Avalonia.VisualTree;

namespace Arkenza.Ui;

/// <summary>
/// The layer the hub lays over the screen: both wait panels, timed notices, and pop-ups (confirmation, choice, or any
/// control a screen gives). Each pop-up is a layer of the Back stack, so Escape (or a tap beside it) closes the
/// innermost. With nothing open the host is empty and lets every click through.
/// </summary>
public sealed class OverlayHost : Panel
{
    /// <summary>How long a notice stays by default.</summary>
    public static readonly TimeSpan NoticeTime = TimeSpan.FromSeconds(2);

    private readonly Panel popups = new();
    private readonly Control wait;
    private readonly Control smallWait;
    private readonly Panel notices = new() { IsHitTestVisible = false };
    private int waits, smallWaits;
    private int noticeCount;
    private int lastRestart;

    public OverlayHost()
    {
        // Its dialog cards and notices are styled here: the pop-ups shown are inside no view but this host.
        Styles.Add(new OverlayStyles());
        wait = new Border
        {
            Name = "panelCargando",
            IsVisible = false,
            Child = new Border
            {
                Classes = { "dialog" },
                Padding = new Thickness(32, 24),
                HorizontalAlignment = HorizontalAlignment.Center,
                Child = new StackPanel { Spacing = 16, Children = { new Preloader(), Widgets.Text("Cargando", "secondary") } },
            },
        };
        smallWait = new Border
        {
            Name = "panelCargandoTxikia",
            IsVisible = false,
            IsHitTestVisible = false,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Top,
            Margin = new Thickness(0, 72, 0, 0),
            Padding = new Thickness(16, 10),
            CornerRadius = new CornerRadius(20),
            BoxShadow = BoxShadows.Parse("0 2 8 0 #33000000"),
            Child = new Preloader { RenderTransform = new ScaleTransform(0.6, 0.6) },
        };
        wait.Bind(Border.BackgroundProperty, wait.GetResourceObservable("WaitScrim"));
        smallWait.Bind(Border.BackgroundProperty, smallWait.GetResourceObservable("Card"));
        Children.AddRange([popups, wait, smallWait, notices]);
        // Each pop-up lies over the ones before it, and the wait panel over them all, the whole window included.
        CoveredLayers.KeepFocusOnTop(popups, firstLayer: 0, modal: true);
        CoveredLayers.KeepFocusOnTop(this, firstLayer: 1, modal: true);
        AddHandler(KeyDownEvent, OnKey, RoutingStrategies.Bubble);
    }

    /// <summary>The Back stack the pop-ups join; the hub gives its own.</summary>
    public BackStack Back { get; set; } = new();

    public bool IsWaiting => waits > 0;

    public bool IsSmallWaiting => smallWaits > 0;

    /// <summary>The pop-ups open now, innermost last.</summary>
    public int PopupCount => popups.Children.Count;

    /// <summary>The notice on show, or null.</summary>
    public string? NoticeText => notices.Children.Count > 0 ? ((notices.Children[0] as Border)?.Child as TextBlock)?.Text : null;

    /// <summary>Shows a wait panel until the handle is disposed; nested waits keep it up until the last ends.</summary>
    public IDisposable ShowWait(bool small = false)
    {
        if (small) smallWaits++; else waits++;
        Update();
        var done = false;
        return new Handle(() =>
        {
            if (done) return;
            done = true;
            if (small) smallWaits = Math.Max(0, smallWaits - 1); else waits = Math.Max(0, waits - 1);
            Update();
        });
    }

    /// <summary>Shows a wait panel while <paramref name="work"/> runs; it goes whatever the outcome.</summary>
    public async Task<T> WhileWaiting<T>(Task<T> work, bool small = false)
    {
        using (ShowWait(small))
            return await work;
    }

    /// <summary>
    /// Shows a short text at the bottom for <paramref name="duration"/> (2 s by default). A new notice replaces the
    /// text; by <paramref name="timing"/> it either starts the panel's time again or keeps to its own.
    /// </summary>
    public void Notice(string text, TimeSpan? duration = null, NoticeTiming timing = NoticeTiming.Restarts)
    {
        var mine = ++noticeCount;
        if (timing == NoticeTiming.Restarts) lastRestart = mine;
        notices.Children.Clear();
        notices.Children.Add(new Border { Name = "Notice", Classes = { "notice" }, Child = new TextBlock { Text = text } });
        HideNotice(mine, timing, duration ?? NoticeTime).Forget();
    }

    /// <summary>How many notices have shown so far: a notice told and already gone still counts.</summary>
    public int NoticesShown => noticeCount;

    private async Task HideNotice(int mine, NoticeTiming timing, TimeSpan after)
    {
        await Task.Delay(after, Time);
        // A notice of its own time takes the panel down when that time ends, whatever it shows now, unless a
        // restarting notice came after it and holds the panel for its own time.
        var ends = timing == NoticeTiming.Restarts ? mine == noticeCount : lastRestart < mine;
        if (ends) notices.Children.Clear();
    }

    /// <summary>Where the notices' time comes from.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>A yes/no question; true only when "yes" is pressed.</summary>
    public Task<bool> Confirm(string text, string yesKey = "bSi", string noKey = "bNo")
    {
        var model = new ConfirmModel(text, yesKey, noKey);
        var dialog = new ConfirmDialog(model);
        var popup = Open(dialog, "Confirm", model.Dismiss, model.Dismiss);
        model.Close = popup.Close;
        Dispatcher.UIThread.Post(() => dialog.Yes.Focus(NavigationMethod.Tab));
        return model.Answer;
    }

    /// <summary>A choice among captions; the index chosen, or null when dismissed.</summary>
    public Task<int?> Choose(string title, IReadOnlyList<string> options)
    {
        var model = new ChooseModel(title, options);
        var popup = Open(new ChooseDialog(model), "Choose", model.Dismiss, model.Dismiss);
        model.Close = popup.Close;
        return model.Answer;
    }

    /// <summary>
    /// Opens any control as a pop-up over a scrim. <paramref name="dismissed"/> runs when Escape or a tap beside it
    /// closes it; <see cref="Popup.Close"/> closes it without that. <paramref name="abandoned"/> runs when
    /// <see cref="HideAll"/> takes it away, so that whoever waits on the pop-up gets an answer.
    /// </summary>
    public Popup Open(Control content, string name, Action? dismissed = null, Action? abandoned = null)
    {
        var scrim = new Border { Name = name, Background = this.Brush("Scrim", Brushes.Black), Child = content };
        var focusBefore = TopLevel.GetTopLevel(this)?.FocusManager?.GetFocusedElement();
        Popup popup = null!;
        var layer = Back.Push(name, () => { popup.Remove(); dismissed?.Invoke(); });
        popup = new Popup(this, scrim, layer, focusBefore, abandoned);
        scrim.PointerPressed += (_, e) =>
        {
            if (e.Source != scrim) return;
            e.Handled = true;
            if (Back.Top == name && popups.Children.LastOrDefault() == scrim) Back.Pop();
        };
        popups.Children.Add(scrim);
        // The keyboard moves into the pop-up and stays there: Enter or Space must not press what lies beneath it.
        KeyboardNavigation.SetTabNavigation(scrim, KeyboardNavigationMode.Cycle);
        Dispatcher.UIThread.Post(() =>
        {
            if (!popup.IsOpen) return;
            var focused = TopLevel.GetTopLevel(this)?.FocusManager?.GetFocusedElement() as Visual;
            if (focused is not null && scrim.IsVisualAncestorOf(focused)) return;
            var first = scrim.GetVisualDescendants().OfType<InputElement>()
                .FirstOrDefault(c => c.Focusable && c.IsEffectivelyVisible && c.IsEffectivelyEnabled);
            if (first is not null) first.Focus(NavigationMethod.Tab);
            else
            {
                // Nothing in it takes the keyboard: the pop-up itself holds the focus, drawn without a frame.
                scrim.Focusable = true;
                scrim.FocusAdorner = null;
                scrim.Focus();
            }
        });
        return popup;
    }

    /// <summary>
    /// Closes every pop-up and notice and hides both wait panels (leaving for the home screen, or for the screen a
    /// notification opens). A question left open is answered as dismissed, so nothing waits on it for ever.
    /// </summary>
    public void HideAll()
    {
        var open = popups.Children.Select(scrim => scrim.Tag).OfType<Popup>().ToList();
        foreach (var popup in open) popup.Close();
        popups.Children.Clear();
        notices.Children.Clear();
        waits = smallWaits = 0;
        Update();
        foreach (var popup in open) popup.Abandoned?.Invoke();
    }

    private void OnKey(object? sender, KeyEventArgs e)
    {
        if (e.Key != Key.Escape || popups.Children.Count == 0) return;
        e.Handled = Back.PopKey();
    }

    private void Update()
    {
        wait.IsVisible = waits > 0;
        smallWait.IsVisible = smallWaits > 0 && waits == 0;
    }

    /// <summary>An open pop-up.</summary>
    public sealed class Popup
    {
        private readonly OverlayHost host;
        private readonly IDisposable layer;
        private readonly IInputElement? focusBefore;

        internal Popup(OverlayHost host, Control scrim, IDisposable layer, IInputElement? focusBefore, Action? abandoned)
        {
            this.host = host;
            Scrim = scrim;
            this.layer = layer;
            this.focusBefore = focusBefore;
            Abandoned = abandoned;
            scrim.Tag = this;
        }

        internal Control Scrim { get; }

        internal Action? Abandoned { get; }

        public bool IsOpen => host.popups.Children.Contains(Scrim);

        /// <summary>Closes the pop-up (its dismissed action does not run).</summary>
        public void Close()
        {
            layer.Dispose();
            Remove();
        }

        internal void Remove()
        {
            if (!host.popups.Children.Remove(Scrim)) return;
            focusBefore?.Focus();
        }
    }

    private sealed class Handle(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}

/// <summary>How a notice's time runs when another comes while it shows.</summary>
public enum NoticeTiming
{
    /// <summary>The newest notice starts the time again: the panel stays until the newest one's time ends.</summary>
    Restarts,

    /// <summary>
    /// Each notice keeps its own time: a second one within the first's time only changes the text, and the panel
    /// goes when the first one's time ends.
    /// </summary>
    OwnTime,
}
