using System.ComponentModel;
using System.Runtime.CompilerServices;
using Material.Icons;

namespace Arkenza.Messaging;

/// <summary>One row of the inbox or the sent box; the letter turns to read as soon as the row is opened.</summary>
public sealed class MessageRowModel(ItemMezua item, bool received, int index, string idioma, DateTimeOffset now) : INotifyPropertyChanged
{
    public ItemMezua Item { get; } = item;

    public bool Received { get; } = received;

    public string RowName { get; } = (received ? "bMezuaRecibido-" : "bMezuaEnviado-") + index;

    public string DeleteName { get; } = "bEliminar-" + item.codigo;

    public string Name { get; } = received ? MessagingRules.From(item) : MessagingRules.To(item);

    public string Subject { get; } = MessagingRules.Entities(item.asunto);

    public string Date { get; } = MessagingRules.Date(item.fecha, idioma, now);

    public bool Read
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            Changed();
            Changed(nameof(Icon));
            Changed(nameof(Weight));
        }
    } = !received || item.leido;

    /// <summary>A closed letter while unread, an open one once read; an answered arrow for sent rows.</summary>
    public MaterialIconKind Icon => !Received ? MaterialIconKind.EmailArrowRightOutline : Read ? MaterialIconKind.EmailOpenOutline : MaterialIconKind.Email;

    public Avalonia.Media.FontWeight Weight => Read ? Avalonia.Media.FontWeight.Normal : Avalonia.Media.FontWeight.Bold;

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>Shows and opens just what <paramref name="other"/> does, read or not alike.</summary>
    public bool SameAs(MessageRowModel other) =>
        Received == other.Received && RowName == other.RowName && Name == other.Name && Subject == other.Subject
        && Date == other.Date && Read == other.Read && Ui.KeptRows.SameFields(Item, other.Item);

    private void Changed([CallerMemberName] string? name = null) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
}
