/*
 * Checks the rules the place, search, track and map code relies on, with literal inputs and no
 * town, window or network. The tests call static methods of PlaceRules, Gpx and MapSurface
 * directly, so they share no state and need no order. Search takes its culture as an argument,
 * which keeps its results apart from the machine's language.
 */
using System.Globalization;
using Arkenza.Maps;

namespace Arkenza.Tests.Maps;

public sealed class MapsRulesTests
{
    /// <summary>
    /// A link with a scheme passes unchanged; the others get the prefixes they lack. "ab" is
    /// shorter than either prefix, so a test by fixed-length substring would throw on it.
    /// </summary>
    [Theory]
    [InlineData("arkenza.eus", "http://www.arkenza.eus")]
    [InlineData("www.arkenza.eus", "http://www.arkenza.eus")]
    [InlineData("https://arkenza.eus/a-b", "https://arkenza.eus/a-b")]
    [InlineData("ab", "http://www.ab")]
    public void A_bare_link_gets_www_and_http(string link, string expected) => Assert.Equal(expected, PlaceRules.NormaliseLink(link));

    /// <summary>
    /// A decimal comma gives no marker here, although SearchLink accepts one. The longitude stays
    /// readable throughout, so the latitude alone decides.
    /// </summary>
    [Theory]
    [InlineData("43.3", "-2.2", true)]
    [InlineData("", "-2.2", false)]
    [InlineData("0", "-2.2", false)]
    [InlineData("43,3", "-2.2", false)]
    [InlineData("norte", "-2.2", false)]
    public void Only_a_readable_latitude_other_than_empty_or_0_gives_a_marker(string lat, string lon, bool marker) =>
        Assert.Equal(marker, PlaceRules.TryPoint(new ItemSitio { latitud = lat, longitud = lon }, out _, out _));

    [Fact]
    public void Map_links_carry_the_point_with_a_decimal_point_and_the_minus_restored()
    {
        // The comma becomes a point and the asterisk a minus; at adds the @, and an empty page
        // drops the "maps" segment.
        Assert.Equal("https://maps.example/maps?q=43.3,-2.2", PlaceRules.SearchLink("https://maps.example/", "43,3", "*2.2"));
        Assert.Equal("https://maps.example/maps?q=@43.3,-2.2", PlaceRules.SearchLink("https://maps.example/", "43.3", "-2.2", at: true));
        Assert.Equal("https://maps.example/?q=@43.3,-2.2", PlaceRules.SearchLink("https://maps.example/", "43.3", "-2.2", at: true, page: ""));
        Assert.Equal("https://maps.example/maps/preview/@43.29062,-2.25921,18z", PlaceRules.PreviewLink("https://maps.example/", 43.29062, -2.25921));
    }

    /// <summary>
    /// Digits before the point count too: 43.123456789 keeps five decimals, -2.123456789 keeps six,
    /// and -2.0000001 rounds to -2.
    /// </summary>
    [Theory]
    [InlineData(43.29062, -2.25921, "@43.29062,-2.25921,18z")]
    [InlineData(43.123456789, -2.123456789, "@43.12346,-2.123457,18z")]
    [InlineData(43.3, -2.0000001, "@43.3,-2,18z")]
    public void The_preview_writes_each_coordinate_with_at_most_seven_significant_digits(double lat, double lon, string point) =>
        Assert.Equal("https://maps.example/maps/preview/" + point, PlaceRules.PreviewLink("https://maps.example/", lat, lon));

    [Fact]
    public void Search_covers_every_loaded_place_and_pages_through_the_matches()
    {
        // Only the last place matches, beyond the first page of 16, so filtering must come before
        // paging.
        var places = Enumerable.Range(0, 40).Select(i => new ItemSitio { codigo = i, nombre = $"Lugar {i}", descripcion = i == 39 ? "Café con vistasrnrnjunto al puerto" : "" }).ToList();
        var es = CultureInfo.GetCultureInfo("es-ES");
        Assert.Equal(16, PlaceRules.Shown(places, "", 1, es).Count);
        // Pages add up: three pages allow 48 rows, capped at the 40 there are.
        Assert.Equal(40, PlaceRules.Shown(places, "", 3, es).Count);
        Assert.Equal(39, Assert.Single(PlaceRules.Shown(places, "café", 1, es)).codigo);
        Assert.Empty(PlaceRules.Shown(places, "cafe", 1, es));
        // Case is ignored but accents count, and "rnrn" in the stored text matches as one line
        // break.
        Assert.Equal(39, Assert.Single(PlaceRules.Shown(places, "VISTAS\nJUNTO", 1, es)).codigo);
    }

    [Fact]
    public void Track_files_need_xml_in_their_name_and_a_blank_name_is_none()
    {
        Assert.True(PlaceRules.TrackFileAccepted("ruta.xml"));
        Assert.False(PlaceRules.TrackFileAccepted("ruta.gpx"));
        Assert.False(PlaceRules.HasTrack(new ItemSitio { nombrearchivogpx = "   " }));
    }

    [Fact]
    public void The_escaped_track_repairs_in_the_backends_order()
    {
        // A stray n after a tag or quote must vanish, while "rnrn" must survive as one line break.
        var escaped = "u003c?xml version=u0027n1.0u0027n?u003enu003cgpxn version=u0027n1.1u0027nu003enu003ctrku003eu003c/trku003ernrnu003c/gpxu003e";
        Assert.Equal("<?xml version=\"1.0\"?><gpx version=\"1.1\"><trk></trk>\n</gpx>", Gpx.Repair(escaped));
    }

    [Fact]
    public void A_track_centres_on_all_its_points()
    {
        // The centre is the middle of the extremes, (42 + 44) / 2 = 43, not the average latitude
        // of about 43.17.
        Assert.Equal((43.0, -2.0), PlaceRules.Centre([(42.0, -3.0), (43.5, -2.5), (44.0, -1.0)]));
        Assert.Null(PlaceRules.Centre([]));
    }

    /// <summary>
    /// In the second row the width decides: 5000 / 400 is 12.5 units a pixel, against 3000 / 600 =
    /// 5 for the height.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 400, 600, 15)]
    [InlineData(5000, 3000, 400, 600, 13)]
    [InlineData(200000, 200000, 400, 600, 7)]
    public void A_fit_of_markers_never_zooms_closer_than_15(double w, double h, double vw, double vh, int zoom) =>
        Assert.Equal(zoom, MapSurface.FitZoom(w, h, vw, vh));
}
