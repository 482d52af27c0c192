/*
 * Builds route tracks in memory from straight lines and sine curves laid around the town's
 * coordinates. File is the entry: it picks a point generator (River, Coast or Forest) and a writer
 * (Gpx11 or Gpx10), and sends one result on through Escape. The generators are lazy iterators, run
 * only as a writer walks through them. No state is shared between calls, and the same name and
 * epoch give the same text.
 */
using System.Globalization;
using System.Text;

namespace Arkenza.DemoTown.Maps;

/// <summary>Route tracks as devices write them, and the backend's escaped form of one.</summary>
public static class Tracks
{
    /// <summary>
    /// Matches the exact name; any other gives null. The text of errotak-hautsita.xml is cut to 260
    /// characters, which falls inside the gpx start tag (declaration and tag take 282), so it
    /// breaks off before the first name or point.
    /// </summary>
    public static string? File(string name, DateTimeOffset epoch) => name switch
    {
        "ria-ibilbidea.xml" => Gpx11("Paseo de la ría", epoch, River(0, 12), River(12, 24)),
        "itsasargia-bidea.xml" => Escape(Gpx11("Subida al faro", epoch, Coast())),
        "errotak-hautsita.xml" => Gpx11("Vuelta a los molinos", epoch, River(0, 6))[..260],
        "harizti-gps.xml" => Gpx10("Harizti", epoch, Forest()),
        _ => null,
    };

    /// <summary>
    /// Yields from up to but not including to, so River(0, 12) and River(12, 24) join up without a
    /// repeated point.
    /// </summary>
    private static IEnumerable<(double Lat, double Lon)> River(int from, int to)
    {
        for (var i = from; i < to; i++)
            yield return (MapsSeed.TownLat - 0.006 + (i * 0.0009), MapsSeed.TownLon - 0.0036 + (0.0022 * Math.Sin(i / 2.6)));
    }

    private static IEnumerable<(double Lat, double Lon)> Coast()
    {
        for (var i = 0; i < 14; i++)
            yield return (MapsSeed.TownLat + (i * 0.0008), MapsSeed.TownLon + (i * 0.0011) + (0.0004 * Math.Sin(i)));
    }

    private static IEnumerable<(double Lat, double Lon)> Forest()
    {
        // The <= gives 21 points: i = 20 makes the full turn, so the last point falls on the first
        // and the loop closes.
        for (var i = 0; i <= 20; i++)
        {
            var a = i / 20.0 * 2 * Math.PI;
            yield return (MapsSeed.TownLat - 0.012 + (0.004 * Math.Sin(a)), MapsSeed.TownLon + 0.010 + (0.006 * Math.Cos(a)));
        }
    }

    /// <summary>GPX 1.1 the way a phone tracker writes it: metadata, elevations and times, one trkseg per pause.</summary>
    private static string Gpx11(string name, DateTimeOffset epoch, params IEnumerable<(double Lat, double Lon)>[] segments)
    {
        var b = new StringBuilder();
        b.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        b.Append("<gpx version=\"1.1\" creator=\"Arkenza Tracker 2.4\" xmlns=\"http://www.topografix.com/GPX/1/1\" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xsi:schemaLocation=\"http://www.topografix.com/GPX/1/1 http://www.topografix.com/GPX/1/1/gpx.xsd\">\n");
        b.Append(CultureInfo.InvariantCulture, $" <metadata>\n  <name>{name}</name>\n  <time>{epoch.AddDays(-30):yyyy-MM-ddTHH:mm:ssZ}</time>\n </metadata>\n");
        b.Append(CultureInfo.InvariantCulture, $" <trk>\n  <name>{name}</name>\n  <type>hiking</type>\n");
        // Runs on through the segments without a reset, so times keep rising: 24 points end 24 ×
        // 47 = 1128 seconds after the start.
        var t = epoch.AddDays(-30);
        foreach (var segment in segments)
        {
            b.Append("  <trkseg>\n");
            foreach (var (lat, lon) in segment)
            {
                t = t.AddSeconds(47);
                // The invariant culture keeps the decimal point where a Spanish one would write a
                // comma. Height follows latitude: 0.0104 degrees north of the town gives 12 + 93.6
                // = 105.6.
                b.Append(CultureInfo.InvariantCulture, $"   <trkpt lat=\"{lat:0.0000000}\" lon=\"{lon:0.0000000}\">\n    <ele>{12 + (lat - MapsSeed.TownLat) * 9000:0.0}</ele>\n    <time>{t.UtcDateTime:yyyy-MM-ddTHH:mm:ssZ}</time>\n   </trkpt>\n");
            }
            b.Append("  </trkseg>\n");
        }
        b.Append(" </trk>\n</gpx>\n");
        return b.ToString();
    }

    /// <summary>GPX 1.0 as older handheld receivers write it: no metadata element, attributes in the other order.</summary>
    private static string Gpx10(string name, DateTimeOffset epoch, IEnumerable<(double Lat, double Lon)> points)
    {
        var b = new StringBuilder();
        b.Append("<?xml version=\"1.0\" encoding=\"ISO-8859-1\" standalone=\"yes\"?>\r\n");
        b.Append(CultureInfo.InvariantCulture, $"<gpx version=\"1.0\" creator=\"GPSMap 60\" xmlns=\"http://www.topografix.com/GPX/1/0\">\r\n<time>{epoch.AddDays(-60):yyyy-MM-ddTHH:mm:ssZ}</time>\r\n");
        b.Append(CultureInfo.InvariantCulture, $"<trk><name>{name}</name><number>1</number>\r\n<trkseg>\r\n");
        foreach (var (lat, lon) in points)
            b.Append(CultureInfo.InvariantCulture, $"<trkpt lon=\"{lon:0.000000}\" lat=\"{lat:0.000000}\"><ele>84.3</ele></trkpt>\r\n");
        b.Append("</trkseg>\r\n</trk>\r\n</gpx>\r\n");
        return b.ToString();
    }

    /// <summary>
    /// How the backend hands back some uploaded tracks: markup and quotes as escape words, line ends as "n" or
    /// "rnrn", and the root tag's name run into the next letter.
    /// </summary>
    public static string Escape(string gpx)
    {
        // Has to run before the loop, which turns "<" into u003c, after which this search would
        // find nothing.
        var text = gpx.Replace("<gpx ", "<gpxn ", StringComparison.Ordinal);
        var b = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // The '\0' stands in past the last character, so a final ">" takes the plain case.
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            switch (c)
            {
                case '<': b.Append("u003c"); break;
                case '"': b.Append("u0027n"); break;
                // Takes the line end together with the ">", hence the extra i++: a trk start tag
                // and its line end become u003ctrku003en. Only a line end after some other
                // character reaches the rnrn case.
                case '>' when next == '\n': b.Append("u003en"); i++; break;
                case '>': b.Append("u003e"); break;
                case '\n': b.Append("rnrn"); break;
                default: b.Append(c); break;
            }
        }
        return b.ToString();
    }
}
