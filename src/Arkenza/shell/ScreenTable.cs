using Arkenza.Bookings;
using Arkenza.Maps;
using Arkenza.Messaging;
using Arkenza.Notices;
using Arkenza.Notices.Agents;
using Arkenza.Notices.Alerts;
using Arkenza.Notices.Board;
using Arkenza.Notices.Census;
using Arkenza.Notices.Contacts;
using Arkenza.Notices.Documents;
using Arkenza.Notices.Pharmacies;
using Arkenza.Notices.Transport;
using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;
using Microsoft.Extensions.Logging;

namespace Arkenza.Shell;

/// <summary>What a button asks of the guest: nothing, or the registration prompt in place of the screen.</summary>
public enum GuestRule { Open, Prompt }

/// <summary>
/// What a screen factory gets: the app's services, the hub, the session, and the two ways out of the main
/// scene (back to the login scene; the main scene rebuilt for another town).
/// </summary>
public sealed record ScreenContext(AppServices Services, IHub Hub, Action SignOut, Action Rebuild)
{
    public UserData User => Services.User;

    /// <summary>Relabels what the hub shows in the session language (the settings call it after a change).</summary>
    public Action LanguageChanged { get; init; } = () => { };

    /// <summary>
    /// Lays a control of a feature (a gate's panel) above the screens, hidden until it shows itself, with what takes
    /// it away when the user is taken elsewhere (a tapped notification opens its screen over whatever is on show).
    /// </summary>
    public Action<Control, Action> AboveScreens { get; init; } = (_, _) => { };
}

/// <summary>
/// One row of the dispatcher: a button name, the screen it opens (made at its first opening and kept), the
/// guest rule, the text key of the top bar's title, and an optional gate that runs before every opening and may
/// stop it (the survey gate checks the phone first).
/// </summary>
public sealed record ScreenRow(string Button, string Screen, GuestRule Guest, string TitleKey, Func<ScreenContext, Control>? Create)
{
    public Func<ScreenContext, Opening, Task<bool>>? Gate { get; init; }

    /// <summary>The screen draws its own top bar; the hub's steps aside while it is shown.</summary>
    public bool OwnTopBar { get; init; }

    /// <summary>For a screen that is not an <see cref="IHubScreen"/>: what each opening asks of it.</summary>
    public Action<Control, Opening>? Opened { get; init; }

    /// <summary>
    /// For the guest, the screen's first opening shows it with the prompt over it; every later opening meets the
    /// prompt alone (the forum and the media form, whose own first load shows the guest the prompt).
    /// </summary>
    public bool PromptOverFirstOpening { get; init; }

    /// <summary>
    /// Closing the prompt laid over this screen's first opening keeps the user on the screen, opened as this button
    /// opens it (the media form gives way to the photo albums); without one, closing it goes home.
    /// </summary>
    public string? StaysUnderPromptAs { get; init; }
}

/// <summary>The dispatcher's table. Each feature adds its rows here when it is built.</summary>
public static class Screens
{
    /// <summary>
    /// The unified-mode agent pop-up as a screen asks for it, built already by the screen's last load: it opens on
    /// the screen's current choice among the loaded agents and gives the codes let through, or null when it was
    /// closed without applying.
    /// </summary>
    private static Func<IReadOnlyList<string>, IReadOnlyCollection<string>, Task<IReadOnlyCollection<string>?>> PickAgents(IHub hub) => async (codes, chosen) =>
    {
        foreach (var code in codes.Concat(hub.Filter.Codes).Distinct(StringComparer.OrdinalIgnoreCase).ToList())
            if (hub.Filter.Lets(code) != chosen.Contains(code, StringComparer.OrdinalIgnoreCase)) hub.Filter.Toggle(code);
        return await hub.ShowFilter() ? [.. hub.Filter.Codes] : null;
    };

    /// <summary>The survey list, which the surveys' gate opens once the phone check has passed.</summary>
    public const string SurveyList = "bListaEncuestas";

    public static IReadOnlyList<ScreenRow> All(SessionKit kit)
    {
        SurveyGate? gate = null;
        MessagingContext? messaging = null;
        MessagingContext Messaging(ScreenContext ctx) => messaging ??= MessagingContext.Create(ctx.Hub, ctx.Services);
        // Both boxes, sent first: rebuilt on the messaging screen while the hub holds one, only read otherwise.
        // The screen is looked up each time, so that a screen the hub drops is not kept alive from here.
        Task ReloadMessages(ScreenContext ctx) => ((ctx.Hub as Menu)?.ScreenOf("messaging") as Mezularitza)?.Reload()
            ?? Task.WhenAll(Messaging(ctx).Api.Enviados(CancellationToken.None), Messaging(ctx).Api.Recibidos(CancellationToken.None));
        // The one map of the app: every screen that shows or picks on a map takes it from here.
        MapsScreens? maps = null;
        MapsScreens Maps(ScreenContext ctx) => maps ??= new MapsScreens(MapsContext.Create(ctx.Hub, ctx.Services));
        return
        [
            new("bNoticias", "news", GuestRule.Open, "burbujaNoticias", ctx => new News.Albisteak(News.NewsContext.From(ctx.Services, ctx.Hub))),
            new("bRSS", "rss", GuestRule.Open, "burbujaRSS", ctx => new News.RssView(News.NewsContext.From(ctx.Services, ctx.Hub))),
            new("bMensajeria", "messaging", GuestRule.Prompt, "burbujaMensajes", ctx => new Mezularitza(Messaging(ctx))) { OwnTopBar = true },
            new("bIncidencias", "incidents", GuestRule.Prompt, "burbujaIncidencias",
                ctx => new Incidencias(IncidentsContext.Create(Messaging(ctx), ctx.Services, () => Maps(ctx).PointPick())))
            {
                OwnTopBar = true,
            },
            // The five place types share one screen, opened on the type of the button pressed.
            .. new[] { "bSitios", "bAlojamientos", "bHosteleria", "bComercios", "bAsociaciones" }.Select(button =>
                new ScreenRow(button, "places", GuestRule.Open, "burbuja" + button[1..], ctx => Maps(ctx).PlacesScreen)
                {
                    OwnTopBar = true,
                    Opened = (_, opening) => maps!.Places(MapsScreens.TypeOf(opening.Button) ?? 1),
                }),
            new("bRecorridos", "routes", GuestRule.Open, "burbujaRecorridos", ctx => Maps(ctx).Routes())
            {
                OwnTopBar = true,
                Opened = (_, opening) => { if (!opening.First) maps!.Routes(); },
            },
            new("bTiempo", "weather", GuestRule.Open, "burbujaTiempo", ctx => Maps(ctx).Weather()) { OwnTopBar = true },
            new("bConfiguracion", "settings", GuestRule.Open, "burbujaConfiguracion",
                ctx => new konfigurazioa(ctx.Services, kit, ctx.Hub, ctx.SignOut, ctx.Rebuild, ctx.LanguageChanged, () => maps?.LanguageChanged()))
            {
                OwnTopBar = true,
                Opened = (screen, opening) => ((konfigurazioa)screen).Open().Forget(),
            },
            new("bAgenda", "agenda", GuestRule.Open, "burbujaAgenda",
                ctx =>
                {
                    var agenda = Agenda.AgendaContext.From(ctx.Services, ctx.Hub);
                    agenda.Editing = new EventEditor.EventEditing(EventEditor.EditorContext.From(ctx.Services, ctx.Hub, () => Maps(ctx)));
                    agenda.ReloadMessages = () => ReloadMessages(ctx);
                    return new Agenda.AgendaScreen(agenda);
                }),
            new("bRecintos", "bookings", GuestRule.Prompt, "burbujaReservas",
                ctx => new reserbas(new BookingsApi(ctx.Services.Backend, ctx.User), ctx.User, ctx.Hub, ctx.Services.Time, ctx.Services.Logs.CreateLogger<reserbas>())),
            // The gate decides every time: the guest meets the prompt, a user the backend wants verified the phone check.
            new("bEncuestas", "surveys-gate", GuestRule.Open, "burbujaEncuestas", null)
            {
                Gate = async (ctx, _) =>
                {
                    if (gate is null)
                    {
                        gate = new SurveyGate(kit, ctx.User, ctx.Hub, ctx.Services.Logs.CreateLogger<SurveyGate>(),
                            () => ctx.Hub.OnClick(SurveyList), ctx.Hub.ShowRegistrationPrompt);
                        ctx.AboveScreens(gate.Panel, gate.Dismiss);
                    }
                    await gate.Check();
                    return false;
                },
            },
            new(SurveyList, "surveys", GuestRule.Prompt, "burbujaEncuestas",
                ctx => new Surveys.Inkestak(new Surveys.SurveysApi(ctx.Services.Backend, ctx.User, ctx.Services.Device.Id), ctx.User, ctx.Hub,
                    AgentSources.For(ctx.User, AgentFeature.Surveys), ctx.Services.Time, PickAgents(ctx.Hub)))
            {
                Opened = (screen, opening) => ((Surveys.Inkestak)screen).Show(opening.ItemId > 0 ? opening.ItemId : -1).Forget(),
            },
            new("bForo", "forum", GuestRule.Prompt, "lblForo",
                ctx => new Forum.Foroa_Script(Forum.ForumContext.Create(ctx.Hub, ctx.Services), AgentSources.For(ctx.User, AgentFeature.Forum)))
            {
                Opened = (screen, opening) => ((Forum.Foroa_Script)screen).Open().Forget(),
                PromptOverFirstOpening = true,
            },
            // Facebook and Twitter are two pages of one panel; Instagram is a screen of its own.
            new("bFacebook", "social", GuestRule.Open, "burbujaRedes", ctx => new Social.RedesSociales(Social.SocialContext.From(ctx.Services, ctx.Hub))),
            new("bTwitter", "social", GuestRule.Open, "burbujaRedes", ctx => new Social.RedesSociales(Social.SocialContext.From(ctx.Services, ctx.Hub))),
            new("bInstagram", "instagram", GuestRule.Open, "burbujaInstagram", ctx => new Social.Instagram(Social.SocialContext.From(ctx.Services, ctx.Hub))),
            .. TownServices(),
            // One media screen for its three modes; the guest browses photos and videos but meets the prompt at the form.
            new("bFlickr", "media", GuestRule.Open, "burbujaFotos", Media),
            new("bYoutube", "media", GuestRule.Open, "burbujaVideos", Media),
            new("bSubir", "media", GuestRule.Prompt, "burbujaSubir", Media) { PromptOverFirstOpening = true, StaysUnderPromptAs = "bFlickr" },
        ];
    }

    private static Control Media(ScreenContext ctx) => new Arkenza.Media.Multimedia(Arkenza.Media.MediaContext.Create(ctx.Hub, ctx.Services));

    /// <summary>
    /// The town services. The alerts' create entry opens the same screen with its form, as its own button does; the
    /// tabs are the sources of the login, so a new subscription shows at the next one.
    /// </summary>
    public static IReadOnlyList<ScreenRow> TownServices() =>
    [
            new("bAvisos", "alerts", GuestRule.Open, "burbujaAvisos", ctx => new Avisos(Notices(ctx), AgentSources.For(ctx.User, AgentFeature.Alerts))),
            new("bCrearAvisos", "alerts", GuestRule.Open, "burbujaAvisos", ctx => new Avisos(Notices(ctx), AgentSources.For(ctx.User, AgentFeature.Alerts))),
            new("bTablon", "board", GuestRule.Prompt, "burbujaTablon", ctx => new Tablon(Notices(ctx), AgentSources.For(ctx.User, AgentFeature.Board))),
            new("bDocumentacion", "documents", GuestRule.Prompt, "burbujaDocumentacion", ctx => new DocumentosOficiales(Notices(ctx))),
            new("bContactos", "contacts", GuestRule.Open, "burbujaContactos", ctx => new Contactos(Notices(ctx))),
            new("bTransporte", "transport", GuestRule.Open, "burbujaTransporte", ctx => new Transporte(Notices(ctx))),
            new("bAgentes", "agents", GuestRule.Prompt, "burbujaAgentes", ctx => new Agentes(Notices(ctx))),
            new("bCenso", "census", GuestRule.Prompt, "burbujaCenso", ctx => new Empadronamiento(Notices(ctx))),
            new("bFarmacias", "pharmacies", GuestRule.Open, "burbujaFarmacias", ctx => new Farmaziak(Notices(ctx))),
    ];

    private static NoticesContext Notices(ScreenContext ctx) =>
        new(ctx.Hub, ctx.Services.Backend, ctx.User, ctx.Services.Time, ctx.Services.Pictures);
}
