namespace Arkenza.Media;

/// <summary>A video of a channel, large for the latest one; a press opens it outside the app.</summary>
public sealed partial class VideoRow : MediaTile
{
    public VideoRow() => InitializeComponent();
}
