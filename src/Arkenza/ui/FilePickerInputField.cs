using System.Text.RegularExpressions;
using Avalonia.Controls;
using Avalonia.Input;

namespace Arkenza.Ui;

/// <summary>What a text field of the file browser holds.</summary>
public enum FilePickerInputFieldType
{
    /// <summary>The path bar.</summary>
    Path = 0,
    /// <summary>The file name of a save dialog.</summary>
    FileName = 1,
    /// <summary>The name asked for a new folder.</summary>
    NewFolder = 2,
}

/// <summary>The checks and texts of the file browser's fields, as plain functions.</summary>
public static partial class FilePickerRules
{
    /// <summary>The characters the platform does not allow in a file name.</summary>
    public static IReadOnlyList<char> Invalid { get; } = System.IO.Path.GetInvalidFileNameChars();

    /// <summary>The characters of <see cref="Invalid"/> that can be seen, as the warnings list them.</summary>
    public static string Visible => new([.. Invalid.Where(c => !char.IsControl(c))]);

    /// <summary>A typed path is checked without its drive prefixes, against the file-name characters less the separators.</summary>
    public static bool IsValidInput(FilePickerInputFieldType type, string text, IReadOnlyList<char>? invalid = null)
    {
        invalid ??= Invalid;
        if (type == FilePickerInputFieldType.Path)
        {
            var rest = Drive().Replace(text, "");
            return !rest.Any(c => c is not ('/' or '\\') && invalid.Contains(c));
        }
        return !text.Any(invalid.Contains);
    }

    /// <summary>
    /// The warning for refused input. The path's is in Spanish for Spanish users, and in English otherwise, as the
    /// browser has always shown it; both list the characters that can be seen.
    /// </summary>
    public static string Warning(FilePickerInputFieldType type, string idioma, IReadOnlyList<char>? invalid = null)
    {
        var visible = new string([.. (invalid ?? Invalid).Where(c => !char.IsControl(c))]);
        return type == FilePickerInputFieldType.Path
            ? (idioma == "1" ? "La ruta no puede contener los siguientes caracteres: " : "Path cannot include the following characters: ") + visible.Replace("/", "", StringComparison.Ordinal)
            : "Input cannot include the following characters: " + visible;
    }

    /// <summary>The name a new folder is offered with, in the user's language.</summary>
    public static string NewFolderName(string idioma) => idioma == "1" ? "Nueva Carpeta" : "Karpeta berria";

    [GeneratedRegex("[a-zA-Z]:[/\\\\]")]
    private static partial Regex Drive();
}

/// <summary>
/// A text field of the file browser: it starts with its text selected so typing replaces it, submits on Enter
/// only, and hands on valid input or the warning for invalid input.
/// </summary>
public sealed class FilePickerInputField : TextBox
{
    protected override Type StyleKeyOverride => typeof(TextBox);

    public FilePickerInputFieldType Type { get; set; }

    /// <summary>The session language, for the new-folder name and the path warning.</summary>
    public string Idioma { get; set; } = "1";

    /// <summary>The text as last set; "New Folder" until then.</summary>
    public string DefaultText { get; private set; } = "New Folder";

    /// <summary>Valid input, submitted with Enter.</summary>
    public event Action<string>? Submitted;

    /// <summary>The warning to show for input that was refused.</summary>
    public event Action<string>? Refused;

    public bool IsTextDefault() => DefaultText == (Text ?? "");

    /// <summary>Sets the text (a new folder always gets its name in the user's language), selected whole.</summary>
    public void SetText(string text)
    {
        var value = Type == FilePickerInputFieldType.NewFolder ? FilePickerRules.NewFolderName(Idioma) : text;
        DefaultText = value;
        Text = value;
        // The caret ends at the end with the whole text selected, so that typing replaces it.
        SelectionStart = 0;
        SelectionEnd = value.Length;
    }

    public void Submit() => InternalOnSubmit(Text ?? "");

    protected override void OnKeyDown(KeyEventArgs e)
    {
        if (e.Key == Key.Enter)
        {
            e.Handled = true;
            Submit();
            return;
        }
        base.OnKeyDown(e);
    }

    private void InternalOnSubmit(string text)
    {
        if (!FilePickerRules.IsValidInput(Type, text)) Refused?.Invoke(FilePickerRules.Warning(Type, Idioma));
        else Submitted?.Invoke(text);
    }
}
