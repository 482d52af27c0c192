using Arkenza.Ui;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;

namespace Arkenza.Shell;

/// <summary>
/// Captions whose key comes with the bound item (a bubble's, a side entry's): the control stays bound to that
/// text resource, so it follows a change of language like a caption written in the markup.
/// </summary>
public static class Captions
{
    /// <summary>The key of a text block's text, or of a content control's content.</summary>
    public static readonly AttachedProperty<string?> TextProperty =
        AvaloniaProperty.RegisterAttached<Control, string?>("Text", typeof(Captions));

    /// <summary>The key of the control's accessible name.</summary>
    public static readonly AttachedProperty<string?> NameProperty =
        AvaloniaProperty.RegisterAttached<Control, string?>("Name", typeof(Captions));

    static Captions()
    {
        TextProperty.Changed.AddClassHandler<Control>((control, e) =>
        {
            if (e.NewValue is not string { Length: > 0 } key) return;
            control.Caption(control is TextBlock ? TextBlock.TextProperty : ContentControl.ContentProperty, key);
        });
        NameProperty.Changed.AddClassHandler<Control>((control, e) =>
        {
            if (e.NewValue is string { Length: > 0 } key) control.Caption(AutomationProperties.NameProperty, key);
        });
    }

    public static string? GetText(Control control) => control.GetValue(TextProperty);

    public static void SetText(Control control, string? key) => control.SetValue(TextProperty, key);

    public static string? GetName(Control control) => control.GetValue(NameProperty);

    public static void SetName(Control control, string? key) => control.SetValue(NameProperty, key);
}
