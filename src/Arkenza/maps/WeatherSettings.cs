using System.Globalization;
using Arkenza.Platform;

namespace Arkenza.Maps;

/// <summary>The weather screen's stored settings: "Temperature", "API", "Language" and "allowGPS".</summary>
public sealed class WeatherSettings(IPreferences preferences, string defaultKey)
{
    /// <summary>The older service's languages; each text begins with its two-letter code. Index 5 is Basque, 66 Spanish.</summary>
    public static readonly IReadOnlyList<string> Languages =
    [
        "AF Afrikaans", "AL Albanian", "AR Arabic", "HY Armenian", "AZ Azerbaijani", "EU Basque", "BY Belarusian", "BU Bulgarian",
        "LI British English", "MY Burmese", "CA Catalan", "CN Chinese Simplified", "TW Chinese Traditional", "CR Croatian", "CZ Czech",
        "DK Danish", "DV Dhivehi", "NL Dutch", "EN English", "EO Esperanto", "ET Estonian", "FA Farsi", "FI Finnish", "FR French",
        "FC French Canadian", "GZ Galician", "DL German", "KA Georgian", "GR Greek", "GU Gujarati", "HT Haitian Creole", "IL Hebrew",
        "HI Hindi", "HU Hungarian", "IS Icelandic", "IO Ido", "ID Indonesian", "IR Irish Gaelic", "IT Italian", "JP Japanese",
        "JW Javanese", "KM Khmer", "KR Korean", "KU Kurdish", "LA Latin", "LV Latvian", "LT Lithuanian", "ND Low German",
        "MK Macedonian", "MT Maltese", "GM Mandinka", "MI Maori", "MR Marathi", "MN Mongolian", "NO Norwegian", "OC Occitan",
        "PS Pashto", "GN Plautdietsch", "PL Polish", "BR Portuguese", "PA Punjabi", "RO Romanian", "RU Russian", "SR Serbian",
        "SK Slovak", "SL Slovenian", "SP Spanish",
    ];

    public bool Celsius { get; set; } = true;

    public bool UseLocation { get; set; }

    public string Key { get; set; } = "";

    public int Language { get; set; }

    /// <summary>Writes what is missing with its default, then reads all four.</summary>
    public void Load(string idioma)
    {
        if (!preferences.Has("Temperature")) preferences.Set("Temperature", "C");
        if (!preferences.Has("API")) preferences.Set("API", defaultKey);
        if (!preferences.Has("Language")) preferences.Set("Language", LanguageFor(idioma).ToString(CultureInfo.InvariantCulture));
        if (!preferences.Has("allowGPS")) preferences.Set("allowGPS", "0");
        preferences.Save();
        Celsius = preferences.Get("Temperature") == "C";
        Key = preferences.Get("API") ?? "";
        Language = int.TryParse(preferences.Get("Language"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) && l >= 0 && l < Languages.Count ? l : LanguageFor(idioma);
        UseLocation = preferences.Get("allowGPS") == "1";
    }

    /// <summary>
    /// Stores the settings panel; the language follows the app's language, whatever the list shows. False when
    /// the disk refused it: the settings still hold until the app closes.
    /// </summary>
    public bool Save(string idioma)
    {
        Language = LanguageFor(idioma);
        preferences.Set("API", Key);
        preferences.Set("Temperature", Celsius ? "C" : "F");
        preferences.Set("allowGPS", UseLocation ? "1" : "0");
        preferences.Set("Language", Language.ToString(CultureInfo.InvariantCulture));
        return preferences.Save();
    }

    /// <summary>The temperature switch, stored as soon as it is pressed. False when the disk refused it.</summary>
    public bool StoreTemperature()
    {
        preferences.Set("Temperature", Celsius ? "C" : "F");
        return preferences.Save();
    }

    /// <summary>The location switch, stored as soon as it is pressed. False when the disk refused it.</summary>
    public bool StoreLocation()
    {
        preferences.Set("allowGPS", UseLocation ? "1" : "0");
        return preferences.Save();
    }

    public static int LanguageFor(string idioma) => idioma == "1" ? 66 : 5;

    /// <summary>The two-letter code the older service takes.</summary>
    public static string Code(int index) => Languages[index][..2];
}
