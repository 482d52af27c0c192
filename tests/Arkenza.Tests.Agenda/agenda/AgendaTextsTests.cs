/*
 * Loads the agenda's string file from the repository and checks that its Spanish and Basque
 * sections hold the same keys, with no blank text in either.
 */
using System.Xml.Linq;

namespace Arkenza.Tests.Agenda;

public sealed class AgendaTextsTests
{
    [Fact]
    public void Every_agenda_text_exists_in_both_languages()
    {
        var doc = XDocument.Load(Path.Combine(Repo.Root, "src", "Arkenza", "agenda", "agenda.strings.xml"));
        // Groups are flattened away, so a key used in two groups of one language makes
        // ToDictionary throw and fails the test.
        Dictionary<string, string> Of(string language) => doc.Root!.Element(language)!.Elements().SelectMany(g => g.Elements())
            .ToDictionary(e => e.Name.LocalName, e => e.Value);
        var es = Of("Español");
        var eu = Of("Euskara");
        Assert.Equal(es.Keys.Order(), eu.Keys.Order());
        Assert.All(es.Concat(eu), t => Assert.False(string.IsNullOrWhiteSpace(t.Value), t.Key));
        Assert.Equal(("Gratis", "Doan"), (es["DetalleGratis"], eu["DetalleGratis"]));
    }
}
