using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Microsoft.Extensions.Logging;

namespace Arkenza.Agenda;

/// <summary>What the agenda's views share: the session, its requests, the hub, the clock and the photo cache.</summary>
public sealed class AgendaContext(UserData user, AgendaApi api, IHub hub, TimeProvider time, PictureCache pictures, ILogger log)
{
    public UserData User { get; } = user;

    public AgendaApi Api { get; } = api;

    public IHub Hub { get; } = hub;

    public Texts Texts => Hub.Texts;

    public TimeProvider Time { get; } = time;

    public ILogger Log { get; } = log;

    /// <summary>The device's zone, in which event moments are shown.</summary>
    public TimeZoneInfo Zone => Time.LocalTimeZone;

    public DateOnly Today => DateOnly.FromDateTime(Time.GetLocalNow().DateTime);

    /// <summary>The app's picture cache; event photos keep their address name in a folder of their own.</summary>
    public PictureCache Pictures { get; } = pictures;

    public bool Unified => User.Botones.agentesUnificados;

    /// <summary>The event editor, where the app has one; null leaves the agenda read-only.</summary>
    public IEventEditing? Editing { get; set; }

    /// <summary>
    /// Reads the user's sent and received messages again, after the agenda's own message went out; the shell
    /// points it at the messaging screen, which the agenda cannot reach itself.
    /// </summary>
    public Func<Task> ReloadMessages { get; set; } = () => Task.CompletedTask;

    /// <summary>The new-event button shows to staff and agents, where there is an editor.</summary>
    public bool OffersNewEvent => Editing is not null && AgendaRules.MayCreate(User);

    /// <summary>The agenda's context as the shell opens it, from the run's services.</summary>
    public static AgendaContext From(AppServices services, IHub hub) => new(
        services.User,
        new AgendaApi(services.Backend, services.User),
        hub,
        services.Time,
        services.Pictures,
        services.Logs.CreateLogger("Arkenza.Agenda"));

    /// <summary>The shared guest account, as the hub knows it.</summary>
    public bool IsGuest => Hub.IsGuest;

    /// <summary>The texts in the session's language for data-driven captions (month names, "Gratis").</summary>
    public bool Spanish => User.idioma == "1";
}
