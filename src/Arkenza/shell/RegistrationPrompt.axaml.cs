using Avalonia.Controls;

namespace Arkenza.Shell;

/// <summary>What the guest meets at a member-only feature: a way to register, or back.</summary>
public sealed partial class RegistrationPrompt : UserControl
{
    public RegistrationPrompt()
    {
        InitializeComponent();
    }

    public RegistrationPrompt(Action back, Action? register) : this()
    {
        bAtras.Click += (_, _) => back();
        bCrearCuenta.IsVisible = register is not null;
        bCrearCuenta.Click += (_, _) => register?.Invoke();
    }
}
