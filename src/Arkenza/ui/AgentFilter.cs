using System.Collections.ObjectModel;
using Avalonia.Media.Imaging;

namespace Arkenza.Ui;

/// <summary>One agent of the filter pop-up: its code, its name, its picture and its mark (let through once applied).</summary>
public sealed class AgentFilterEntry(string code, string name, Bitmap? picture) : System.ComponentModel.INotifyPropertyChanged
{
    /// <summary>Where the entry's picture comes from; by default the picture it was made with.</summary>
    public PictureSource Avatar { get; init; } = PictureSource.Of(picture);

    private bool selected = true;

    public string Code { get; } = code;

    public string Name { get; } = name;

    public Bitmap? Picture => Avatar.Picture;

    public bool Selected
    {
        get => selected;
        set
        {
            if (selected == value) return;
            selected = value;
            PropertyChanged?.Invoke(this, new(nameof(Selected)));
        }
    }

    public event System.ComponentModel.PropertyChangedEventHandler? PropertyChanged;
}

/// <summary>
/// The unified-mode agent filter shared by every merged list: the agent codes it lets through and the pop-up's
/// entries. A screen fills the codes from the items it loaded, asks the hub to rebuild the entries, opens the
/// pop-up, and shows an agent's rows only while <see cref="Lets"/> says so.
/// </summary>
public sealed class AgentFilter
{
    private readonly List<string> codes = [];

    /// <summary>The codes the filter lets through, in the order the items first named them.</summary>
    public IReadOnlyList<string> Codes => codes;

    /// <summary>The pop-up's entries, one per agent whose card could be read.</summary>
    public ObservableCollection<AgentFilterEntry> Entries { get; } = [];

    /// <summary>Raised when a code goes in or out, so that a screen may follow at once.</summary>
    public event Action? Changed;

    public bool Lets(string code) => codes.Contains(code, StringComparer.OrdinalIgnoreCase);

    /// <summary>Replaces the codes by the distinct non-empty ones of <paramref name="loaded"/>, in first-seen order.</summary>
    public IReadOnlyList<string> Reset(IEnumerable<string> loaded)
    {
        codes.Clear();
        foreach (var code in loaded)
            if (!string.IsNullOrWhiteSpace(code) && !Lets(code)) codes.Add(code);
        Changed?.Invoke();
        return codes;
    }

    /// <summary>Takes an agent out of the filter, or back in; its entry follows.</summary>
    public void Toggle(string code)
    {
        var index = codes.FindIndex(c => string.Equals(c, code, StringComparison.OrdinalIgnoreCase));
        if (index >= 0) codes.RemoveAt(index);
        else codes.Add(code);
        foreach (var entry in Entries.Where(e => string.Equals(e.Code, code, StringComparison.OrdinalIgnoreCase)))
            entry.Selected = index < 0;
        Changed?.Invoke();
    }

    /// <summary>
    /// A tap on an entry in the open pop-up: only its mark changes. The codes follow when the pop-up's close
    /// button applies it (<see cref="Apply"/>); Escape or a tap beside it leaves them as they were (<see cref="Discard"/>).
    /// </summary>
    public void Mark(string code)
    {
        foreach (var entry in Entries.Where(e => string.Equals(e.Code, code, StringComparison.OrdinalIgnoreCase)))
            entry.Selected = !entry.Selected;
    }

    /// <summary>
    /// The pop-up's marks become the codes: a marked agent goes in (at the end), an unmarked one out. A code
    /// without an entry (its card could not be read) keeps its place, and so its rows.
    /// </summary>
    public void Apply()
    {
        foreach (var entry in Entries)
        {
            var index = codes.FindIndex(c => string.Equals(c, entry.Code, StringComparison.OrdinalIgnoreCase));
            if (entry.Selected && index < 0) codes.Add(entry.Code);
            else if (!entry.Selected && index >= 0) codes.RemoveAt(index);
        }
        Changed?.Invoke();
    }

    /// <summary>The marks back to the codes: what the pop-up shows when it opens, and after it was left unapplied.</summary>
    public void Discard()
    {
        foreach (var entry in Entries) entry.Selected = Lets(entry.Code);
    }

    /// <summary>The agents toggle of a screen: every entry in, or every entry out.</summary>
    public void SelectAll(bool on)
    {
        codes.Clear();
        foreach (var entry in Entries)
        {
            entry.Selected = on;
            if (on && !Lets(entry.Code)) codes.Add(entry.Code);
        }
        Changed?.Invoke();
    }
}
