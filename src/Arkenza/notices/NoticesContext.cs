using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;

namespace Arkenza.Notices;

/// <summary>What the town-service screens are given by the hub that opens them.</summary>
public sealed class NoticesContext(IHub hub, Backend backend, UserData user, TimeProvider time, PictureCache? pictures = null)
{
    public IHub Hub { get; } = hub;

    public Backend Backend { get; } = backend;

    public UserData User { get; } = user;

    public Texts Texts => Hub.Texts;

    public TimeProvider Time { get; } = time;

    /// <summary>Avatars of the agents directory; without it the rows keep their initials.</summary>
    public PictureCache? Pictures { get; } = pictures;

    /// <summary>Now, in the device's zone.</summary>
    public DateTime Now => Time.GetLocalNow().DateTime;

    /// <summary>The town hall's name in the session language.</summary>
    public string TownHallName => User.idioma == "2" ? "Udala" : "Ayuntamiento";
}
