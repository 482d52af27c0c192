using System.Collections.ObjectModel;
using System.Globalization;
using Arkenza.Wire;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Media;

/// <summary>
/// The submission form's state: up to five photos and videos, a message and a recipient, with the marks of what is
/// missing. A send that fails keeps everything; one that succeeds empties the form.
/// </summary>
public sealed partial class SubmitModel(MediaContext? ctx) : ObservableObject
{
    public ObservableCollection<ItemCellData> Items { get; } = [];

    /// <summary>Asks the screen for a video file; the path chosen, or null when none was.</summary>
    public Func<Task<string?>>? PickVideo { get; set; }

    /// <summary>A mail went; the form is open again, empty.</summary>
    public event Action? Sent;

    /// <summary>The form was emptied: the view scrolls back to its top.</summary>
    public event Action? Reset;

    [ObservableProperty]
    public partial string Message { get; set; } = "";

    /// <summary>-1 none, 0 the town hall, k the k-th subscribed agent.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(RecipientName), nameof(HasRecipient))]
    public partial int Recipient { get; private set; } = -1;

    public bool HasRecipient => Recipient >= 0 && Recipient < Recipients.Count;

    public string RecipientName => HasRecipient ? Recipients[Recipient] : "";

    [ObservableProperty]
    public partial bool MessageMissing { get; private set; }

    [ObservableProperty]
    public partial bool RecipientMissing { get; private set; }

    [ObservableProperty]
    public partial bool HasItems { get; private set; }

    private IReadOnlyList<string> Recipients => ctx is null ? [] : MediaRules.Recipients(ctx.User);

    /// <summary>Empties the form, with no recipient chosen; <paramref name="keepMessage"/> leaves the typed text.</summary>
    public void Clear(bool keepMessage = false)
    {
        Items.Clear();
        HasItems = false;
        if (!keepMessage) Message = "";
        Recipient = -1;
        MessageMissing = RecipientMissing = false;
        Reset?.Invoke();
    }

    private void ChooseRecipient(int choice)
    {
        Recipient = choice;
        if (HasRecipient) RecipientMissing = false;
    }

    [RelayCommand]
    private async Task PickRecipient()
    {
        if (ctx is null) return;
        var choice = await ctx.Hub.Choose(ctx.Hub.Texts["lblReceptor"], Recipients);
        if (choice is { } k) ChooseRecipient(k);
    }

    [RelayCommand]
    private async Task Camera()
    {
        // Without the permission the press only asks for it; the user presses again once granted.
        if (ctx is null || !await ctx.Permissions.Request("android.permission.CAMERA")) return;
        await AddPhoto(camera: true);
    }

    [RelayCommand]
    private Task Gallery() => AddPhoto(camera: false);

    // The pickers open whatever the count; what they bring beyond the fifth item is left out, and the limit told.
    private async Task AddPhoto(bool camera)
    {
        if (ctx is null) return;
        var path = await ctx.Pickers.PickImage(camera);
        if (path is null || Full() || !MediaRules.MayAddPhoto(path, Items.Count)) return;
        await AddPhotoFile(path);
    }

    /// <summary>Adds a photo once it was read and decoded; a file that is not a picture adds nothing.</summary>
    public async Task AddPhotoFile(string path)
    {
        if (ctx is null || !MediaRules.MayAddPhoto(path, Items.Count)) return;
        var thumbnail = await Task.Run(() =>
        {
            try { return PictureCache.Decode(File.ReadAllBytes(path), 360); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
        });
        if (thumbnail is null)
        {
            ctx.Hub.Notice(ctx.Hub.Texts["lblFotoNoLeida"]);
            return;
        }
        if (Items.Count >= MediaRules.MaxItems) return;
        Add(new ItemCellData(new MediaItem(path, IsVideo: false), thumbnail, Items.Count));
    }

    [RelayCommand]
    private async Task Video()
    {
        if (ctx is null || PickVideo is null) return;
        if (await PickVideo() is { } path && !Full()) AddVideoFile(path);
    }

    public void AddVideoFile(string path)
    {
        if (Items.Count >= MediaRules.MaxItems || !MediaRules.IsVideoFile(path)) return;
        Add(new ItemCellData(new MediaItem(path, IsVideo: true), null, Items.Count));
    }

    private bool Full()
    {
        if (Items.Count < MediaRules.MaxItems) return false;
        ctx?.Hub.Notice(ctx.Hub.Texts["lblLimiteElementos"]);
        return true;
    }

    private void Add(ItemCellData cell)
    {
        Items.Add(cell);
        HasItems = true;
    }

    public void Remove(ItemCellData cell)
    {
        var at = Items.IndexOf(cell);
        if (at < 0) return;
        Items.RemoveAt(at);
        // A remove button carries its cell's position: the cells after the removed one move up by one.
        for (var i = at; i < Items.Count; i++) Items[i] = Items[i] with { Position = i };
        HasItems = Items.Count > 0;
    }

    [RelayCommand]
    private async Task Send()
    {
        if (ctx is null) return;
        var message = Message;
        // A message of blanks passes, as it always has; no item is required.
        MessageMissing = message.Length == 0;
        RecipientMissing = Recipient == -1;
        if (MessageMissing || RecipientMissing)
        {
            ctx.Hub.Notice(ctx.Hub.Texts["lblFormularioIncompleto"]);
            return;
        }
        var mail = MediaRules.Mail(ctx.User, Recipient, message, Items.Select(i => i.Item));
        var outcome = await ctx.Hub.WhileWaiting(ctx.Mail.Send(MediaRules.Account(ctx.User), mail));
        if (outcome == MailFailure.None)
        {
            Clear();
            Sent?.Invoke();
            return;
        }
        // Nothing went: the message, the items and the recipient stay for another try.
        ctx.Hub.Notice(ctx.Hub.Texts[outcome == MailFailure.File ? "lblArchivoIlegible" : "lblEnvioFallido"]);
    }

    /// <summary>The recipient as the mail's rules name it: "-1" none, "0" the town hall, "k" the k-th agent.</summary>
    public string RecipientCode => Recipient.ToString(CultureInfo.InvariantCulture);
}
