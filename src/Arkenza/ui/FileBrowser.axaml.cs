using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Layout;
using CommunityToolkit.Mvvm.Input;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>What a browser offers: its captions, the files it lists and the mark of their rows.</summary>
/// <param name="TitleKey">The caption over the browser.</param>
/// <param name="TypesKey">The caption that names the types listed; none when null.</param>
/// <param name="EmptyKey">The caption of a folder with no such file.</param>
/// <param name="Extensions">The endings of the files listed, with their dot, in any case.</param>
public sealed record BrowseFor(string TitleKey, string? TypesKey, string EmptyKey, IReadOnlyList<string> Extensions, MaterialIconKind Icon)
{
    /// <summary>The photos the app reads: JPEG and PNG.</summary>
    public static BrowseFor Photos { get; } = new("lblElegirFotoArchivo", "lblTiposFoto", "lblCarpetaSinFotos", [".jpg", ".jpeg", ".png"], MaterialIconKind.ImageOutline);

    public bool Lists(string name) => Extensions.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// The app's own browser of the user's folders for picking one file: folders and the offered files only, hidden
/// ones left out, each with the day it last changed in the order of the session's language; a typed path goes
/// there on Enter; a new folder can be made. Nothing in the folders is changed otherwise.
/// </summary>
public sealed partial class FileBrowser : UserControl
{
    private TaskCompletionSource<string?>? picking;
    private readonly LatestLoad listing = new();
    private string idioma = "1";

    public FileBrowser()
    {
        InitializeComponent();
        ListCommand = new AsyncRelayCommand<string>(path => Go(path!));
        MakeFolderCommand = new AsyncRelayCommand<string>(name => MakeFolder(name!));
        inputRuta.Submitted += path => ListCommand.ExecuteAsync(path).Forget();
        inputRuta.Refused += Warn;
        inputCarpeta.Submitted += name => MakeFolderCommand.ExecuteAsync(name).Forget();
        inputCarpeta.Refused += Warn;
        Offers = BrowseFor.Photos;
    }

    /// <summary>What the browser lists and how its header reads; photos unless set.</summary>
    public BrowseFor Offers
    {
        get;
        set
        {
            field = value;
            lblExplorador.Caption(TextBlock.TextProperty, value.TitleKey);
            lblTipos.IsVisible = value.TypesKey is not null;
            if (value.TypesKey is { } types) lblTipos.Caption(TextBlock.TextProperty, types);
            lblCarpetaVacia.Caption(TextBlock.TextProperty, value.EmptyKey);
        }
    } = null!;

    /// <summary>The folder shown.</summary>
    public string Folder { get; private set; } = "";

    /// <summary>The entries shown: folders first, then the offered files, each by name.</summary>
    public IReadOnlyList<string> Entries { get; private set; } = [];

    public string? Warning => lblAviso.IsVisible ? lblAviso.Text : null;

    /// <summary>Lists a folder; the newest listing wins. Whoever waits for the browser awaits its last run.</summary>
    public IAsyncRelayCommand<string> ListCommand { get; }

    /// <summary>Makes a folder in the one shown, then lists it again.</summary>
    public IAsyncRelayCommand<string> MakeFolderCommand { get; }

    /// <summary>
    /// Opens at <paramref name="folder"/> in the language <paramref name="idioma"/> ("1" Spanish); completes with
    /// the file picked, or null when closed without one.
    /// </summary>
    public Task<string?> Pick(string folder, string idioma)
    {
        picking?.TrySetResult(null);
        picking = new TaskCompletionSource<string?>();
        this.idioma = idioma;
        inputRuta.Idioma = inputCarpeta.Idioma = idioma;
        inputCarpeta.IsVisible = false;
        ListCommand.ExecuteAsync(folder).Forget();
        return picking.Task;
    }

    /// <summary>Closes without a choice.</summary>
    public void Cancel() => Finish(null);

    private void Finish(string? path)
    {
        listing.Cancel();
        var done = picking;
        picking = null;
        done?.TrySetResult(path);
    }

    private void Warn(string text)
    {
        lblAviso.Text = text;
        lblAviso.IsVisible = true;
    }

    private async Task Go(string path)
    {
        var mine = listing.Start();
        var target = path.Trim();
        var offers = Offers;
        var read = await Task.Run(() => Read(target, offers));
        if (!mine.IsCurrent) return;
        if (read is null)
        {
            Warn(Resource(Directory.Exists(target) ? "lblCarpetaIlegible" : "lblCarpetaNoExiste"));
            inputRuta.SetText(Folder);
            return;
        }
        lblAviso.IsVisible = false;
        Folder = Path.GetFullPath(target);
        inputRuta.SetText(Folder);
        Entries = [.. read.Select(e => e.Name)];
        listaArchivos.ItemsSource = read.Select(Row).ToList();
        lblCarpetaVacia.IsVisible = read.Count == 0;
        bCarpetaArriba.IsEnabled = Directory.GetParent(Folder) is not null;
    }

    private sealed record Entry(string Name, string Path, bool IsFolder, DateTime Changed);

    // Folders and the offered files, hidden ones left out; null when the folder cannot be read.
    private static List<Entry>? Read(string folder, BrowseFor offers)
    {
        try
        {
            var info = new DirectoryInfo(folder);
            if (!info.Exists) return null;
            var visible = info.EnumerateFileSystemInfos()
                .Where(i => !i.Name.StartsWith('.') && !i.Attributes.HasFlag(FileAttributes.Hidden)).ToList();
            return
            [
                .. visible.OfType<DirectoryInfo>().OrderBy(d => d.Name, StringComparer.CurrentCultureIgnoreCase).Select(d => new Entry(d.Name, d.FullName, true, d.LastWriteTime)),
                .. visible.OfType<FileInfo>().Where(f => offers.Lists(f.Name)).OrderBy(f => f.Name, StringComparer.CurrentCultureIgnoreCase).Select(f => new Entry(f.Name, f.FullName, false, f.LastWriteTime)),
            ];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            return null;
        }
    }

    private Control Row(Entry entry)
    {
        var button = new Button
        {
            Classes = { "flat" },
            HorizontalAlignment = HorizontalAlignment.Stretch,
            HorizontalContentAlignment = HorizontalAlignment.Stretch,
            Padding = new Avalonia.Thickness(12, 10),
            Content = new DockPanel
            {
                Children =
                {
                    new MaterialIcon
                    {
                        Kind = entry.IsFolder ? MaterialIconKind.FolderOutline : Offers.Icon,
                        Width = 24, Height = 24, Margin = new Avalonia.Thickness(0, 0, 12, 0),
                        [DockPanel.DockProperty] = Dock.Left,
                    }.Also(i => i.Bind(ForegroundProperty, i.GetResourceObservable("Primary"))),
                    new StackPanel
                    {
                        Spacing = 2,
                        VerticalAlignment = VerticalAlignment.Center,
                        Children =
                        {
                            new TextBlock { Text = entry.Name, TextTrimming = Avalonia.Media.TextTrimming.CharacterEllipsis },
                            new TextBlock { Text = Dates.cambiarFechaIdioma2(entry.Changed, idioma), Classes = { "secondary" }, FontSize = 13 },
                        },
                    },
                },
            },
        };
        AutomationProperties.SetAutomationId(button, (entry.IsFolder ? "bCarpeta-" : "bArchivo-") + entry.Name);
        AutomationProperties.SetName(button, entry.Name);
        button.Click += (_, _) =>
        {
            if (entry.IsFolder) ListCommand.ExecuteAsync(entry.Path).Forget();
            else Finish(entry.Path);
        };
        return new Border { Classes = { "row" }, Padding = new Avalonia.Thickness(0), Child = button };
    }

    private void OnUp(object? sender, RoutedEventArgs e)
    {
        // Before the first listing there is no folder to go up from.
        if (Folder.Length > 0 && Directory.GetParent(Folder) is { } parent) ListCommand.ExecuteAsync(parent.FullName).Forget();
    }

    private void OnNewFolder(object? sender, RoutedEventArgs e)
    {
        inputCarpeta.IsVisible = true;
        inputCarpeta.SetText("");
        inputCarpeta.Focus();
    }

    private async Task MakeFolder(string name)
    {
        var path = Path.Combine(Folder, name.Trim());
        var made = name.Trim().Length > 0 && await Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
        });
        if (!made)
        {
            Warn(Resource("lblCarpetaNoCreada"));
            return;
        }
        inputCarpeta.IsVisible = false;
        await Go(Folder);
    }

    private void OnCancel(object? sender, RoutedEventArgs e) => Cancel();

    private string Resource(string key) => Widgets.Resource(this, key);
}
