using System.Reflection;
using System.Xml;

namespace Arkenza.Ui;

/// <summary>
/// The UI texts in both languages. Each feature ships a "*.strings.xml" resource holding an "Español" and a
/// "Euskara" element with groups of texts named after the controls that show them.
/// </summary>
public sealed class Texts
{
    public const string Spanish = "Español";
    public const string Basque = "Euskara";

    private readonly Dictionary<string, string> es = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> eu = new(StringComparer.Ordinal);
    private Dictionary<string, string> current;

    public Texts(IEnumerable<(string Name, Stream Xml)> sources)
    {
        foreach (var (name, xml) in sources)
            Load(name, xml);
        current = eu;
    }

    /// <summary>The texts shipped in the app's assembly.</summary>
    public static Texts FromAssembly(Assembly? assembly = null)
    {
        assembly ??= typeof(Texts).Assembly;
        var names = assembly.GetManifestResourceNames().Where(n => n.EndsWith(".strings.xml", StringComparison.Ordinal)).Order();
        return new Texts(names.Select(n => (n, assembly.GetManifestResourceStream(n)!)));
    }

    /// <summary>Raised after a language change; views bound to the texts follow by themselves.</summary>
    public event Action? Changed;

    public IReadOnlyDictionary<string, string> SpanishTexts => es;

    public IReadOnlyDictionary<string, string> BasqueTexts => eu;

    /// <summary>"1" selects Spanish; any other code Basque.</summary>
    public string Language { get; private set; } = "2";

    public string this[string name] => current.TryGetValue(name, out var text) ? text : name;

    /// <summary>The text in a given language code, for rows that show one language whatever the session's.</summary>
    public string In(string language, string name) =>
        (language == "1" ? es : eu).TryGetValue(name, out var text) ? text : name;

    public void Apply(string language)
    {
        Language = language == "1" ? "1" : "2";
        current = Language == "1" ? es : eu;
        Changed?.Invoke();
    }

    private void Load(string source, Stream xml)
    {
        using (xml)
        {
            var doc = Wire.SafeXml.Load(xml) ?? throw new InvalidDataException($"{source} is not well-formed XML without a DTD.");
            Fill(doc, Spanish, es, source);
            Fill(doc, Basque, eu, source);
        }
    }

    private static void Fill(XmlDocument doc, string language, Dictionary<string, string> into, string source)
    {
        // Only the first element of each language counts; within it, the last entry of a name wins.
        if (doc.GetElementsByTagName(language) is not { Count: > 0 } list || list[0] is not XmlElement root)
            throw new InvalidDataException($"{source} has no {language} texts.");
        foreach (var group in root.ChildNodes.OfType<XmlElement>())
            foreach (var entry in group.ChildNodes.OfType<XmlElement>())
                into[entry.Name] = entry.InnerText;
    }
}
