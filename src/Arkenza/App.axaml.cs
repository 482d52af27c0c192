using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Markup.Xaml;

namespace Arkenza;

public sealed class App : Application
{
    public override void Initialize()
    {
        AvaloniaXamlLoader.Load(this);
    }

    private ResourceDictionary? shown;
    private Texts? bound;

    /// <summary>Makes the texts of <paramref name="texts"/> the dynamic resources every view binds to.</summary>
    public void Bind(Texts texts)
    {
        // Each language is one dictionary, made once; a change swaps them, so the views re-read their texts in one
        // pass. Setting the texts one by one re-read every text of the window for each of them, which took seconds.
        var keys = texts.SpanishTexts.Keys.Union(texts.BasqueTexts.Keys).ToList();
        ResourceDictionary In(string language)
        {
            var dictionary = new ResourceDictionary();
            foreach (var key in keys) dictionary[key] = texts.In(language, key);
            return dictionary;
        }
        var spanish = In("1");
        var basque = In("2");
        bound = texts;
        void Show()
        {
            var next = texts.Language == "1" ? spanish : basque;
            if (bound != texts || next == shown) return;
            var at = shown is null ? -1 : Resources.MergedDictionaries.IndexOf(shown);
            if (at >= 0) Resources.MergedDictionaries[at] = next;
            else Resources.MergedDictionaries.Add(next);
            shown = next;
        }
        Show();
        texts.Changed += Show;
    }
}
