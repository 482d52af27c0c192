using System.ComponentModel;
using Avalonia.Media.Imaging;

namespace Arkenza.Maps;

/// <summary>A row of the places or routes list: the place, and its picture once it has arrived.</summary>
public sealed class PlaceRowModel(ItemSitio place) : INotifyPropertyChanged
{
    private Bitmap? picture;

    public event PropertyChangedEventHandler? PropertyChanged;

    public ItemSitio Place { get; } = place;

    public string Nombre { get; } = PlaceRules.DecodeDescription(place.nombre).Trim();

    public string Direccion { get; } = PlaceRules.DecodeDescription(place.direccion).Trim();

    /// <summary>The row's button name, as the backend's apps have always named it.</summary>
    public string RowName => "SitioItem-" + Place.codigo;

    public Bitmap? Picture
    {
        get => picture;
        set
        {
            picture = value;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Picture)));
        }
    }
}
