using Avalonia;
using Avalonia.Controls;

namespace Arkenza.Ui;

/// <summary>
/// A form's own notice: the hub's notice pill, standing in a row of the form's layout above its save bar, so that
/// it covers neither the fields nor the button while it is read. It shows while it holds a text and takes no pointer
/// input. A form either binds <see cref="Text"/> to its model or shows a notice for a time with <see cref="Show"/>.
/// </summary>
public sealed class FormNotice : Border
{
    public static readonly StyledProperty<string?> TextProperty = AvaloniaProperty.Register<FormNotice, string?>(nameof(Text));

    /// <summary>How long a notice shown with <see cref="Show"/> stays.</summary>
    public static readonly TimeSpan ShownFor = TimeSpan.FromSeconds(2);

    private readonly TextBlock message = new();
    private int shown;

    public FormNotice()
    {
        // The pill's look is the overlay's own, wherever the form stands.
        Styles.Add(new OverlayStyles());
        Classes.Add("notice");
        IsHitTestVisible = false;
        IsVisible = false;
        Child = message;
    }

    protected override Type StyleKeyOverride => typeof(Border);

    /// <summary>The notice shown; null or empty hides the row.</summary>
    public string? Text
    {
        get => GetValue(TextProperty);
        set => SetValue(TextProperty, value);
    }

    /// <summary>Where the time of a notice shown with <see cref="Show"/> comes from.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Shows <paramref name="text"/> for <see cref="ShownFor"/>; a later notice, or <see cref="Hide"/>, ends it sooner.</summary>
    public async Task Show(string text)
    {
        var mine = ++shown;
        Text = text;
        await Task.Delay(ShownFor, Time);
        if (mine == shown) Text = null;
    }

    /// <summary>Takes down the notice on show at once.</summary>
    public void Hide()
    {
        shown++;
        Text = null;
    }

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (change.Property != TextProperty) return;
        message.Text = Text;
        IsVisible = !string.IsNullOrEmpty(Text);
    }
}
