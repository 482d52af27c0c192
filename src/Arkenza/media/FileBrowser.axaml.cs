/*
 * Walks the user's folders and hands one chosen video back through a task. Pick opens a session
 * and lists its start folder; typed paths, folder rows and the up button run ListCommand, and a
 * new folder is listed again once made. Go does the listing: it reads the disk on a worker thread,
 * then updates Folder, Entries and the rows together. A file row or Cancel ends the session in
 * Finish, which completes the task.
 */
using Arkenza.Ui;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Layout;
using CommunityToolkit.Mvvm.Input;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Media;

/// <summary>
/// A small browser of the user's folders for picking one video: folders and video files only, hidden ones left
/// out; a typed path goes there on Enter; a new folder can be made. Nothing in the folders is changed otherwise.
/// </summary>
public sealed partial class FileBrowser : UserControl
{
    /// <summary>
    /// The answer the current caller awaits, null while nobody is picking. It is completed before
    /// or just after it leaves this field, so no caller is left waiting.
    /// </summary>
    private TaskCompletionSource<string?>? picking;
    private readonly LatestLoad listing = new();

    public FileBrowser()
    {
        InitializeComponent();
        // ExecuteAsync doesn't check whether a run is already going, so two listings can overlap;
        // the ticket taken in Go decides which one may show.
        ListCommand = new AsyncRelayCommand<string>(path => Go(path!));
        MakeFolderCommand = new AsyncRelayCommand<string>(name => MakeFolder(name!));
        inputRuta.Submitted += path => ListCommand.ExecuteAsync(path).Forget();
        inputRuta.Refused += Warn;
        inputCarpeta.Submitted += name => MakeFolderCommand.ExecuteAsync(name).Forget();
        inputCarpeta.Refused += Warn;
    }

    /// <summary>The folder shown.</summary>
    public string Folder { get; private set; } = "";

    /// <summary>The entries shown: folders first, then videos, each by name.</summary>
    public IReadOnlyList<string> Entries { get; private set; } = [];

    /// <summary>
    /// The label keeps its old text when hidden, so its visibility decides whether a warning
    /// stands.
    /// </summary>
    public string? Warning => lblAviso.IsVisible ? lblAviso.Text : null;

    /// <summary>Lists a folder; the newest listing wins. Whoever waits for the browser awaits its last run.</summary>
    public IAsyncRelayCommand<string> ListCommand { get; }

    /// <summary>Makes a folder in the one shown, then lists it again.</summary>
    public IAsyncRelayCommand<string> MakeFolderCommand { get; }

    /// <summary>Opens at <paramref name="folder"/>; completes with the file picked, or null when closed without one.</summary>
    public Task<string?> Pick(string folder, string idioma)
    {
        // A caller still waiting from an earlier Pick gets null, as if the browser had been
        // closed.
        picking?.TrySetResult(null);
        picking = new TaskCompletionSource<string?>();
        inputRuta.Idioma = inputCarpeta.Idioma = idioma;
        inputCarpeta.IsVisible = false;
        ListCommand.ExecuteAsync(folder).Forget();
        return picking.Task;
    }

    /// <summary>Closes without a choice.</summary>
    public void Cancel() => Finish(null);

    private void Finish(string? path)
    {
        // A read still on its way must not change the view after closing.
        listing.Cancel();
        var done = picking;
        // Cleared before completing, because the awaiting code can run inside TrySetResult; if it
        // calls Pick at once, its new source must not be wiped here.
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
        // Taken before the read, so that a listing started meanwhile makes this one stale.
        var mine = listing.Start();
        var target = path.Trim();
        var read = await Task.Run(() => Read(target));
        if (!mine.IsCurrent) return;
        // Null means unreadable and leaves the shown folder in place; an empty list is a valid
        // folder and shows the empty label.
        if (read is null)
        {
            Warn(Resource(Directory.Exists(target) ? "lblCarpetaIlegible" : "lblCarpetaNoExiste"));
            // Puts the last listed folder back over the path that failed.
            inputRuta.SetText(Folder);
            return;
        }
        lblAviso.IsVisible = false;
        // Makes the path absolute and resolves dots: "/home/a/../b" is kept as "/home/b".
        Folder = Path.GetFullPath(target);
        inputRuta.SetText(Folder);
        Entries = [.. read.Select(e => e.Name)];
        listaArchivos.ItemsSource = read.Select(Row).ToList();
        lblCarpetaVacia.IsVisible = read.Count == 0;
        bCarpetaArriba.IsEnabled = Directory.GetParent(Folder) is not null;
    }

    private sealed record Entry(string Name, string Path, bool IsFolder);

    // Folders and the offered video files, hidden ones left out; null when the folder cannot be read.
    private static List<Entry>? Read(string folder)
    {
        try
        {
            var info = new DirectoryInfo(folder);
            if (!info.Exists) return null;
            var visible = info.EnumerateFileSystemInfos()
                .Where(i => !i.Name.StartsWith('.') && !i.Attributes.HasFlag(FileAttributes.Hidden)).ToList();
            // Folders "Zeta" and "alfa" with a video "b" come out as alfa, Zeta, b: case is
            // ignored, but folders stay ahead.
            return
            [
                .. visible.OfType<DirectoryInfo>().OrderBy(d => d.Name, StringComparer.CurrentCultureIgnoreCase).Select(d => new Entry(d.Name, d.FullName, true)),
                .. visible.OfType<FileInfo>().Where(f => MediaRules.IsVideoFile(f.Name)).OrderBy(f => f.Name, StringComparer.CurrentCultureIgnoreCase).Select(f => new Entry(f.Name, f.FullName, false)),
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
                        Kind = entry.IsFolder ? MaterialIconKind.FolderOutline : MaterialIconKind.FilmstripBox,
                        Width = 24, Height = 24, Margin = new Avalonia.Thickness(0, 0, 12, 0),
                        [DockPanel.DockProperty] = Dock.Left,
                    },
                    new TextBlock { Text = entry.Name, VerticalAlignment = VerticalAlignment.Center, TextTrimming = Avalonia.Media.TextTrimming.CharacterEllipsis },
                },
            },
        };
        AutomationProperties.SetAutomationId(button, (entry.IsFolder ? "bCarpeta-" : "bArchivo-") + entry.Name);
        AutomationProperties.SetName(button, entry.Name);
        // The row holds its entry's full path, so a click doesn't depend on Folder.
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
        // Shown first, since a hidden control can't take the focus.
        inputCarpeta.IsVisible = true;
        inputCarpeta.SetText("");
        inputCarpeta.Focus();
    }

    private async Task MakeFolder(string name)
    {
        var path = Path.Combine(Folder, name.Trim());
        // A blank name never reaches the disk and ends in the same warning as a failed creation.
        var made = name.Trim().Length > 0 && await Task.Run(() =>
        {
            try
            {
                // Succeeds too when the folder already exists; a file of that name throws and
                // gives false.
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
        // Awaited here, so MakeFolderCommand's run ends only after the new listing.
        await Go(Folder);
    }

    private void OnCancel(object? sender, RoutedEventArgs e) => Cancel();

    private string Resource(string key) => Ui.Widgets.Resource(this, key);
}
