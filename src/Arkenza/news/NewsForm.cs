using System.Globalization;
using CommunityToolkit.Mvvm.ComponentModel;

namespace Arkenza.News;

/// <summary>
/// What the news editor holds, a new item or a stored one opened for editing. The editor's fields bind to it, so
/// what is typed is what a save sends.
/// </summary>
public sealed partial class NewsForm : ObservableObject
{
    /// <summary>The scope "everyone", as the form sends it.</summary>
    public const int Everyone = 2;

    public NewsForm()
    {
        Code = Date = TitleEs = TitleEu = DescriptionEs = DescriptionEu = LinkEs = LinkEu = "";
        CategoryName = GroupNames = ScheduledDate = ScheduledTime = NotifyDate = NotifyTime = StoredPhoto = "";
        Category = -1;
        Groups = [];
        Scope = 1;
        Published = true;
    }

    /// <summary>The stored item's code; "" for a new item.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Editing))]
    public partial string Code { get; set; }

    /// <summary>The item's date field ("dd-MM-yyyy" in Spanish, "yyyy-MM-dd" in Basque).</summary>
    [ObservableProperty] public partial string Date { get; set; }
    [ObservableProperty] public partial string TitleEs { get; set; }
    [ObservableProperty] public partial string TitleEu { get; set; }
    [ObservableProperty] public partial string DescriptionEs { get; set; }
    [ObservableProperty] public partial string DescriptionEu { get; set; }
    [ObservableProperty] public partial string LinkEs { get; set; }
    [ObservableProperty] public partial string LinkEu { get; set; }

    /// <summary>The chosen category code; -1 for none (a stored item may hold 0 for none, kept as it came).</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(HasCategory))]
    public partial int Category { get; set; }

    [ObservableProperty] public partial string CategoryName { get; set; }

    /// <summary>Codes of the chosen groups.</summary>
    [ObservableProperty] public partial List<string> Groups { get; set; }

    /// <summary>The chosen groups' names, each followed by ",".</summary>
    [ObservableProperty] public partial string GroupNames { get; set; }

    /// <summary>1: census residents (staff) or subscribers (agents); <see cref="Everyone"/>: everybody.</summary>
    [ObservableProperty] public partial int Scope { get; set; }

    [ObservableProperty] public partial bool Published { get; set; }
    [ObservableProperty] public partial bool Scheduled { get; set; }
    [ObservableProperty] public partial string ScheduledDate { get; set; }
    [ObservableProperty] public partial string ScheduledTime { get; set; }
    [ObservableProperty] public partial bool Notify { get; set; }
    [ObservableProperty] public partial string NotifyDate { get; set; }
    [ObservableProperty] public partial string NotifyTime { get; set; }

    /// <summary>The JPEG copy of a newly picked photo in the app's folder; null when none was picked.</summary>
    [ObservableProperty] public partial string? NewPhoto { get; set; }

    /// <summary>The stored item's picture file name; "" for none.</summary>
    [ObservableProperty] public partial string StoredPhoto { get; set; }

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
