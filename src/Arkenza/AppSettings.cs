namespace Arkenza;

/// <summary>
/// Settings of a run, read from appsettings.json, then ARKENZA_ environment variables, then "--name value".
/// Names match the session record's fields where it has one.
/// </summary>
public sealed class AppSettings
{
    /// <summary>The backend's REST base address. Empty: the demo town starts inside the app.</summary>
    public string mainPath { get; set; } = "";
    public string mainPathImagenes { get; set; } = "";
    /// <summary>Where preferences, caches and photo copies live; empty means the user's application-data folder.</summary>
    public string dataFolder { get; set; } = "";
    public string passwordSalt { get; set; } = "";
    public string guestUser { get; set; } = "";
    public string guestPassword { get; set; } = "";
    public string guestId { get; set; } = "";
    public string apiTiempoKey { get; set; } = "";
    public string apiTiempoPueblo { get; set; } = "";
    public string m_webServerAddress { get; set; } = "";
    public string urlContactoES { get; set; } = "";
    public string urlContactoEU { get; set; } = "";
    public string emailContacto { get; set; } = "";
    public string telefonoContacto { get; set; } = "";
    /// <summary>The maker's web pages and contact, shown in the app's info pop-up.</summary>
    public string makerUrlES { get; set; } = "";
    public string makerUrlEU { get; set; } = "";
    public string makerEmail { get; set; } = "";
    /// <summary>The eleven tutorial videos of each language, separated by blanks, in topic order.</summary>
    public string tutorialLinksES { get; set; } = "";
    public string tutorialLinksEU { get; set; } = "";
    /// <summary>A fixed position for the device, "latitude,longitude"; empty means none is known.</summary>
    public string position { get; set; } = "";
    /// <summary>Street map tiles, an address with {z}, {x} and {y}.</summary>
    public string tilesStreet { get; set; } = "https://tile.openstreetmap.org/{z}/{x}/{y}.png";
    /// <summary>Satellite imagery tiles, an address with {z}, {x} and {y}.</summary>
    public string tilesSatellite { get; set; } = "https://server.arcgisonline.com/ArcGIS/rest/services/World_Imagery/MapServer/tile/{z}/{y}/{x}";
    public string tilesStreetAttribution { get; set; } = "© OpenStreetMap contributors";
    public string tilesSatelliteAttribution { get; set; } = "Imagery © Esri, Maxar, Earthstar Geographics";
    /// <summary>The external map service that place and route links open, ending in /.</summary>
    public string mapLinks { get; set; } = "https://www.google.com/";
    /// <summary>Base address of the five-day forecast service.</summary>
    public string weatherService { get; set; } = "https://api.openweathermap.org";
    /// <summary>Base address of the older location-based weather service; empty turns that branch off.</summary>
    public string weatherLegacyService { get; set; } = "";
    /// <summary>The older weather service's default key.</summary>
    public string weatherLegacyKey { get; set; } = "";
    /// <summary>Base address of the Twitter REST API.</summary>
    public string twitterApi { get; set; } = "https://api.twitter.com";
    /// <summary>The Twitter web site, whose pages a tweet opens.</summary>
    public string twitterWeb { get; set; } = "https://twitter.com/";
    /// <summary>The app's Twitter registration; empty leaves the Twitter page without requests.</summary>
    public string twitterConsumerKey { get; set; } = "";
    public string twitterConsumerSecret { get; set; } = "";
    /// <summary>
    /// The access token pair the Twitter page starts with. Both set (the placeholders by default): the page reads
    /// without a login. Either empty: the user logs in to Twitter first.
    /// </summary>
    public string twitterToken { get; set; } = "app";
    public string twitterTokenSecret { get; set; } = "app";

    /// <summary>The photo-sharing service's REST endpoint, ending before its query.</summary>
    public string photoService { get; set; } = "https://api.flickr.com/services/rest/";
    /// <summary>The photo-sharing service's API key.</summary>
    public string photoServiceKey { get; set; } = "";
    /// <summary>
    /// A PEM file of one more certificate authority that the outgoing mail server's certificate may chain to
    /// (the demo town's own); the platform's trusted roots still count, and host names are still checked.
    /// </summary>
    public string mailTrust { get; set; } = "";
    /// <summary>The folder the photo pickers open at; empty means the user's pictures folder, or home without one.</summary>
    public string picturesFolder { get; set; } = "";
    /// <summary>Prints a line when the home is drawn and takes measuring commands on standard input (the benchmark).</summary>
    public bool probe { get; set; }

    /// <summary>Every setting with a line of help, for --help.</summary>
    public static readonly IReadOnlyList<(string Name, string Help)> Described =
    [
        ("mainPath", "REST base address of the town's backend (https unless loopback); empty starts the demo town"),
        ("mainPathImagenes", "base address of the backend's files, ending in /"),
        ("dataFolder", "folder for preferences, caches and photo copies"),
        ("picturesFolder", "folder the photo pickers open at; empty means the user's pictures folder (or home)"),
        ("passwordSalt", "the backend's password salt: a whole number (lowest byte first), or its four bytes in order, bytes:04 03 02 01"),
        ("guestUser", "login name of the shared guest account"),
        ("guestPassword", "password of the shared guest account"),
        ("guestId", "account id of the shared guest account"),
        ("apiTiempoKey", "weather service key"),
        ("apiTiempoPueblo", "weather service city id"),
        ("m_webServerAddress", "push registration server; empty turns push off"),
        ("urlContactoES", "the town hall's web page in Spanish"),
        ("urlContactoEU", "the town hall's web page in Basque"),
        ("emailContacto", "the town hall's contact e-mail"),
        ("telefonoContacto", "the town hall's phone number"),
        ("makerUrlES", "the maker's web page in Spanish"),
        ("makerUrlEU", "the maker's web page in Basque"),
        ("makerEmail", "the maker's contact e-mail"),
        ("tutorialLinksES", "the eleven tutorial video links in Spanish, separated by blanks"),
        ("tutorialLinksEU", "the eleven tutorial video links in Basque, separated by blanks"),
        ("position", "a fixed device position, latitude,longitude"),
        ("tilesStreet", "street map tiles, https address with {z}, {x} and {y}"),
        ("tilesSatellite", "satellite tiles, https address with {z}, {x} and {y}"),
        ("tilesStreetAttribution", "credit line shown over the street tiles"),
        ("tilesSatelliteAttribution", "credit line shown over the satellite tiles"),
        ("mapLinks", "external map service that place links open, ending in /"),
        ("weatherService", "base address of the five-day forecast service"),
        ("weatherLegacyService", "base address of the older location-based weather service"),
        ("weatherLegacyKey", "default key of the older weather service"),
        ("photoService", "REST endpoint of the photo-sharing service"),
        ("photoServiceKey", "API key of the photo-sharing service"),
        ("mailTrust", "PEM file of an extra certificate authority for the outgoing mail server"),
        ("twitterApi", "base address of the Twitter REST API"),
        ("twitterWeb", "the Twitter web site, ending in /"),
        ("twitterConsumerKey", "the app's Twitter consumer key"),
        ("twitterConsumerSecret", "the app's Twitter consumer secret"),
        ("twitterToken", "starting access token; empty with its secret empty asks for a Twitter login"),
        ("twitterTokenSecret", "starting access token secret"),
        ("probe", "true: report drawn screens on standard output and take measuring commands on standard input"),
    ];

    /// <summary>What is wrong with these settings, one line each; empty when they can be used.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (mainPath.Length > 0)
        {
            if (!Uri.TryCreate(mainPath, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
                problems.Add("mainPath must be an https address (http only on loopback).");
            else if (!mainPath.EndsWith('/'))
                problems.Add("mainPath must end in /.");
            if (mainPathImagenes.Length == 0 || !Uri.TryCreate(mainPathImagenes, UriKind.Absolute, out _))
                problems.Add("mainPathImagenes must be set to an absolute address when mainPath is.");
            foreach (var (name, value) in new[] { ("passwordSalt", passwordSalt), ("guestUser", guestUser), ("guestPassword", guestPassword), ("guestId", guestId) })
                if (value.Length == 0) problems.Add($"{name} must be set when mainPath is.");
        }
        if (passwordSalt.Length > 0 && !Session.Encryptor.TryReadSetting(passwordSalt, out _))
            problems.Add(Session.Encryptor.SettingForms);
        if (position.Length > 0 && Platform.PositionSetting.Parse(position) is null)
            problems.Add("position must be latitude,longitude.");
        foreach (var (name, value) in new[] { ("tilesStreet", tilesStreet), ("tilesSatellite", tilesSatellite), ("mapLinks", mapLinks), ("weatherService", weatherService), ("weatherLegacyService", weatherLegacyService), ("photoService", photoService), ("twitterApi", twitterApi), ("twitterWeb", twitterWeb) })
            if (value.Length > 0 && !SecureOrLoopback(value.Replace("{", "", StringComparison.Ordinal).Replace("}", "", StringComparison.Ordinal)))
                problems.Add($"{name} must be an https address (http only on loopback).");
        if (mailTrust.Length > 0 && !File.Exists(mailTrust))
            problems.Add("mailTrust must name an existing PEM file.");
        return problems;
    }

    private static bool SecureOrLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
}
