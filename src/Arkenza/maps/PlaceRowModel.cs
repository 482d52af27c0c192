using System.Collections.ObjectModel;
using System.ComponentModel;
using Arkenza.Ui;
using Avalonia.Media.Imaging;

namespace Arkenza.Maps;

/// <summary>A row of the places or routes list: the place, and its picture once it has arrived.</summary>
public sealed class PlaceRowModel(ItemSitio place) : INotifyPropertyChanged
{
    /// <summary>
    /// The frame a row's photo is decoded for: the row shows it filling 96 by 72, and twice that keeps it sharp on a
    /// dense screen. A map card's smaller frame takes the same.
    /// </summary>
    public const int PictureWidth = 192, PictureHeight = 144;

    private Bitmap? picture;

    public event PropertyChangedEventHandler? PropertyChanged;

    public ItemSitio Place { get; } = place;

    public string Nombre { get; } = PlaceRules.DecodeDescription(place.nombre).Trim();

    public string Direccion { get; } = PlaceRules.DecodeDescription(place.direccion).Trim();

    /// <summary>The row's button name, as the backend's apps have always named it.</summary>
    public string RowName => "SitioItem-" + Place.codigo;

    /// <summary>
    /// Makes <paramref name="rows"/> show <paramref name="places"/>: a row whose place is the very one at its position
    /// stays as drawn, with its picture; the others are made anew. Gives the rows made and whether any row went.
    /// </summary>
    public static (List<PlaceRowModel> Made, bool Changed) Follow(ObservableCollection<PlaceRowModel> rows, IReadOnlyList<ItemSitio> places)
    {
        var changed = rows.Count > places.Count;
        while (rows.Count > places.Count) rows.RemoveAt(rows.Count - 1);
        var made = new List<PlaceRowModel>();
        for (var i = 0; i < places.Count; i++)
        {
            if (i < rows.Count && ReferenceEquals(rows[i].Place, places[i])) continue;
            var row = new PlaceRowModel(places[i]);
            if (i < rows.Count)
            {
                rows[i] = row;
                changed = true;
            }
            else rows.Add(row);
            made.Add(row);
        }
        return (made, changed);
    }

    public Bitmap? Picture
    {
        get => picture;
        private set
        {
            picture = value;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Picture)));
        }
    }

    /// <summary>
    /// The photo has yet to come: none is shown, or the default stands in for one that could not be had (a failed
    /// download stores nothing, so asking again may bring it). A place with no photo to ask for never waits.
    /// </summary>
    public bool PhotoToLoad => Picture is null || (!own && PlaceRules.PhotoAskable(Place.foto));

    private bool own;

    /// <summary>Gives each of <paramref name="rows"/> its photo, one after another, while <paramref name="mine"/> is current.</summary>
    public static async Task LoadPictures(IEnumerable<PlaceRowModel> rows, PlacePhotos photos, LatestLoad.Ticket mine)
    {
        foreach (var row in rows)
        {
            try
            {
                var (shown, own) = await photos.Load(row.Place.foto, PictureWidth, PictureHeight, mine.Token);
                if (!mine.IsCurrent) return;
                row.own = own;
                row.Picture = shown;
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
