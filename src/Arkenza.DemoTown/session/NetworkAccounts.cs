using System.Runtime.CompilerServices;

namespace Arkenza.DemoTown;

/// <summary>
/// One account of the town hall or an organisation on a network, as the login answer lists them. A link
/// beginning with "/" lies on the demo town itself and gets its address when the login is answered.
/// </summary>
public sealed record NetworkAccount(Site Site, string Network, string Link, string Agent, string OwnerName);

/// <summary>
/// The network accounts features add to the login answer, besides the social feeds the session lists itself.
/// Tests may change the list to try odd entries.
/// </summary>
public static class NetworkAccounts
{
    private static readonly ConditionalWeakTable<Town, List<NetworkAccount>> Lists = new();

    public static List<NetworkAccount> Of(Town town) => Lists.GetOrCreateValue(town);

    /// <summary>The accounts of <paramref name="site"/>, links made whole.</summary>
    internal static IEnumerable<NetworkAccount> At(Town town, Site site)
    {
        List<NetworkAccount> copy;
        lock (Of(town)) copy = [.. Of(town)];
        return copy.Where(a => a.Site == site).Select(a => a.Link.StartsWith('/') ? a with { Link = town.Root + a.Link[1..] } : a);
    }
}
