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
    public RegistrationPrompt(Action back, Action? register, bool overScreen = false) : this()
    {
        if (overScreen) bAtras.Bind(ContentProperty, bAtras.GetResourceObservable("bVolverPantalla"));
        bAtras.Click += (_, _) => back();
        bCrearCuenta.IsVisible = register is not null;
        bCrearCuenta.Click += (_, _) => register?.Invoke();
    }
}
