using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Media.Imaging;

namespace Arkenza.Messaging;

/// <summary>A photo of the report form (with its remove button) or of a report's detail (a press enlarges it).</summary>
public sealed partial class PhotoCell : UserControl
{
    public PhotoCell()
    {
        InitializeComponent();
        foto.Click += (_, _) => Pressed?.Invoke();
        bCerrarFoto.Click += (_, _) => Removed?.Invoke();
    }

    /// <summary>A cell named <paramref name="name"/>; with <paramref name="removeName"/> it offers its remove button.</summary>
    public PhotoCell(string name, Func<CancellationToken, Task<Bitmap?>> loader, string? removeName = null) : this()
    {
        AutomationProperties.SetAutomationId(foto, name);
        imagen.Loader = loader;
        if (removeName is null) return;
        bCerrarFoto.IsVisible = true;
        AutomationProperties.SetAutomationId(bCerrarFoto, removeName);
    }

    public event Action? Pressed;

    public event Action? Removed;

    public Bitmap? Picture => imagen.Picture;

    public Task Loading => imagen.Loading;
}
