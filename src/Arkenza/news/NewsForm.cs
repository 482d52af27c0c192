using System.Globalization;

namespace Arkenza.News;

/// <summary>What the news editor holds: a new item, or a stored one opened for editing.</summary>
public sealed class NewsForm
{
    /// <summary>The scope "everyone", as the form sends it.</summary>
    public const int Everyone = 2;

    /// <summary>The stored item's code; "" for a new item.</summary>
    public string Code = "";
    /// <summary>The item's date field ("dd-MM-yyyy" in Spanish, "yyyy-MM-dd" in Basque).</summary>
    public string Date = "";
    public string TitleEs = "", TitleEu = "";
    public string DescriptionEs = "", DescriptionEu = "";
    public string LinkEs = "", LinkEu = "";
    /// <summary>The chosen category code; -1 for none (a stored item may hold 0 for none, kept as it came).</summary>
    public int Category = -1;
    public string CategoryName = "";
    /// <summary>Codes of the chosen groups.</summary>
    public List<string> Groups = [];
    /// <summary>The chosen groups' names, each followed by ",".</summary>
    public string GroupNames = "";
    /// <summary>1: census residents (staff) or subscribers (agents); <see cref="Everyone"/>: everybody.</summary>
    public int Scope = 1;
    public bool Published = true;
    public bool Scheduled;
    public string ScheduledDate = "", ScheduledTime = "";
    public bool Notify;
    public string NotifyDate = "", NotifyTime = "";
    /// <summary>The JPEG copy of a newly picked photo in the app's folder; null when none was picked.</summary>
    public string? NewPhoto;
    /// <summary>The stored item's picture file name; "" for none.</summary>
    public string StoredPhoto = "";

    public bool Editing => Code.Length > 0;

    /// <summary>A category is chosen: a stored item's 0, like -1, means none.</summary>
    public bool HasCategory => Category is not (0 or -1);

    /// <summary>The form as the editor opens for a new item.</summary>
    public static NewsForm New(string idioma, DateTime now) => new()
    {
        Date = NewsRules.DateField(now.Date, idioma),
        ScheduledTime = now.ToString("HH:mm", CultureInfo.InvariantCulture),
        NotifyTime = now.ToString("HH:mm", CultureInfo.InvariantCulture),
    };
}
