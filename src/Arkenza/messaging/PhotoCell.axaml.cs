using Avalonia.Controls;
using Avalonia.Media.Imaging;

namespace Arkenza.Messaging;

/// <summary>A photo of the report form (with its remove button) or of a report's detail (a press enlarges it).</summary>
public sealed partial class PhotoCell : UserControl
{
    public PhotoCell()
    {
        InitializeComponent();
        // The picture's source is not a bindable property: each cell's model hands it over.
        DataContextChanged += (_, _) => imagen.Loader = (DataContext as PhotoCellModel)?.Loader;
    }

    public Bitmap? Picture => imagen.Picture;

    public Task Loading => imagen.Loading;
}
