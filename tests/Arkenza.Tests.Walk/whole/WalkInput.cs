using System.Reflection;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Threading;

namespace Arkenza.Tests.Whole;

/// <summary>
/// Pointer and key input for long walks: the same events the headless window receives from its test helpers, sent
/// through the same device, but without the frame those helpers force before and after every single event. A tap
/// there costs six drawn frames; here the walk draws once per step, before it hit-tests.
/// </summary>
public sealed class WalkInput
{
    private static readonly Type Headless = typeof(AvaloniaHeadlessPlatform).Assembly.GetType("Avalonia.Headless.IHeadlessWindow", throwOnError: true)!;
    private static readonly MethodInfo MouseMoveMethod = Method("MouseMove");
    private static readonly MethodInfo MouseDownMethod = Method("MouseDown");
    private static readonly MethodInfo MouseUpMethod = Method("MouseUp");
    private static readonly MethodInfo MouseWheelMethod = Method("MouseWheel");
    private static readonly MethodInfo KeyPressMethod = Method("KeyPress");
    private static readonly MethodInfo KeyReleaseMethod = Method("KeyRelease");
    private static readonly MethodInfo TextInputMethod = Method("TextInput");
    private readonly object impl;

    public WalkInput(TopLevel window) =>
        impl = window.PlatformImpl is { } platform && Headless.IsInstanceOfType(platform)
            ? platform
            : throw new InvalidOperationException("The walk needs a headless window.");

    /// <summary>Moves the pointer to <paramref name="point"/>, presses and releases the left button there.</summary>
    public void Tap(Point point)
    {
        Send(MouseMoveMethod, point, RawInputModifiers.None);
        Send(MouseDownMethod, point, MouseButton.Left, RawInputModifiers.None);
        Send(MouseUpMethod, point, MouseButton.Left, RawInputModifiers.None);
    }

    /// <summary>Moves the pointer to <paramref name="point"/> and turns the wheel there; negative notches scroll down.</summary>
    public void Wheel(Point point, double notches)
    {
        Send(MouseMoveMethod, point, RawInputModifiers.None);
        Send(MouseWheelMethod, point, new Vector(0, notches), RawInputModifiers.None);
    }

    /// <summary>Presses and releases a key on whatever has the focus.</summary>
    public void Key(Key key)
    {
        var physical = key switch
        {
            Avalonia.Input.Key.Escape => PhysicalKey.Escape,
            Avalonia.Input.Key.Enter => PhysicalKey.Enter,
            Avalonia.Input.Key.Tab => PhysicalKey.Tab,
            Avalonia.Input.Key.Space => PhysicalKey.Space,
            Avalonia.Input.Key.Up => PhysicalKey.ArrowUp,
            Avalonia.Input.Key.Down => PhysicalKey.ArrowDown,
            _ => PhysicalKey.None,
        };
        Send(KeyPressMethod, key, RawInputModifiers.None, physical, null);
        Send(KeyReleaseMethod, key, RawInputModifiers.None, physical, null);
    }

    /// <summary>Types <paramref name="text"/> into whatever has the focus.</summary>
    public void Text(string text) => Send(TextInputMethod, text);

    /// <summary>Hands one event to the window and runs what it queued, as the dispatcher would between events.</summary>
    private void Send(MethodInfo method, params object?[] arguments)
    {
        try
        {
            method.Invoke(impl, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
        Dispatcher.UIThread.RunJobs();
    }

    private static MethodInfo Method(string name) =>
        Headless.GetMethod(name) ?? throw new MissingMethodException(Headless.FullName, name);
}
