using Microsoft.Extensions.Logging;

namespace Arkenza.Session;

/// <summary>The session's services, made once from the app's and shared by the login scene and the settings.</summary>
public sealed record SessionKit(SessionApi Api, LoginService Login, SessionStore Store, SessionConfig Config)
{
    public static SessionKit From(AppServices services)
    {
        var api = new SessionApi(services.Backend, services.User);
        var store = new SessionStore(services.Preferences, services.Secrets);
        var config = SessionConfig.From(services.Settings);
        return new SessionKit(api, new LoginService(api, services.User, config, store, services.Logs.CreateLogger<LoginService>()), store, config);
    }
}
