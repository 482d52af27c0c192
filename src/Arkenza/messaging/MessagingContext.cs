using Arkenza.Session;
using Arkenza.Ui;

namespace Arkenza.Messaging;

/// <summary>What the messaging and incident screens share: the hub, the requests, the session and the clock.</summary>
public sealed record MessagingContext(IHub Hub, MessagingApi Api, IncidentsApi Incidents, UserData User, TimeProvider Time)
{
    public static MessagingContext Create(IHub hub, AppServices services) =>
        new(hub, new MessagingApi(services.Backend, services.User), new IncidentsApi(services.Backend, services.User, services.Uploads, services.TownPoint), services.User, services.Time);

    public string Text(string name) => Hub.Texts[name];
}
