using System.Globalization;
using Arkenza.Platform;

namespace Arkenza.Maps;

/// <summary>The weather screen's stored settings: "Temperature", "API", "Language" and "allowGPS".</summary>
public sealed class WeatherSettings(IPreferences preferences, string defaultKey)
{
    /// <summary>
    /// The older service's languages by the two-letter code it takes, in the service's order: the stored index
    /// points here. Index 5 is Basque, 66 Spanish.
    /// </summary>
    public static readonly IReadOnlyList<string> Codes =
    [
        "AF", "AL", "AR", "HY", "AZ", "EU", "BY", "BU", "LI", "MY", "CA", "CN", "TW", "CR", "CZ", "DK", "DV", "NL", "EN", "EO",
        "ET", "FA", "FI", "FR", "FC", "GZ", "DL", "KA", "GR", "GU", "HT", "IL", "HI", "HU", "IS", "IO", "ID", "IR", "IT", "JP",
        "JW", "KM", "KR", "KU", "LA", "LV", "LT", "ND", "MK", "MT", "GM", "MI", "MR", "MN", "NO", "OC", "PS", "GN", "PL", "BR",
        "PA", "RO", "RU", "SR", "SK", "SL", "SP",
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
        Language = int.TryParse(preferences.Get("Language"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) && l >= 0 && l < Codes.Count ? l : LanguageFor(idioma);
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
    public static string Code(int index) => Codes[index];

    /// <summary>How the list shows a language: its code, then its name in the app's language.</summary>
    public static string Option(int index, Func<string, string> text) => Codes[index] + " " + text("idiomaServicio" + Codes[index]);

    /// <summary>The indexes of the languages in the order the list shows them: by name, as the app's language sorts.</summary>
    public static IReadOnlyList<int> Ordered(Func<string, string> text, string idioma)
    {
        var culture = CultureInfo.GetCultureInfo(idioma == "1" ? "es-ES" : "eu-ES");
        return [.. Enumerable.Range(0, Codes.Count).OrderBy(i => text("idiomaServicio" + Codes[i]), StringComparer.Create(culture, ignoreCase: true))];
    }
}
