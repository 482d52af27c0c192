/*
 * Checks how OverlayHost lays wait panels, questions, choices, notices and other pop-ups over a
 * screen, and how each of them ends. Host builds the window they share in form: a screen with a
 * button, and the overlay on top. Clicks and keys go through the window, so what receives them
 * depends on what is open at that moment. Tests that depend on a notice's time put a stopped clock
 * in host.Time before the first notice and move it by hand.
 */
using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Ui;

public sealed class OverlayTests
{
    /// <summary>
    /// The overlay is the last child of the grid, so it lies above the screen. Presses counted on
    /// the button behind tell whether a panel lets taps through.
    /// </summary>
    private static (Window, OverlayHost, Button) Host()
    {
        var behind = new Button { Name = "Behind", Content = "Pantalla", Margin = new Thickness(16) };
        var host = new OverlayHost();
        var window = UiHarness.Show(new Grid { Children = { new StackPanel { Children = { new TopBar { Title = "Agenda", SideText = "Maite" }, behind } }, host } });
        return (window, host, behind);
    }

    [AvaloniaFact]
    public async Task Wait_panels_go_whatever_the_outcome_and_nest()
    {
        var (window, host, behind) = Host();
        // The work stays open until the test ends it, so the panel can be examined while it is up.
        var work = new TaskCompletionSource<int>();
        var waiting = host.WhileWaiting(work.Task);
        Assert.True(host.IsWaiting);
        var pressed = 0;
        behind.Click += (_, _) => pressed++;
        window.Click(behind);
        Assert.Equal(0, pressed); // the full panel keeps taps off the screen
        UiHarness.Save(window, "overlay-wait");
        // Opened while the full panel is still up: the failure below must close only the full one,
        // and still reach whoever awaits the wait.
        var small = host.ShowWait(small: true);
        work.SetException(new TimeoutException());
        await Assert.ThrowsAsync<TimeoutException>(() => waiting);
        Assert.False(host.IsWaiting);
        Assert.True(host.IsSmallWaiting);
        window.Click(behind);
        Assert.Equal(1, pressed); // the small one does not
        UiHarness.Save(window, "overlay-smallwait");
        small.Dispose();
        // A second Dispose must change nothing, so a caller may dispose again without harm.
        small.Dispose();
        Assert.False(host.IsSmallWaiting);
    }

    [AvaloniaFact]
    public async Task Confirm_and_choice_answer_and_Escape_closes_the_innermost()
    {
        var (window, host, _) = Host();
        var question = host.Confirm("¿Borrar la reserva del frontón para el sábado?");
        UiHarness.Settle();
        Assert.Equal("Confirm", host.Back.Top);
        UiHarness.Save(window, "overlay-confirm");
        window.Click(host.Find<Button>("bSi"));
        Assert.True(await question);
        // An answer removes both the pop-up and its entry in Back, or a later Escape would find an
        // entry with nothing to close.
        Assert.Equal((0, 0), (host.PopupCount, host.Back.Count));

        var choice = host.Choose("Departamento", ["Obras y servicios", "Medio ambiente", "Cultura eta euskara"]);
        var inner = host.Confirm("¿Seguro?");
        UiHarness.Settle();
        UiHarness.Save(window, "overlay-stacked");
        // Escape answers the inner question with false and leaves the choice beneath it open.
        window.Key(Key.Escape);
        Assert.False(await inner);
        Assert.False(choice.IsCompleted);
        UiHarness.Save(window, "overlay-choice");
        // The number in the button's name is the answer: Opcion1 gives 1.
        window.Click(host.Find<Button>("Opcion1"));
        Assert.Equal(1, await choice);

        var dismissed = host.Choose("Herria", ["Arkenza", "Itsasoa"]);
        UiHarness.Settle();
        window.Click(new Point(20, 830)); // beside the card
        // Dismissing a choice gives null, which cannot be confused with the number of an option.
        Assert.Null(await dismissed);
        Assert.Equal(0, host.Back.Count);
    }

    [AvaloniaFact]
    public void A_notice_goes_by_itself_and_hide_all_clears_everything()
    {
        var (window, host, _) = Host();
        var clock = Clocks.Stopped();
        host.Time = clock;
        host.Notice("No se ha podido enviar. Inténtalo de nuevo.", TimeSpan.FromMilliseconds(150));
        UiHarness.Settle();
        Assert.Equal("No se ha podido enviar. Inténtalo de nuevo.", host.NoticeText);
        UiHarness.Save(window, "overlay-notice");
        // The notice lasts 150 ms: still there at 149, gone with the one that follows.
        clock.Advance(TimeSpan.FromMilliseconds(149));
        UiHarness.Settle();
        Assert.NotNull(host.NoticeText);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        UiHarness.WaitUntil(() => host.NoticeText is null);

        _ = host.Confirm("?");
        host.ShowWait();
        host.Notice("x");
        host.HideAll();
        Assert.Equal((0, false, null, 0), (host.PopupCount, host.IsWaiting, host.NoticeText, host.Back.Count));
    }

    /// <summary>
    /// With T for NoticeTime, the first notice ends at T and the second, shown at T - 1 s, ends at
    /// 2T - 1 s. The clock stops at T, then one tick before the second end, then on it.
    /// </summary>
    [AvaloniaFact]
    public void A_notice_stays_its_own_time_and_a_newer_one_is_not_cut_short_by_the_older_ones_end()
    {
        var (_, host, _) = Host();
        var clock = Clocks.Stopped();
        host.Time = clock;
        host.Notice("Guardado");
        clock.Advance(OverlayHost.NoticeTime - TimeSpan.FromSeconds(1));
        host.Notice("Enviado");
        // The first notice's time runs out: the newer one stays, its own time not yet over.
        clock.Advance(TimeSpan.FromSeconds(1));
        UiHarness.Settle();
        Assert.Equal("Enviado", host.NoticeText);
        clock.Advance(OverlayHost.NoticeTime - TimeSpan.FromSeconds(1) - TimeSpan.FromTicks(1));
        UiHarness.Settle();
        Assert.Equal("Enviado", host.NoticeText);
        clock.Advance(TimeSpan.FromTicks(1));
        UiHarness.WaitUntil(() => host.NoticeText is null);
    }

    /// <summary>
    /// Times in seconds, each notice lasting 2. The first is shown at 0 and the second at 1; at 2
    /// the first's end removes the second, which has had only 1. The third, shown at 2, goes at 3
    /// with the second's end.
    /// </summary>
    [AvaloniaFact]
    public void Notices_of_their_own_time_go_when_the_first_ends_unless_a_restarting_one_followed()
    {
        var (_, host, _) = Host();
        var clock = Clocks.Stopped();
        host.Time = clock;
        void After(double seconds)
        {
            clock.Advance(TimeSpan.FromSeconds(seconds));
            UiHarness.Settle();
        }
        host.Notice("Completa tu respuesta", timing: NoticeTiming.OwnTime);
        After(1);
        host.Notice("Voto enviado", timing: NoticeTiming.OwnTime);
        Assert.Equal("Voto enviado", host.NoticeText);
        After(1);
        UiHarness.WaitUntil(() => host.NoticeText is null);
        // A third one shown after the first's end goes with the second's.
        host.Notice("Ya has votado", timing: NoticeTiming.OwnTime);
        After(1);
        Assert.Null(host.NoticeText);

        // A restarting notice after one of its own time holds the panel for its own 2 s, and the other way round
        // the restarting one's end leaves the newer notice to its own time.
        host.Notice("Completa tu respuesta", timing: NoticeTiming.OwnTime);
        // Counting from the notice just shown, its end at 2 must pass without effect: "Guardado"
        // comes at 1 and is still there at 2.5.
        After(1);
        host.Notice("Guardado");
        After(1.5);
        Assert.Equal("Guardado", host.NoticeText);
        // Shown at 2.5 for 3 seconds, so it ends at 5.5. The end of "Guardado" at 3 must not take
        // it away; it is still there at 5.
        host.Notice("Voto enviado", TimeSpan.FromSeconds(3), NoticeTiming.OwnTime);
        After(2.5);
        Assert.Equal("Voto enviado", host.NoticeText);
        After(0.5);
        UiHarness.WaitUntil(() => host.NoticeText is null);
    }

    [AvaloniaFact]
    public async Task Closing_every_pop_up_at_once_answers_each_question_left_open_as_dismissed()
    {
        var (_, host, _) = Host();
        var confirm = host.Confirm("¿Borrar?");
        var choice = host.Choose("Herria", ["Arkenza", "Itsasoa"]);
        var dismissed = 0;
        // A screen's own pop-up keeps its close action for Escape and a tap beside it.
        host.Open(new TextBlock { Text = "Argazkia" }, "Picture", dismissed: () => dismissed++);
        UiHarness.Settle();
        host.HideAll();
        // The limit of five seconds makes a question that is never answered fail the test instead
        // of hanging it.
        Assert.False(await confirm.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Null(await choice.WaitAsync(TimeSpan.FromSeconds(5)));
        // The zero for dismissed shows that HideAll closes the screen's own pop-up without running
        // its close action.
        Assert.Equal((0, 0, 0), (dismissed, host.PopupCount, host.Back.Count));
    }

    [AvaloniaTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_open_pop_up_takes_the_keyboard_so_keys_never_press_what_lies_beneath(bool withButtons)
    {
        var (window, host, behind) = Host();
        var pressed = 0;
        behind.Click += (_, _) => pressed++;
        // The button behind holds the focus first, so Enter and Space would press it if the pop-up
        // did not take the keyboard.
        behind.Focus(NavigationMethod.Tab);
        var inside = new Button { Name = "Dentro", Content = "Cerrar" };
        var other = new Button { Name = "Otro", Content = "Otro" };
        // Text alone offers nothing to focus, yet the keys must still stay away from the button
        // behind.
        Control content = withButtons ? new StackPanel { Children = { inside, other } } : new TextBlock { Text = "Foto" };
        host.Open(content, "Picture");
        UiHarness.Settle();
        window.Key(Key.Enter);
        window.Key(Key.Space);
        Assert.Equal(0, pressed);
        if (withButtons)
        {
            Assert.True(inside.IsFocused);
            // Tab goes round inside the pop-up and never reaches the screen behind it.
            for (var i = 0; i < 4; i++) window.Key(Key.Tab);
            // Four Tabs over two buttons go past the last one twice, so a focus that could leave
            // the pop-up would have left by now.
            Assert.True(inside.IsFocused || other.IsFocused);
        }
        window.Key(Key.Escape);
        Assert.Equal(0, host.PopupCount);
        Assert.True(behind.IsFocused); // the focus comes back where it was
    }
}
