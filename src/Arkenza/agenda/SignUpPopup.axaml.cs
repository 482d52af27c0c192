/*
 * Draws a sign-up state and turns button presses into either a new state or an event. Plus and
 * minus pass the current state through AgendaRules and hand the result to Show, which repaints
 * everything from it. Confirm, cancel and close only raise events, so the subscriber does the
 * work. Show must run before the counter buttons are used, because it supplies the texts they
 * reuse.
 */
using System.Globalization;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Agenda;

/// <summary>The sign-up popup: the counter within the per-person maximum and the capacity, confirm, cancel and close.</summary>
public sealed partial class SignUpPopup : UserControl
{
    private bool signedUp;
    private Texts? texts;

    public SignUpPopup() => InitializeComponent();

    public SignUpState State { get; private set; } = new(0, 0, 0, null, 99, false, false, false, false);

    /// <summary>
    /// Carries no arguments; a subscriber reads the chosen count from State.
    /// </summary>
    public event Action? Confirmed;

    public event Action? CancelRequested;

    public event Action? Closed;

    /// <summary>Shows a state; <paramref name="signedUp"/> picks the confirm button's caption.</summary>
    public void Show(SignUpState state, bool signedUp, Texts texts)
    {
        State = state;
        var invariant = CultureInfo.InvariantCulture;
        // Null capacity means no limit and shows a text; a capacity of 0 still prints "0".
        labelAforo.Text = state.Capacity is { } capacity ? capacity.ToString(invariant) : texts["InscripcionSinLimite"];
        labelMaximoPorPersona.Text = state.MaxPerPerson.ToString(invariant);
        labelTotalApuntados.Text = state.Total.ToString(invariant);
        labelCuantosApuntados.Text = state.Counter.ToString(invariant);
        bMas.IsVisible = state.Plus;
        bMenos.IsVisible = state.Minus;
        bApuntarse.IsVisible = state.Confirm;
        bEliminarRegistro.IsVisible = state.CancelShown;
        labelAforoCompleto.IsVisible = state.Full;
        lblConfirmarInscripcion.IsVisible = !signedUp;
        lblModificarInscripcion.IsVisible = signedUp;
        // Kept so a counter press can redraw with the same caption and language.
        this.signedUp = signedUp;
        this.texts = texts;
    }

    private void OnPlus(object? sender, RoutedEventArgs e) => Show(AgendaRules.Plus(State), signedUp, texts!);

    private void OnMinus(object? sender, RoutedEventArgs e) => Show(AgendaRules.Minus(State), signedUp, texts!);

    private void OnConfirm(object? sender, RoutedEventArgs e)
    {
        // Repeats the rule that shows the button, so a disallowed state raises nothing.
        if (State.Confirm) Confirmed?.Invoke();
    }

    private void OnCancelReservation(object? sender, RoutedEventArgs e) => CancelRequested?.Invoke();

    private void OnClose(object? sender, RoutedEventArgs e) => Closed?.Invoke();
}
