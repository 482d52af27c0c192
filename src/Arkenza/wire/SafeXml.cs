using System.Xml;

namespace Arkenza.Wire;

/// <summary>
/// The one way outside XML (feeds, tracks, forecasts, the texts) is read: no DTD, no entity of its own and
/// nothing fetched while reading. A document that is not well-formed, or that brings a DTD, reads as none.
/// </summary>
public static class SafeXml
{
    public static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>The document of <paramref name="text"/>, or null when it cannot be read safely.</summary>
    public static XmlDocument? Load(string text) => Load(new StringReader(text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n')));

    /// <summary>The document of <paramref name="stream"/>, or null when it cannot be read safely.</summary>
    public static XmlDocument? Load(Stream stream) => Read(XmlReader.Create(stream, Settings));

    private static XmlDocument? Load(TextReader text) => Read(XmlReader.Create(text, Settings));

    private static XmlDocument? Read(XmlReader reader)
    {
        using (reader)
        {
            var doc = new XmlDocument { XmlResolver = null };
            try
            {
                doc.Load(reader);
                return doc;
            }
            catch (XmlException)
            {
                return null;
            }
        }
    }
}
