using System.ComponentModel;
using Avalonia.Controls;
using Avalonia.Media.Imaging;

namespace Arkenza.Notices.Agents;

/// <summary>One agent of the directory with the user's subscription to it.</summary>
public sealed class AgentRowData(ItemAgente agent, Subscription state, Subscription tap) : INotifyPropertyChanged
{
    private Bitmap? picture;

    public ItemAgente Agent { get; } = agent;

    /// <summary>The badge's state.</summary>
    public Subscription State { get; } = state;

    /// <summary>What a tap asks: to request access, to withdraw a request or to leave.</summary>
    public Subscription Tap { get; } = tap;

    public string AutomationId => "bAgente_" + Agent.codagente;

    public string Name => Agent.nombre;

    public string Initials => string.Concat(Agent.nombre.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => char.IsLetter(w[0])).Take(2).Select(w => char.ToUpperInvariant(w[0])));

    public Bitmap? Picture
    {
        get => picture;
        set
        {
            picture = value;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Picture)));
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(HasPicture)));
        }
    }

    public bool HasPicture => picture is not null;

    public bool HasBadge => State != Subscription.None;

    /// <summary>Accepted shows a tick; a pending request a clock.</summary>
    public bool IsAccepted => State == Subscription.Accepted;

    public bool IsPending => HasBadge && !IsAccepted;

    public event PropertyChangedEventHandler? PropertyChanged;
}

public sealed partial class AgentRow : UserControl
{
    public AgentRow() => InitializeComponent();
}

public sealed partial class AgentAvatar : UserControl
{
    public AgentAvatar() => InitializeComponent();
}
