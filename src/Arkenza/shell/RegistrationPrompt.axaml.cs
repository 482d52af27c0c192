using Avalonia.Controls;

namespace Arkenza.Shell;

/// <summary>What the guest meets at a member-only feature: a way to register, or back.</summary>
public sealed partial class RegistrationPrompt : UserControl
{
    public RegistrationPrompt()
    {
        InitializeComponent();
    }

    /// <param name="overScreen">Shown over a screen that stays: the way back closes the prompt only.</param>
    /// <param name="visiting">A resident browsing another town: told to go home for their own account.</param>
    public RegistrationPrompt(Action back, Action? register, bool overScreen = false, bool visiting = false) : this()
    {
        if (overScreen) bAtras.Bind(ContentProperty, bAtras.GetResourceObservable("bVolverPantalla"));
        if (visiting) textoRegistro.Bind(TextBlock.TextProperty, textoRegistro.GetResourceObservable("lblRegistroVisita"));
        bAtras.Click += (_, _) => back();
        bCrearCuenta.IsVisible = register is not null;
        bCrearCuenta.Click += (_, _) => register?.Invoke();
    }
}
