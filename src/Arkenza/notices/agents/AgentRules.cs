using Arkenza.Session;
using SkiaSharp;

namespace Arkenza.Notices.Agents;

public enum Subscription { None, Requested, Accepted }

public static class AgentRules
{
    /// <summary>The badge of a raw state answer: lower-case "true" is accepted, else "false" a pending request.</summary>
    public static Subscription StateOf(string answer) =>
        answer.Contains("true", StringComparison.Ordinal) ? Subscription.Accepted
        : answer.Contains("false", StringComparison.Ordinal) ? Subscription.Requested
        : Subscription.None;

    /// <summary>What a tap on the row asks, from the same answer read the other way round: "false" first, then "true".</summary>
    public static Subscription TapOf(string answer) =>
        answer.Contains("false", StringComparison.Ordinal) ? Subscription.Requested
        : answer.Contains("true", StringComparison.Ordinal) ? Subscription.Accepted
        : Subscription.None;

    /// <summary>The directory without the user's own agent account.</summary>
    public static IReadOnlyList<ItemAgente> Listed(UserData user, IEnumerable<ItemAgente> agents) =>
        [.. agents.Where(a => !string.Equals(a.codagente, user.id, StringComparison.OrdinalIgnoreCase))];

    /// <summary>The question a row's tap asks, exactly as the town hall words it (two blanks precede the name in Spanish).</summary>
    public static string Question(Subscription state, string name, string idioma) => (state, idioma == "1") switch
    {
        (Subscription.Requested, true) => "¿Desea anular la solicitud a  " + name + "?",
        (Subscription.Requested, false) => name + " eragilearen eskaera ezeztatu nahi duzu?",
        (Subscription.Accepted, true) => "¿Desea darse de baja de  " + name + "?",
        (Subscription.Accepted, false) => name + " eragilea kendu nahi duzu ?",
        (_, true) => "¿Desea solicitar acceso a  " + name + "?",
        _ => name + " eragilearen eskaera egin nahi duzu?",
    };

    public static string Description(ItemAgente agent, string idioma) => idioma == "1" ? agent.descripcion1 : agent.descripcion2;

    /// <summary>Picture bytes as PNG: PNG bytes as they are, any other picture encoded afresh; null when they are no picture.</summary>
    public static byte[]? Png(byte[] bytes)
    {
        if (bytes is [0x89, 0x50, 0x4E, 0x47, ..]) return bytes;
        using var decoded = SKBitmap.Decode(bytes);
        if (decoded is null) return null;
        using var encoded = decoded.Encode(SKEncodedImageFormat.Png, 100);
        return encoded?.ToArray();
    }
}
