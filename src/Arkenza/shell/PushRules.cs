using System.Security.Cryptography;
using System.Text;

namespace Arkenza.Shell;

/// <summary>The screens a tapped notification can open.</summary>
public enum PushKind { Alerts = 1, News = 2, Agenda = 3, Surveys = 4, Messages = 5 }

public static class PushRules
{
    /// <summary>
    /// The screen named by the title's beginning, compared case-sensitively. Only the "Komunikazioa" test trims
    /// the title; anything unknown opens the messages.
    /// </summary>
    public static PushKind Kind(string title)
    {
        title ??= "";
        if (title.StartsWith("Aviso", StringComparison.Ordinal) || title.Trim().StartsWith("Komunikazioa", StringComparison.Ordinal)) return PushKind.Alerts;
        if (title.StartsWith("Noticia", StringComparison.Ordinal) || title.StartsWith("Albistea", StringComparison.Ordinal)) return PushKind.News;
        if (title.StartsWith("Agenda", StringComparison.Ordinal)) return PushKind.Agenda;
        if (title.StartsWith("Encuesta", StringComparison.Ordinal) || title.StartsWith("Inkesta", StringComparison.Ordinal)) return PushKind.Surveys;
        return PushKind.Messages;
    }

    /// <summary>The dispatcher's button for a kind: a tap opens what that button opens.</summary>
    public static string Button(PushKind kind) => kind switch
    {
        PushKind.Alerts => "bAvisos",
        PushKind.News => "bNoticias",
        PushKind.Agenda => "bAgenda",
        PushKind.Surveys => "bEncuestas",
        _ => "bMensajeria",
    };

    /// <summary>Whether the item id travels with the opening (a news item, an agenda event).</summary>
    public static bool CarriesItem(PushKind kind) => kind is PushKind.News or PushKind.Agenda;

    /// <summary>Every kind but the surveys keeps a later guest login from wiping the stored preferences.</summary>
    public static bool KeepsPreferences(PushKind kind) => kind != PushKind.Surveys;

    /// <summary>The id a device registers under when its own cannot be had: 32 zeros.</summary>
    public const string DefaultDeviceId = "00000000000000000000000000000000";

    /// <summary>The device key the push server knows the device by: the MD5 of its id, 32 lower-case hex digits.</summary>
    public static string DeviceKey(string deviceId) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(deviceId)));
}
