/*
 * Builds two sample screens from the app's own widgets and style classes, shows them in a headless
 * window and saves pictures of them. Agenda and Form only assemble controls; the first test shows
 * one after the other in the same window, walks the keyboard focus through the form and passes
 * both to IconButtonsAreNamed. That check, like the icon test, reads the visual tree, so the
 * controls must be shown before they are inspected. The icon test stands apart and compares the
 * icon theme's template, sizes and animations with what each icon asks for.
 */
using Arkenza.Ui;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.VisualTree;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Tests.Ui;

/// <summary>The theme's pieces put together the way screens do, looked at beside the reference picture.</summary>
public sealed class ThemeTests
{
    // Rows and the floating button wear their styles as the views that show them do.
    private static Border Row(string title, string detail, string accent) => new()
    {
        Classes = { "row" },
        Styles = { Widgets.OwnStyles("RowStyles.axaml") },
        Child = new Grid
        {
            ColumnDefinitions = new ColumnDefinitions("Auto,*,Auto"),
            Children =
            {
                new Border { Classes = { "accent", accent } },
                new StackPanel
                {
                    [Grid.ColumnProperty] = 1,
                    VerticalAlignment = VerticalAlignment.Center,
                    Children = { new TextBlock { Text = title, Classes = { "title" } }, new TextBlock { Text = detail, Classes = { "label" } } },
                },
                new MaterialIcon { Kind = MaterialIconKind.ChevronRight, Width = 20, Height = 20, [Grid.ColumnProperty] = 2, Foreground = new SolidColorBrush(Color.Parse("#5C6663")) },
            },
        },
    };

    /// <summary>
    /// Puts together a month with marked days, two event rows and a floating button. The other two
    /// pages hold empty lists, there to give the pager more than one title.
    /// </summary>
    private static Control Agenda()
    {
        var grid = new MonthGrid();
        grid.ShowMonth(new DateOnly(2026, 12, 1));
        grid.SelectedDate = new DateOnly(2026, 12, 26);
        var (green, orange, blue) = (new SolidColorBrush(Color.Parse("#0B6B53")), new SolidColorBrush(Color.Parse("#B4531A")), new SolidColorBrush(Color.Parse("#1F5FA8")));
        // The marked days cover one mark, two of the same colour and three different ones; the
        // 26th is also the selected date, so marks and selection are seen together.
        grid.SetLook(new DateOnly(2026, 12, 5), new DayLook([orange]));
        grid.SetLook(new DateOnly(2026, 12, 12), new DayLook([green, green]));
        grid.SetLook(new DateOnly(2026, 12, 24), new DayLook([orange, blue, green]));
        grid.SetLook(new DateOnly(2026, 12, 26), new DayLook([green, orange]));
        var pager = new ScrollSnapRect2();
        pager.AddPage("Udala", new ScrollViewer
        {
            Content = new StackPanel
            {
                Margin = new Thickness(16),
                Spacing = 12,
                Children = { grid, Row("Neguko azoka", "11:00 · Merkatu plaza", "green"), Row("Gabonetako kontzertua", "19:30 · Kultur etxea", "orange") },
            },
        });
        pager.AddPage("Arraun taldea", new PagedList());
        pager.AddPage("Itsasoa abesbatza", new PagedList());
        var add = Widgets.IconButton("bNuevo", MaterialIconKind.Plus, "bMas");
        // IconButton supplies the name and tip along with the "icon" class; swapping that for
        // "fab" changes the look only. IconButtonsAreNamed looks for either class, so the button
        // is still checked.
        add.Classes.Remove("icon");
        add.Classes.Add("fab");
        add.Styles.Add(Widgets.OwnStyles("FabStyles.axaml"));
        Grid.SetRow(pager, 1);
        // The button shares the pager's grid row and comes after it among the children, so it is
        // drawn on top of the pages.
        Grid.SetRow(add, 1);
        return new Grid
        {
            RowDefinitions = new RowDefinitions("Auto,*"),
            Children = { new TopBar { Title = "Agenda", SideText = "Maite" }, pager, add },
        };
    }

    /// <summary>
    /// Hands the subject box back so that the test can check by reference that focus landed on it.
    /// </summary>
    private static Control Form(out TextBox subject)
    {
        subject = new TextBox { Name = "txtAsunto", Text = "Farola apagada" };
        // Shows a required choice left empty: a blank text, the red border set directly on the
        // button, and the error line placed below it.
        var department = new Button
        {
            Name = "bDepartamento",
            Classes = { "field" },
            BorderBrush = new SolidColorBrush(Color.Parse("#B3261E")),
            Content = new Grid
            {
                ColumnDefinitions = new ColumnDefinitions("*,Auto"),
                Children = { new TextBlock(), new MaterialIcon { Kind = MaterialIconKind.ChevronDown, Width = 20, Height = 20, [Grid.ColumnProperty] = 1 } },
            },
        };
        // The bar and the send button take their own height and the scrolled fields get the rest,
        // so the button stays in view however long the form grows.
        return new Grid
        {
            RowDefinitions = new RowDefinitions("Auto,*,Auto"),
            Children =
            {
                new TopBar { Title = "Nueva incidencia", SideText = "Maite" },
                new ScrollViewer
                {
                    [Grid.RowProperty] = 1,
                    Content = new StackPanel
                    {
                        Margin = new Thickness(16),
                        Spacing = 6,
                        Children =
                        {
                            new TextBlock { Text = "Asunto", Classes = { "label" } }, subject,
                            new TextBlock { Text = "Descripción", Classes = { "label" }, Margin = new Thickness(0, 8, 0, 0) },
                            new TextBox { Classes = { "multiline" }, Text = "Lleva tres noches sin luz, junto al paso de cebra de la escuela." },
                            new TextBlock { Text = "Departamento", Classes = { "label" }, Margin = new Thickness(0, 8, 0, 0) }, department,
                            new TextBlock { Text = "Elige un departamento", Classes = { "error" } },
                            new TextBlock { Text = "Hora", Classes = { "label" }, Margin = new Thickness(0, 8, 0, 0) },
                            new TimeField { Time = new TimeSpan(19, 30, 0) },
                            new Border
                            {
                                Classes = { "row" },
                                Styles = { Widgets.OwnStyles("RowStyles.axaml") },
                                Margin = new Thickness(0, 12, 0, 0),
                                Child = new RichLabel { Markup = "Más información en <link=\"https://arkenza.eus\">arkenza.eus</link> o en el <b>943 000 000</b>.", VerticalAlignment = VerticalAlignment.Center },
                            },
                        },
                    },
                },
                new Button { Name = "bEnviar", Content = "Enviar", Classes = { "primary" }, HorizontalAlignment = HorizontalAlignment.Stretch, Margin = new Thickness(16), [Grid.RowProperty] = 2 },
            },
        };
    }

    [AvaloniaFact]
    public void Screens_built_from_the_theme_look_right_and_name_every_icon_button()
    {
        var agenda = Agenda();
        var window = UiHarness.Show(agenda);
        UiHarness.Save(window, "theme-agenda");
        // Runs after the window is shown, since buttons created by templates join the visual tree
        // only then.
        IconButtonsAreNamed(agenda);

        var form = Form(out var subject);
        // Replaces the agenda in the same window, so the focus walk below starts on a fresh form.
        window.Content = form;
        UiHarness.Language("1");
        window.Key(Key.Tab); // the back arrow first
        Assert.Equal("bAtras", (window.FocusManager!.GetFocusedElement() as Control)?.Name);
        window.Key(Key.Tab);
        // The second Tab must go from the back arrow straight to the first field, with no other
        // stop between them.
        Assert.Same(subject, window.FocusManager.GetFocusedElement());
        UiHarness.Save(window, "theme-form");
        window.FocusManager.GetFocusedElement();
        // Focusing with the Tab method counts as keyboard focus, which brings out the
        // focus-visible look; plain Focus() would leave it out of the picture.
        form.Find<Button>("bEnviar").Focus(NavigationMethod.Tab);
        UiHarness.Save(window, "theme-form-focus");

        IconButtonsAreNamed(form);
    }

    // The icons wear the app's theme: the icon set's template and sizing rules, none of its animated styles.
    [AvaloniaFact]
    public void Icons_keep_the_sets_template_and_sizes_without_its_animations()
    {
        // Five ways to ask for a look: explicit width and height, IconSize, font size, the "Fill"
        // class with a given size, and a spin animation.
        var sized = new MaterialIcon { Kind = MaterialIconKind.Bus, Width = 20, Height = 20 };
        var iconSize = new MaterialIcon { Kind = MaterialIconKind.Bus, IconSize = 40 };
        var byFont = new MaterialIcon { Kind = MaterialIconKind.Bus, FontSize = 30 };
        var fill = new MaterialIcon { Kind = MaterialIconKind.Bus, Classes = { "Fill" }, Width = 60, Height = 60 };
        var spinning = new MaterialIcon { Kind = MaterialIconKind.Bus, Animation = MaterialIconAnimation.Spin, Width = 24, Height = 24 };
        var panel = new StackPanel { Children = { sized, iconSize, byFont, fill, spinning } };
        // Showing the panel applies the templates and lays the icons out; before that there is no
        // Viewbox to find and the bounds are empty.
        UiHarness.Show(panel);

        // Avalonia looks up a control's theme under its type, so this finds the theme the icons
        // really wear.
        Assert.True(Application.Current!.TryFindResource(typeof(MaterialIcon), out var found));
        var theme = Assert.IsType<Avalonia.Styling.ControlTheme>(found);
        // Looks at the styles nested in the theme. The assert at the end checks the outcome on a
        // live icon as well.
        Assert.All(theme.Children.OfType<Avalonia.Styling.StyleBase>(), style => Assert.Empty(style.Animations));
        // Single also proves the template's shape: it throws when an icon has no such Viewbox, or
        // more than one.
        Viewbox Box(MaterialIcon icon) => icon.GetVisualDescendants().OfType<Viewbox>().Single(v => v.Name == "PART_IconViewbox");
        foreach (var icon in new[] { sized, iconSize, byFont, fill, spinning })
        {
            var path = Box(icon).GetVisualDescendants().OfType<Avalonia.Controls.Shapes.Path>().Single();
            // Compares references: the path must draw the icon's own geometry and take its very
            // Foreground brush, not equal copies.
            Assert.Same(icon.Drawing!.Geometry, path.Data);
            Assert.Same(icon.Foreground, path.Fill);
        }
        Assert.Equal(20, Box(sized).Bounds.Width);
        Assert.Equal(new Size(40, 40), Box(iconSize).Bounds.Size);
        // With neither size nor IconSize given, a font size of 30 makes a 30 by 30 icon.
        Assert.Equal(new Size(30, 30), Box(byFont).Bounds.Size);
        Assert.Equal(new Size(60, 60), Box(fill).Bounds.Size);
        // The icon asks to spin, yet without the animated styles nothing gives its box a
        // transform.
        Assert.Null(Box(spinning).RenderTransform);
    }

    private static void IconButtonsAreNamed(Control root)
    {
        var buttons = root.GetVisualDescendantsAndSelf().OfType<Button>().Where(b => b.Classes.Contains("icon") || b.Classes.Contains("fab")).ToList();
        // Without this, a screen where no button matched would pass the loop unchecked.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            // The button's Name is the failure message, so a failing run tells which button lacks
            // its accessible name.
            Assert.False(string.IsNullOrWhiteSpace(AutomationProperties.GetName(button)), button.Name);
            // The tip has to be text: any other object becomes null through the cast and fails
            // like a missing one.
            Assert.False(string.IsNullOrWhiteSpace(ToolTip.GetTip(button) as string), button.Name);
        }
    }
}
