namespace Arkenza.Media;

/// <summary>An album of a gallery tab: its cover and title; a press opens it.</summary>
public sealed partial class AlbumTile : MediaTile
{
    public AlbumTile()
    {
        InitializeComponent();
        DataContextChanged += (_, _) => Cover.Loader = (DataContext as AlbumTileData)?.Cover;
    }
}
