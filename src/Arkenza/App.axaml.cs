using Arkenza.Ui;
using Avalonia;
using Avalonia.Markup.Xaml;

namespace Arkenza;

public sealed class App : Application
{
    public override void Initialize() => AvaloniaXamlLoader.Load(this);

    /// <summary>Makes the texts of <paramref name="texts"/> the dynamic resources every view binds to.</summary>
    public void Bind(Texts texts)
    {
        void Fill()
        {
            foreach (var key in texts.SpanishTexts.Keys.Union(texts.BasqueTexts.Keys))
                Resources[key] = texts[key];
        }
        Fill();
        texts.Changed += Fill;
    }
}
