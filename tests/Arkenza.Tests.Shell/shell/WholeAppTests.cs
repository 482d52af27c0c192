using Arkenza.DemoTown;
using Arkenza.Session;
using Arkenza.Shell;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Presenters;
using Avalonia.Controls.Primitives;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Menu = Arkenza.Shell.Menu;
using Screens = Arkenza.Shell.Screens;

namespace Arkenza.Tests.Shell;

/// <summary>Where the features meet: every screen of the table under one language change, and a logout mid-load.</summary>
public sealed class WholeAppTests
{
    // Screens that need more than a tap to show their content: the create form of alerts (staff only) and the
    // surveys' gate, whose list has a row of its own.
    private static readonly HashSet<string> Skipped = ["bCrearAvisos", "bEncuestas"];

    [AvaloniaTheory]
    [InlineData("1", "2", "bEuskara")]
    [InlineData("2", "1", "bCastellano")]
    public async Task Every_screen_opened_in_one_language_speaks_the_other_once_it_changes_in_settings(string from, string to, string choice)
    {
        await using var run = await ShellRun.Start("ane", from, realTable: true);
        var buttons = Screens.All(SessionKit.From(run.Services)).Select(r => r.Button).Where(b => !Skipped.Contains(b)).Distinct().ToList();
        var opened = new List<string>();
        foreach (var button in buttons)
        {
            if (await Open(run, button)) opened.Add(button);
            run.Menu.GoHome();
        }
        // Every row of the table opens for a resident in the census.
        Assert.Equal(buttons, opened);

        Assert.True(await Open(run, "bConfiguracion"));
        await run.Tap(choice);
        Assert.Equal(to, run.User.idioma);
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        var texts = run.Services.Texts;
        var (before, after) = from == "1" ? (texts.SpanishTexts, texts.BasqueTexts) : (texts.BasqueTexts, texts.SpanishTexts);
        var now = after.Values.ToHashSet(StringComparer.Ordinal);
        // Captions that exist only in the first language: any of them still on screen was set once and never again.
        var oldOnly = before
            .Where(e => e.Value.Length > 2 && after.TryGetValue(e.Key, out var other) && other != e.Value && !now.Contains(e.Value))
            .Select(e => e.Value).ToHashSet(StringComparer.Ordinal);
        var left = new List<string>();
        foreach (var button in opened)
        {
            await Open(run, button);
            left.AddRange(run.Driver.VisibleTexts().Where(oldOnly.Contains).Select(t => button + ": " + t));
            run.Menu.GoHome();
        }
        left.AddRange(run.Driver.VisibleTexts().Where(oldOnly.Contains).Select(t => "home: " + t));
        Assert.True(left.Count == 0, string.Join(Environment.NewLine, left));
    }

    [AvaloniaFact]
    public async Task A_logout_while_screens_still_load_leaves_nothing_of_the_resident_to_the_next_account()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "1" });
        app.Services.User.m_webServerAddress = "";
        ShellRun.WithContent(Switches.Of(app.Town!, app.Town!.Home));
        var town = app.Town!;
        var first = await SignIn(app, "ane", "ane2026", before: null);
        var ane = town.People.ByLogin("ane")!;
        var aneToken = app.Services.User.oAuthToken;

        // The answers to these screens come late: they are still waiting when the session ends.
        // The settings answer at once, so that their logout can be pressed.
        await SettingsOverLateLoads(app, first, ["bMensajeria", "bAgenda", "bNoticias", "bForo"], "bCerrarSesion");
        var old = new[] { "messaging", "agenda", "news", "forum" }.Select(first.ScreenOf).ToList();
        Assert.All(old, Assert.NotNull);
        await app.Tap("bCerrarSesion");
        Assert.True(app.IsShown("PanelLogin"));
        Assert.DoesNotContain(app.VisibleTexts(), t => t.Contains(ane.Name, StringComparison.Ordinal));

        var sentBefore = town.Requests.All.Count;
        var second = await SignIn(app, "maite", "maite2026", before: first);
        Assert.NotSame(first, second);
        var user = app.Services.User;
        var maite = town.People.ByLogin("maite")!;
        Assert.Equal((maite.Id, maite.Name), (user.id, user.nombre));
        Assert.Contains(maite.Name, app.VisibleTexts());
        Assert.DoesNotContain(ane.Name, app.VisibleTexts());
        // The screens are made afresh for her (her inbox may well hold a message from the resident: that is hers).
        foreach (var button in new[] { "bMensajeria", "bAgenda", "bNoticias", "bForo" })
        {
            Assert.True(await second.Open(new Opening(button)));
            await app.Settle();
            Assert.DoesNotContain(second.CurrentScreen, old);
            second.GoHome();
        }
        // What the late answers of the old session might have started is not sent with her token.
        var later = town.Requests.All.Skip(sentBefore).Where(c => c.Token.Length > 0).ToList();
        Assert.NotEmpty(later);
        Assert.DoesNotContain(later, c => c.Token == aneToken);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task In_the_unified_town_each_merged_screen_shows_one_list_with_its_toggles_and_the_shared_filter(string language)
    {
        await using var run = await ShellRun.Start("ane", language, otherTown: true, realTable: true, before: town => ShellRun.FollowsTheValley(town, "ane"));
        Assert.True(run.User.Botones.agentesUnificados);
        foreach (var (button, townHall, filter) in new[]
        {
            ("bNoticias", "bFiltroUdala", "bFiltro"), ("bRSS", "bFiltroUdala", "bFiltro"), ("bAgenda", "FilterTownHall", "FilterChoose"),
            ("bTablon", "bFiltroUdala", "bFiltroPopup"), ("bAvisos", "bFiltroUdala", "bFiltroPopup"), ("bEncuestas", "bFiltroUdala", "bFiltroPopup"),
        })
        {
            run.Menu.OnClick(button);
            await run.Until(() => run.Menu.CurrentScreen is not null && run.Shown(filter));
            var screen = run.Menu.CurrentScreen!;
            Assert.True(run.Shown(townHall), button);
            // No tab per agent: every pager on show holds the one merged page.
            Assert.All(screen.GetVisualDescendants().OfType<Arkenza.Ui.ScrollSnapRect2>().Where(p => p.IsEffectivelyVisible),
                p => Assert.True(p.Pages.Count == 1, button + " has " + p.Pages.Count + " pages"));
            await run.Tap(filter);
            Assert.NotNull(run.Menu.TopPopup);
            Assert.NotEmpty(run.Menu.Filter.Entries);
            await run.Escape();
            Assert.Null(run.Menu.TopPopup);
            Assert.Same(screen, run.Menu.CurrentScreen);
            while (!run.Menu.AtHome) await run.Escape();
        }
    }

    [AvaloniaFact]
    public async Task A_town_switch_while_screens_still_load_leaves_nothing_of_the_first_town()
    {
        await using var app = await AppDriver.Start(new DriverOptions { Language = "1" });
        app.Services.User.m_webServerAddress = "";
        var town = app.Town!;
        ShellRun.WithContent(Switches.Of(town, town.Home));
        var first = await SignIn(app, "ane", "ane2026", before: null);
        static HashSet<string> Titles(Town town, Site site) =>
            [.. Arkenza.DemoTown.News.NewsTown.Of(town, site).Items.SelectMany(n => new[] { n.TitleEs, n.TitleEu }).Where(t => t.Length > 0)];
        var homeTitles = Titles(town, town.Home);
        homeTitles.ExceptWith(Titles(town, town.Other));

        // The answers of the home town come late: they are still on their way when the town changes.
        await SettingsOverLateLoads(app, first, ["bNoticias", "bAgenda", "bForo"], "bPopUpPueblos");
        await app.Tap("bPopUpPueblos");
        await app.Tap("bPueblo-1");
        await app.Tap("bAceptar");
        var second = await app.NextScene(first);
        var switched = town.Requests.All.Count;
        Assert.Equal(town.Other.MainPath, app.Services.User.mainPath);
        // The banner names the town browsed.
        Assert.Contains(town.Other.Name, app.VisibleTexts());
        Assert.DoesNotContain(town.Home.Name, app.VisibleTexts());

        // Once the late answers have landed, the new town's screens show its own items only.
        await app.Settle();
        foreach (var button in new[] { "bNoticias", "bAgenda", "bForo" })
        {
            await second.Open(new Opening(button));
            await app.Settle();
            var shown = app.VisibleTexts();
            Assert.DoesNotContain(shown, homeTitles.Contains);
            second.GoHome();
        }
        Assert.Contains(Titles(town, town.Other), t => second.ScreenOf("news") is { } news
            && news.GetVisualDescendants().OfType<TextBlock>().Any(b => b.Text == t));
        // Nothing that the home town's late answers set going is asked of the home town any more.
        Assert.DoesNotContain(town.Requests.All.Skip(switched), c => c.Site == town.Home && c.Endpoint.StartsWith("Cargar", StringComparison.OrdinalIgnoreCase));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task From_every_screen_escape_and_the_bars_back_close_one_layer_at_a_time_down_to_the_home(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        var listed = new HashSet<string> { "bNoticias", "bForo", "bMensajeria", "bTablon", "bAgentes" };
        var deeper = new List<string>();
        foreach (var button in OneButtonPerScreen(run))
        {
            Assert.True(await Open(run, button), button);
            var screen = run.Menu.CurrentScreen;
            var top = run.Menu.Back.Count;
            Assert.True(top >= 1, button);
            // Some lists are built from a chain of reads and pictures that a settled backend does not cover (the
            // agents ask for each one's avatar before the next one's state): wait for their rows.
            if (listed.Contains(button)) await run.Driver.Until(() => Rows(run, screen!).Any());
            // A row of the screen's first list opens a layer above it (an article, a topic, a place, a message).
            foreach (var row in Rows(run, screen!).Take(3))
            {
                try { await run.Tap(row); }
                catch (DriverException) { continue; }
                if (run.Menu.Back.Count > top) break;
            }
            if (run.Menu.Back.Count > top) deeper.Add(button);
            // Each press closes one layer and leaves the screen in place, down to its own layer; the last press goes home.
            for (var count = run.Menu.Back.Count; count > 0; count--)
            {
                Assert.Same(screen, run.Menu.CurrentScreen);
                if (count == 1 && run.Driver.IsShown("bAtras")) await run.Tap("bAtras");
                else await run.Escape();
                Assert.True(run.Menu.Back.Count == count - 1, $"{button}: {run.Menu.Back.Count} layers left after one press over {count}");
            }
            Assert.True(run.Menu.AtHome, button);
            Assert.Null(run.Menu.CurrentScreen);
            // At the home, Escape changes nothing.
            await run.Escape();
            Assert.True(run.Menu.AtHome, button);
        }
        // Screens with lists of their own have been walked a level down, not only opened and closed.
        Assert.Superset(listed, deeper.ToHashSet());
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_guest_walks_through_every_open_door_and_meets_the_prompt_only_at_the_member_ones(string language)
    {
        await using var run = await ShellRun.Start("invitado", language, realTable: true);
        var rows = Screens.All(SessionKit.From(run.Services)).Where(r => !Skipped.Contains(r.Button) && r.Button != Screens.SurveyList).ToList();
        foreach (var row in rows)
        {
            var opened = await Open(run, row.Button);
            if (row.Guest == GuestRule.Prompt)
            {
                Assert.False(opened, row.Button);
                Assert.Equal("panelRegistro", run.Menu.TopPopup);
            }
            else
            {
                Assert.True(opened, row.Button);
                Assert.NotNull(run.Menu.CurrentScreen);
                Assert.Null(run.Menu.TopPopup);
            }
            while (!run.Menu.AtHome) await run.Escape();
        }
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task At_the_smallest_window_every_screen_fits_its_width_and_the_keyboard_reaches_every_button_and_field(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true, size: (360, 600));
        var faults = new List<string>();
        foreach (var button in OneButtonPerScreen(run).Prepend("home"))
        {
            if (button != "home") Assert.True(await Open(run, button), button);
            run.Driver.Screenshot("small-" + button);
            var window = run.Driver.Window;
            var buttons = window.GetVisualDescendants().OfType<TemplatedControl>().Where(c => c is Button or TextBox && Reachable(run, c)).ToList();
            foreach (var text in window.GetVisualDescendants().OfType<TextBlock>().Where(t => t.IsEffectivelyVisible && t.Text is { Length: > 0 }))
            {
                if (Cut(text) is { } why) faults.Add($"{button}: \"{text.Text}\" {why}");
                if (text.TranslatePoint(new Avalonia.Point(text.Bounds.Width, 0), window) is { } right && right.X > window.ClientSize.Width + 1
                    && !Clipped(text))
                    faults.Add($"{button}: \"{text.Text}\" runs {right.X - window.ClientSize.Width:0} past the right edge");
            }
            // Tab goes round every button and text field on show.
            var reached = new HashSet<TemplatedControl>();
            for (var i = 0; i < buttons.Count + 40 && buttons.Any(b => !reached.Contains(b)); i++)
            {
                await run.Driver.Press(Avalonia.Input.Key.Tab);
                if (window.FocusManager?.GetFocusedElement() is Avalonia.Visual focused)
                    foreach (var b in buttons.Where(b => b == focused || b.IsVisualAncestorOf(focused))) reached.Add(b);
            }
            // A month grid is one stop whose days the arrows move through: one day reached stands for all.
            var stops = reached.Select(Stop).ToHashSet();
            faults.AddRange(buttons.Where(b => !stops.Contains(Stop(b))).Select(b => $"{button}: Tab never reaches {Describe(b)}"));
            if (button != "home") run.Menu.GoHome();
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [AvaloniaTheory]
    [InlineData("ane", "1", 360, 600)]
    [InlineData("ane", "2", 360, 600)]
    [InlineData("maite", "1", 360, 600)]
    [InlineData("maite", "2", 360, 600)]
    [InlineData("ane", "2", 412, 846)]
    [InlineData("maite", "1", 412, 846)]
    public async Task In_the_smallest_and_the_usual_window_nothing_covers_a_button_the_home_captions_share_one_size_and_tab_names_scroll_whole(string login, string language, double width, double height)
    {
        await using var run = await ShellRun.Start(login, language, realTable: true, size: (width, height));
        var window = run.Driver.Window;
        var faults = new List<string>();

        var captions = run.Driver.Find<ItemsControl>("menuBorobilla").GetVisualDescendants().OfType<HomeBubble>()
            .Where(b => b.IsEffectivelyVisible).Select(b => b.FindControl<TextBlock>("Caption")!).ToList();
        Assert.True(captions.Count >= 12);
        var sizes = captions.GroupBy(c => c.FontSize).Select(g => $"{g.Key}: {string.Join(", ", g.Select(c => c.Text))}").ToList();
        if (sizes.Count > 1) faults.Add("the home captions differ in size: " + string.Join(" | ", sizes));

        foreach (var button in OneButtonPerScreen(run).Append(Screens.SurveyList).Prepend("home"))
        {
            if (button != "home") Assert.True(await Open(run, button), button);
            faults.AddRange(Covered(window).Select(f => $"{button}: {f}"));
            // The end of every list, where a floating button lies over the last rows: a row above the end can be
            // scrolled out from under it, the last cannot. A list that loads more at its end is followed to its last page.
            foreach (var scroll in window.GetVisualDescendants().OfType<ScrollViewer>().Where(Scrolls).ToList())
            {
                for (var extent = -1.0; extent != scroll.Extent.Height;)
                {
                    extent = scroll.Extent.Height;
                    scroll.Offset = new Vector(scroll.Offset.X, scroll.Extent.Height - scroll.Viewport.Height);
                    await run.Driver.Settle();
                }
                faults.AddRange(Covered(window).Select(f => $"{button}, at the end of {Describe(scroll)}: {f}"));
            }
            foreach (var pager in window.GetVisualDescendants().OfType<ScrollSnapRect2>().Where(p => p.IsEffectivelyVisible && p.ShowTitles && p.Pages.Count > 1).ToList())
                faults.AddRange((await TitlesScrollWhole(run, pager, $"tabs-{login}-{width}-{button}")).Select(f => $"{button}: {f}"));
            if (button == "bAgenda" && login == "maite") Assert.True(run.Shown("bNuevoEvento"));
            if (button != "home") run.Menu.GoHome();
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    // Buttons of which another control covers the centre or a point near either end (where a row keeps its arrow).
    private static IEnumerable<string> Covered(Window window)
    {
        foreach (var b in window.GetVisualDescendants().OfType<Button>().Where(b => b.IsEffectivelyVisible && b.IsEffectivelyEnabled && b.IsHitTestVisible))
        {
            if (b.GetVisualAncestors().OfType<ScrollViewer>().Any(v => Scrolls(v) && v.Offset.Y < v.Extent.Height - v.Viewport.Height - 1)) continue;
            if (Shown(b, window) is not { Width: > 16, Height: > 16 } r) continue;
            var inset = Math.Min(24, r.Width / 4);
            foreach (var x in new[] { r.Center.X, r.Left + inset, r.Right - inset })
            {
                if (window.InputHitTest(new Point(x, r.Center.Y)) is not Visual hit || hit == b || b.IsVisualAncestorOf(hit) || hit.IsVisualAncestorOf(b)) continue;
                yield return $"{Describe(hit.FindAncestorOfType<Button>(includeSelf: true) ?? (Control)hit)} covers {Describe(b)} at {x - r.Left:0} of {r.Width:0}";
                break;
            }
        }
    }

    private static bool Scrolls(ScrollViewer v) => v.IsEffectivelyVisible && v.Extent.Height > v.Viewport.Height + 1;

    // The part of a control the window shows: its bounds cut by every scroller and clipping parent around it.
    private static Rect? Shown(Visual v, Window window)
    {
        if (v.TransformToVisual(window) is not { } m) return null;
        var rect = new Rect(v.Bounds.Size).TransformToAABB(m).Intersect(new Rect(window.ClientSize));
        foreach (var a in v.GetVisualAncestors().OfType<Visual>().Where(a => a.ClipToBounds || a is ScrollContentPresenter))
            if (a.TransformToVisual(window) is { } am) rect = rect.Intersect(new Rect(a.Bounds.Size).TransformToAABB(am));
        return rect.Width > 0 && rect.Height > 0 ? rect : null;
    }

    // Every title of a strip shows its whole name: the marked one comes into view, and the end arrow scrolls in the rest.
    private static async Task<List<string>> TitlesScrollWhole(ShellRun run, ScrollSnapRect2 pager, string screenshot)
    {
        var faults = new List<string>();
        var strip = pager.GetVisualDescendants().OfType<ScrollViewer>().First();
        var titles = strip.GetVisualDescendants().OfType<Button>().Where(b => b.Classes.Contains("tab")).ToList();
        bool Whole(Button t) => Shown(t, run.Driver.Window) is { } r && t.TransformToVisual(run.Driver.Window) is { } m
            && r.Width >= new Rect(t.Bounds.Size).TransformToAABB(m).Width - 0.5;
        foreach (var (title, i) in titles.Select((t, i) => (t, i)))
        {
            var text = title.GetVisualDescendants().OfType<TextBlock>().Single();
            if (text.Text != ScrollSnapRect2.GetTitle(pager.Pages[i]) || text.TextTrimming != Avalonia.Media.TextTrimming.None
                || text.TextLayout.WidthIncludingTrailingWhitespace > text.Bounds.Width + 1)
                faults.Add($"the title \"{ScrollSnapRect2.GetTitle(pager.Pages[i])}\" is cut");
        }
        var arrow = pager.GetVisualDescendants().OfType<Button>().FirstOrDefault(b => b.Name == "StripMore");
        bool More() => arrow?.IsEffectivelyVisible == true;
        var seen = titles.Where(Whole).ToHashSet();
        if (seen.Count < titles.Count && !More()) faults.Add("titles lie past the strip's end and nothing shows there are more");
        for (var i = 0; i < titles.Count && More(); i++)
        {
            await run.Driver.Tap("StripMore");
            seen.UnionWith(titles.Where(Whole));
            if (i == 0) run.Driver.Screenshot(screenshot);
        }
        faults.AddRange(titles.Where(t => !seen.Contains(t)).Select(t => $"the strip's arrow never brings \"{t.Content}\" whole into view"));
        for (var i = titles.Count - 1; i >= 0; i--)
        {
            pager.SetPage(i);
            await run.Driver.Settle();
            if (!Whole(titles[i])) faults.Add($"the marked title \"{titles[i].Content}\" is not wholly in view");
        }
        return faults;
    }

    // The first button of each screen in the table, leaving out those that need more than a tap (see Skipped).
    private static List<string> OneButtonPerScreen(ShellRun run) =>
        [.. Screens.All(SessionKit.From(run.Services)).Where(r => !Skipped.Contains(r.Button) && r.Create is not null && r.Button != Screens.SurveyList)
            .GroupBy(r => r.Screen).Select(g => g.First().Button)];

    // Buttons made for a list's rows carry an automation id of their own.
    private static IEnumerable<string> Rows(ShellRun run, Control screen) =>
        screen.GetVisualDescendants().OfType<Button>()
            .Where(b => b.FindAncestorOfType<ItemsControl>() is not null && b.IsEffectivelyVisible && b.IsEffectivelyEnabled)
            .Select(b => Avalonia.Automation.AutomationProperties.GetAutomationId(b))
            .Where(id => id is { Length: > 0 } && run.Driver.IsShown(id!)).Distinct().Select(id => id!);

    // A word broken in two at a line's end, or a one-line text wider than the room it was given.
    private static string? Cut(TextBlock text)
    {
        if (text.Inlines is { Count: > 0 } || text.Bounds.Width <= 0) return null;
        var value = text.Text!;
        var layout = text.TextLayout;
        if (text.TextWrapping == Avalonia.Media.TextWrapping.NoWrap)
            return layout.WidthIncludingTrailingWhitespace > text.Bounds.Width + 1 && !Clipped(text) ? "is cut at its right end" : null;
        // A trimmed wrapping text may end in an ellipsis, but no line of it breaks inside a word.
        foreach (var line in layout.TextLines.SkipLast(1))
        {
            var end = line.FirstTextSourceIndex + line.Length;
            if (end > 0 && end < value.Length && char.IsLetter(value[end - 1]) && char.IsLetter(value[end])) return "breaks a word in two";
        }
        return null;
    }

    private static Visual Stop(TemplatedControl b) =>
        b.GetVisualAncestors().OfType<InputElement>().FirstOrDefault(a => KeyboardNavigation.GetTabNavigation(a) == KeyboardNavigationMode.Once) ?? b;

    private static bool Reachable(ShellRun run, TemplatedControl b) =>
        b.IsEffectivelyVisible && b.IsEffectivelyEnabled && b.IsTabStop && b.Focusable && b.Bounds.Width > 0
        && b.TranslatePoint(new Avalonia.Point(b.Bounds.Width / 2, b.Bounds.Height / 2), run.Driver.Window) is { } c
        && c.X >= 0 && c.Y >= 0 && c.X <= run.Driver.Window.ClientSize.Width && c.Y <= run.Driver.Window.ClientSize.Height
        && run.Driver.Window.InputHitTest(c) is Avalonia.Visual hit && (hit == b || b.IsVisualAncestorOf(hit));

    // Text inside a scroller or a trimming parent is meant to go past the edge; what is cut there is not lost.
    private static bool Clipped(TextBlock text) =>
        text.TextTrimming != Avalonia.Media.TextTrimming.None
        || text.GetVisualAncestors().Any(a => a is ScrollViewer { HorizontalScrollBarVisibility: not ScrollBarVisibility.Disabled } or ScrollContentPresenter { CanHorizontallyScroll: true });

    private static string Describe(Control c) =>
        (c.Name ?? Avalonia.Automation.AutomationProperties.GetAutomationId(c) ?? Avalonia.Automation.AutomationProperties.GetName(c) ?? c.GetType().Name)
        + " in " + (c.GetVisualAncestors().OfType<UserControl>().FirstOrDefault()?.GetType().Name ?? "the window");

    private static async Task<bool> Open(ShellRun run, string button)
    {
        var opened = await run.Menu.Open(new Opening(button));
        await run.Driver.Settle();
        return opened;
    }

    /// <summary>
    /// Opens the screens with every answer lagging 2 s, then the settings with answers at once, and waits until
    /// <paramref name="control"/> can be pressed while the screens' loads are still on their way.
    /// </summary>
    private static async Task SettingsOverLateLoads(AppDriver app, Menu menu, string[] buttons, string control)
    {
        var town = app.Town!;
        town.Faults.LagTime = TimeSpan.FromSeconds(2);
        town.Faults.Set("*", Fault.Lag);
        foreach (var button in buttons)
            menu.OnClick(button);
        await Pump(() => town.Requests.All.Count(c => c.Endpoint.StartsWith("Cargar", StringComparison.OrdinalIgnoreCase)) >= 3);
        town.Faults.ClearAll();
        menu.OnClick("bConfiguracion");
        await Pump(() => app.IsShown(control) && !app.IsShown("panelCargando"));
        Assert.True(app.Services.Backend.InFlight > 0);
    }

    [AvaloniaFact]
    public async Task Nothing_beneath_an_open_pop_up_or_the_wait_panel_takes_the_focus()
    {
        await using var app = await AppDriver.Start();
        var menu = await SignIn(app, "maite", "maite2026", null);
        var home = app.Find<Control>("MenuBorobillas");
        var beneath = home.GetVisualDescendants().OfType<Button>().First(b => b.IsEffectivelyVisible);
        var overlay = app.Find<OverlayHost>("Overlay");

        async Task TabsStayIn(Control layer, string what)
        {
            for (var i = 0; i < 10; i++)
            {
                await app.Press(Key.Tab, i % 4 == 3 ? RawInputModifiers.Shift : RawInputModifiers.None);
                var focused = app.Window.FocusManager?.GetFocusedElement() as Visual;
                Assert.False(focused is not null && home.IsVisualAncestorOf(focused), $"Tab {i + 1} with {what} open reached the home beneath it");
            }
            beneath.Focus();
            await app.Settle();
            Assert.False(beneath.IsFocused, $"a home button took the focus under {what}");
            Assert.True(layer.IsVisible);
        }

        var answer = menu.Confirm("¿Seguro?");
        await app.Settle();
        await TabsStayIn(app.Find<Control>("Confirm"), "a question");
        await app.Press(Key.Escape);
        Assert.False(await answer);

        var work = new TaskCompletionSource<int>();
        var waiting = menu.WhileWaiting(work.Task);
        await TabsStayIn(app.Find<Control>("panelCargando"), "the wait panel");
        work.SetResult(1);
        await waiting;

        beneath.Focus();
        Assert.True(beneath.IsFocused);
        Assert.Equal(0, overlay.PopupCount);
    }

    // Runs the dispatcher without settling, which would wait for the late answers.
    private static Task Pump(Func<bool> done) => Wait.Until(done, "the late loads to be on their way", TimeSpan.FromSeconds(2));

    private static Task<Menu> SignIn(AppDriver app, string login, string pass, Menu? before) => app.SignIn(login, pass, before);
}
