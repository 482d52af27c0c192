using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Shell;

/// <summary>What the guest meets at a member-only feature: a way to register, or back.</summary>
public sealed partial class RegistrationPrompt : UserControl
{
    private readonly Action back = () => { };
    private readonly Action? register;

    public RegistrationPrompt()
    {
        InitializeComponent();
    }

    /// <param name="overScreen">Shown over a screen that stays: the way back closes the prompt only.</param>
    /// <param name="visiting">A resident browsing another town: told to go home for their own account.</param>
    public RegistrationPrompt(Action back, Action? register, bool overScreen = false, bool visiting = false) : this()
    {
        this.back = back;
        this.register = register;
        BackKey = overScreen ? "bVolverPantalla" : "bVolverInicio";
        TextKey = visiting ? "lblRegistroVisita" : "lblRegistroTexto";
        DataContext = this;
    }

    public string BackKey { get; } = "bVolverInicio";

    public string TextKey { get; } = "lblRegistroTexto";

    public bool CanRegister => register is not null;

    private void OnBack(object? sender, RoutedEventArgs e) => back();

    private void OnRegister(object? sender, RoutedEventArgs e) => register?.Invoke();
}
