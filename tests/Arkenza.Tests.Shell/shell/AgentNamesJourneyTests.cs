using Arkenza.DemoTown;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;
using Menu = Arkenza.Shell.Menu;

namespace Arkenza.Tests.Shell;

/// <summary>
/// Whose names the per-agent tabs carry: the login hands over each subscribed agent's name once, in the account's
/// language, and the tabs keep it until the next login; a language change renames only what the app itself words.
/// </summary>
public sealed class AgentNamesJourneyTests
{
    private static readonly string[] NameSources = ["LoginAppBateratua", "get_Agentes", "get_Agente_datos", "get_Agente_suscrito"];

    [AvaloniaFact]
    public async Task After_a_language_change_the_tabs_keep_the_agents_names_of_the_login_until_the_next_one()
    {
        await using var app = await Start();
        var town = app.Town!;
        var menu = await app.SignIn("ane", "ane2026");
        await ToSpanish(app, menu);

        // What each screen asks when it opens: its own lists, and nothing that would name an agent afresh.
        foreach (var (button, titles, endpoints) in new (string, string[], string[])[]
        {
            ("bAgenda", ["Ayuntamiento", "Arraun taldea", "Itsasoa abesbatza"], ["CargarEventoByCodagenteFechaNew"]),
            ("bNoticias", ["Ayuntamiento", "Arraun taldea", "Itsasoa abesbatza"], ["CargarNoticiasByAgente"]),
            ("bEncuestas", ["Ayuntamiento", "Arraun taldea", "Itsasoa abesbatza"], ["CargarTablaEncuestas", "getValidarTelefonoYValidado"]),
            ("bForo", ["Ayuntamiento", "Itsasoa abesbatza", "Merkatari elkartea"], ["CargarCategorias1", "CargarTags", "cargarTemasForo"]),
        })
        {
            town.Requests.Clear();
            await Open(app, menu, button);
            Assert.Equal(titles, TabTitles(menu));
            Assert.Equal(endpoints, Rest(town).Distinct().Order(StringComparer.Ordinal));
            app.Screenshot("agent-tabs-after-language-" + button);
            menu.GoHome();
        }

        // The agents screen reads the directory at every opening, in the language the backend now holds.
        town.Requests.Clear();
        await Open(app, menu, "bAgentes");
        await app.Until(() => app.VisibleTexts().Contains("Asociación de comerciantes"));
        Assert.Equal(["Club de remo", "Coro Itsasoa", "Asociación de comerciantes"],
            app.VisibleTexts().Where(t => t is "Club de remo" or "Coro Itsasoa" or "Asociación de comerciantes" or "Arraun taldea"));
        Assert.Single(town.Requests.To("get_Agentes"));
        Assert.Empty(town.Requests.To("LoginAppBateratua"));
        menu.GoHome();

        // The next login hands over the names in the language now stored for the account.
        menu = await SignInAgain(app, menu, "ane", "ane2026");
        foreach (var (button, titles) in new (string, string[])[]
        {
            ("bAgenda", ["Ayuntamiento", "Club de remo", "Coro Itsasoa"]),
            ("bNoticias", ["Ayuntamiento", "Club de remo", "Coro Itsasoa"]),
            ("bEncuestas", ["Ayuntamiento", "Club de remo", "Coro Itsasoa"]),
            ("bForo", ["Ayuntamiento", "Coro Itsasoa", "Asociación de comerciantes"]),
        })
        {
            await Open(app, menu, button);
            Assert.Equal(titles, TabTitles(menu));
            menu.GoHome();
        }
    }

    [AvaloniaFact]
    public async Task An_agent_account_is_named_over_its_tabs_as_its_tabs_name_it_in_either_language()
    {
        await using var app = await Start();
        var town = app.Town!;
        var menu = await app.SignIn("arraun", "arraun2026");
        await Open(app, menu, "bAgenda");
        Assert.Equal(("Arraun taldea", "Arraun taldea"), (TopName(app), TabTitles(menu)[1]));
        app.Screenshot("agent-header-agenda");
        menu.GoHome();

        // The language change rewords the app, not the names the login handed over.
        await ToSpanish(app, menu);
        town.Requests.Clear();
        await Open(app, menu, "bNoticias");
        Assert.Equal(["Ayuntamiento", "Arraun taldea", "Itsasoa abesbatza"], TabTitles(menu));
        Assert.Equal("Arraun taldea", TopName(app));
        Assert.DoesNotContain(Rest(town), NameSources.Contains);
        menu.GoHome();

        menu = await SignInAgain(app, menu, "arraun", "arraun2026");
        await Open(app, menu, "bNoticias");
        Assert.Equal(("Club de remo", "Club de remo"), (TopName(app), TabTitles(menu)[1]));
        app.Screenshot("agent-header-news");
    }

    // The home town with items in every feature, so that each subscribed agent gets its tabs.
    private static async Task<AppDriver> Start()
    {
        var app = await AppDriver.Start();
        app.Services.User.m_webServerAddress = "";
        ShellRun.WithContent(Switches.Of(app.Town!, app.Town!.Home));
        return app;
    }

    // Logs out from the settings and signs in again on the login screen.
    private static async Task<Menu> SignInAgain(AppDriver app, Menu menu, string login, string pass)
    {
        await Open(app, menu, "bConfiguracion");
        await app.Tap("bCerrarSesion");
        return await app.SignIn(login, pass, menu);
    }

    private static async Task ToSpanish(AppDriver app, Menu menu)
    {
        await Open(app, menu, "bConfiguracion");
        await app.Tap("bCastellano");
        Assert.Equal("1", app.Services.User.idioma);
        menu.GoHome();
        await app.Settle();
    }

    private static async Task Open(AppDriver app, Menu menu, string button)
    {
        // The surveys' button opens their gate, which opens the list itself once the phone check lets the resident by.
        await menu.Open(new Opening(button));
        await app.Settle();
        Assert.NotNull(menu.CurrentScreen);
    }

    // The titles of the strip on show, in strip order.
    private static string[] TabTitles(Menu menu) =>
    [
        .. menu.CurrentScreen!.GetVisualDescendants().OfType<Button>()
            .Where(b => b.IsEffectivelyVisible && b.Classes.Contains("tab") && b.Name?.StartsWith("Tab", StringComparison.Ordinal) == true)
            .Select(b => b.Content as string ?? ""),
    ];

    private static string TopName(AppDriver app) =>
        app.Window.GetVisualDescendants().OfType<TextBlock>().Single(t => t.Name == "txtusername" && t.IsEffectivelyVisible).Text ?? "";

    // The backend's own endpoints, without the pictures and files asked of it.
    private static IEnumerable<string> Rest(Town town) => town.Requests.All.Select(c => c.Endpoint).Where(e => !e.StartsWith('/'));
}
