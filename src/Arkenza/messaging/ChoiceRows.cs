/*
 * Builds a choice row in code as a flat, full-width button and keeps no state of its own: the
 * caller supplies the current choice and the action a click runs.
 */
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Messaging;

/// <summary>The rows of the screens' choice pop-ups: a mark (one of many, or one of a set) and a caption.</summary>
internal static class ChoiceRows
{
    /// <summary>
    /// The mark is worked out once from the arguments: multiple with chosen false gives an empty
    /// checkbox. A click only runs pick, so a changed choice shows only if the caller updates or
    /// rebuilds the row.
    /// </summary>
    public static Button Make(string name, string caption, bool chosen, Action pick, bool multiple = false)
    {
        var mark = new MaterialIcon
        {
            Kind = multiple
                ? chosen ? MaterialIconKind.CheckboxMarked : MaterialIconKind.CheckboxBlankOutline
                : chosen ? MaterialIconKind.RadioboxMarked : MaterialIconKind.RadioboxBlank,
            Width = 22,
            Height = 22,
        };
        // The icon has no parent yet, so a single lookup here could miss the resource; the
        // observable supplies the colour once the row is attached.
        mark.Bind(MaterialIcon.ForegroundProperty, mark.GetResourceObservable("Primary"));
        var button = new Button
        {
            Classes = { "flat" },
            HorizontalAlignment = HorizontalAlignment.Stretch,
            HorizontalContentAlignment = HorizontalAlignment.Stretch,
            Padding = new Avalonia.Thickness(8, 10),
            Content = new Grid
            {
                ColumnDefinitions = new ColumnDefinitions("Auto,*"),
                ColumnSpacing = 12,
                Children = { mark, new TextBlock { Text = caption, TextWrapping = TextWrapping.Wrap, VerticalAlignment = VerticalAlignment.Center, [Grid.ColumnProperty] = 1 } },
            },
        };
        AutomationProperties.SetAutomationId(button, name);
        // The content is a Grid, not plain text, so the caption is given explicitly for screen
        // readers.
        AutomationProperties.SetName(button, caption);
        button.Click += (_, _) => pick();
        return button;
    }
}
