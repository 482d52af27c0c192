using Avalonia;
using Avalonia.VisualTree;

namespace Arkenza.Ui;

public static class TextsFollow
{
    /// <summary>
    /// Runs <paramref name="relabel"/> at each language change while <paramref name="view"/> is on a window, and
    /// once on its return if it missed one. The texts live as long as the app: a view that listened to them for
    /// good would never be freed once the hub drops it.
    /// </summary>
    public static void Follow(this Texts texts, Visual view, Action relabel)
    {
        var seen = texts.Language;
        var listening = false;
        void OnChanged()
        {
            seen = texts.Language;
            relabel();
        }
        void Listen()
        {
            if (listening) return;
            listening = true;
            texts.Changed += OnChanged;
        }
        view.AttachedToVisualTree += (_, _) =>
        {
            Listen();
            if (seen != texts.Language) OnChanged();
        };
        view.DetachedFromVisualTree += (_, _) =>
        {
            listening = false;
            texts.Changed -= OnChanged;
        };
        if (view.IsAttachedToVisualTree()) Listen();
    }
}
