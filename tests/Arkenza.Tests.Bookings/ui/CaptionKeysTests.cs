using System.Xml.Linq;

namespace Arkenza.Tests.Ui;

/// <summary>
/// All folders' texts share one table, so a name given two texts in two folders shows one of them on both
/// screens, whichever folder loads last.
/// </summary>
public sealed class CaptionKeysTests
{
    [Fact]
    public void A_caption_name_means_one_text_in_each_language_across_every_folder()
    {
        var clashes = new List<string>();
        foreach (var language in new[] { "Español", "Euskara" })
        {
            var seen = new Dictionary<string, (string Text, string File)>(StringComparer.Ordinal);
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo.Root, "src", "Arkenza"), "*.strings.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file);
                var root = XDocument.Load(file).Root!.Element(language)!;
                foreach (var entry in root.Elements().SelectMany(g => g.Elements()))
                {
                    var key = entry.Name.LocalName;
                    if (seen.TryGetValue(key, out var earlier) && earlier.Text != entry.Value)
                        clashes.Add($"{language} {key}: \"{earlier.Text}\" ({earlier.File}) against \"{entry.Value}\" ({name})");
                    else
                        seen.TryAdd(key, (entry.Value, name));
                }
            }
        }
        Assert.True(clashes.Count == 0, string.Join(Environment.NewLine, clashes));
    }
}
