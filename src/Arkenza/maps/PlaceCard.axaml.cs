using Arkenza.Ui;
using Avalonia.Automation;
using Avalonia.Controls;

namespace Arkenza.Maps;

/// <summary>The summary card over a tapped marker. It belongs to one place; its photo loads once.</summary>
public sealed partial class PlaceCard : UserControl
{
    private readonly CancellationTokenSource cancel = new();

    public PlaceCard()
    {
        InitializeComponent();
        Place = new ItemSitio();
    }

    public PlaceCard(ItemSitio place, PlacePhotos photos) : this()
    {
        Place = place;
        AutomationProperties.SetAutomationId(bResumenSitio, "bResumenSitio-" + place.codigo);
        AutomationProperties.SetName(bResumenSitio, place.nombre);
        CardName.Text = PlaceRules.DecodeDescription(place.nombre).Trim();
        CardAddress.Text = PlaceRules.DecodeDescription(place.direccion).Trim();
        CardPicture.Source = PlacePhotos.Default();
        bResumenSitio.Click += (_, _) => Opened?.Invoke(Place);
        LoadPhoto(photos).Forget();
    }

    public ItemSitio Place { get; }

    public event Action<ItemSitio>? Opened;

    /// <summary>The card is gone: a photo still on its way is dropped.</summary>
    public void Close() => cancel.Cancel();

    private async Task LoadPhoto(PlacePhotos photos)
    {
        try
        {
            var (picture, _) = await photos.Load(Place.foto, PlaceRowModel.PictureWidth, PlaceRowModel.PictureHeight, cancel.Token);
            if (!cancel.IsCancellationRequested) CardPicture.Source = picture;
        }
        catch (OperationCanceledException)
        {
            // Closed before the photo came.
        }
    }
}
