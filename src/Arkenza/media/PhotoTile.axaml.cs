namespace Arkenza.Media;

/// <summary>A photo of the album view; a press opens it in the viewer.</summary>
public sealed partial class PhotoTile : MediaTile
{
    public PhotoTile()
    {
        InitializeComponent();
        DataContextChanged += (_, _) => Picture.Loader = (DataContext as PhotoTileData)?.Picture;
    }
}
