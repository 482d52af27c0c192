using System.Globalization;
using System.Xml;

namespace Arkenza.Maps;

/// <summary>A route's track: one list of (latitude, longitude) per track segment.</summary>
public sealed record Track(IReadOnlyList<IReadOnlyList<(double Lat, double Lon)>> Segments)
{
    public IEnumerable<(double Lat, double Lon)> Points => Segments.SelectMany(s => s);
}

/// <summary>Reads GPX 1.0 and 1.1 as devices write them, after the backend's escape words are repaired.</summary>
public static class Gpx
{
    /// <summary>The backend's escapes of a stored track, undone in the order it needs.</summary>
    public static string Repair(string text) => text
        .Replace("u003c", "<", StringComparison.Ordinal)
        .Replace("u0027n", "\"", StringComparison.Ordinal)
        .Replace("u003en", ">", StringComparison.Ordinal)
        .Replace("u0027", "\"", StringComparison.Ordinal)
        .Replace("u003e", ">", StringComparison.Ordinal)
        .Replace("gpxn", "gpx", StringComparison.Ordinal)
        .Replace("rnrn", "\n", StringComparison.Ordinal);

    /// <summary>The track segments, or null when the text is not a GPX document.</summary>
    public static Track? Read(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text.TrimStart('\uFEFF', ' ', '\r', '\n', '\t')), settings);
            doc.Load(reader);
        }
        catch (XmlException)
        {
            return null;
        }
        if (doc.DocumentElement is not { LocalName: "gpx" } root) return null;
        var segments = new List<IReadOnlyList<(double, double)>>();
        // Both versions use the same element names, each in its own namespace; match by local name.
        foreach (var trk in Children(root, "trk"))
            foreach (var seg in Children(trk, "trkseg"))
            {
                var points = new List<(double, double)>();
                foreach (var pt in Children(seg, "trkpt"))
                    if (Number(pt.GetAttribute("lat")) is { } lat && Number(pt.GetAttribute("lon")) is { } lon && lat is >= -90 and <= 90 && lon is >= -180 and <= 180)
                        points.Add((lat, lon));
                if (points.Count > 0) segments.Add(points);
            }
        return new Track(segments);
    }

    private static IEnumerable<XmlElement> Children(XmlElement parent, string name) =>
        parent.ChildNodes.OfType<XmlElement>().Where(e => e.LocalName == name);

    private static double? Number(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : null;
}
