using Arkenza.Ui;

namespace Arkenza.Tests.Agenda;

/// <summary>
/// The shared test hub with the hub's filter behaviour: the codes become the filter and each gets an entry named
/// after it (no agent cards are read), and the pop-up's choice is the test's.
/// </summary>
public sealed class AgendaHub(Texts texts, OverlayHost overlay) : TestHub(texts, overlay)
{
    public List<IReadOnlyList<string>> FilterLoads { get; } = [];

    /// <summary>Agents whose card cannot be read: their codes stay in the filter, but they get no entry.</summary>
    public HashSet<string> Unreadable { get; } = new(StringComparer.OrdinalIgnoreCase);

    public override Task LoadFilter(IEnumerable<string> codes)
    {
        var wanted = Filter.Reset(codes).ToList();
        FilterLoads.Add(wanted);
        Filter.Entries.Clear();
        foreach (var code in wanted.Where(c => !Unreadable.Contains(c))) Filter.Entries.Add(new AgentFilterEntry(code, code, null) { Selected = Filter.Lets(code) });
        return Task.CompletedTask;
    }

    /// <summary>What the user does in the filter pop-up (the real one is met in the whole-app journeys).</summary>
    public Action<AgentFilter> FilterChoice { get; set; } = _ => { };

    public override Task<bool> ShowFilter()
    {
        FilterChoice(Filter);
        return Task.FromResult(true);
    }
}
