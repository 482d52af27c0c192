using System.Collections.ObjectModel;
using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Material.Icons;
using Microsoft.Extensions.Logging;

namespace Arkenza.Shell;

/// <summary>
/// What the hub shows: which home (resident or tourist), its bubbles and rings, the side menu, the featured links,
/// the push banner and the shared agent filter. The hub's view binds to it; the feature screens stay the view's.
/// </summary>
public sealed partial class HomeModel : ObservableObject
{
    private readonly UserData user;
    private readonly ShellApi? api;
    private readonly PictureCache? pictures;
    private readonly ILogger log;
    private readonly Action<string> pressed;
    private readonly Action<string> notice;
    private readonly Func<string, string> text;
    private readonly Action<string> openLink;
    private readonly HashSet<int> places = [];
    private readonly LatestLoad filterLoad = new();

    /// <param name="pressed">A bubble, ring bubble or side entry was pressed: the hub's dispatcher by button name.</param>
    /// <param name="notice">Tells the user something went wrong, as the hub's notice.</param>
    /// <param name="text">A caption of the session's language, looked up now.</param>
    /// <param name="openLink">Opens an address outside the app.</param>
    public HomeModel(UserData user, ShellApi? api, PictureCache? pictures, ILogger log, Action<string> pressed, Action<string> notice,
        Func<string, string> text, Action<string> openLink)
    {
        this.openLink = openLink;
        this.user = user;
        this.api = api;
        this.pictures = pictures;
        this.log = log;
        this.pressed = pressed;
        this.notice = notice;
        this.text = text;
        // Browsing another town, the banner names that town, not the app's own.
        Town = user.nombrePuebloVisitado.Length > 0 ? user.nombrePuebloVisitado : user.nombrePueblo;
        UserName = user.nombre;
        // The configured colour is read as the backend writes colours: red, green, blue, then an optional alpha.
        var label = Colours.HexToColor(user.colorLetrasMenuPrincipal) is { } c ? new SolidColorBrush(c) : null;
        foreach (var button in HomeLayout.Citizen) CitizenBubbles.Add(new BubbleModel(HomeLayout.Spec(button), pressed) { LabelBrush = label });
        Plan = HomeRules.Plan(user, places);
        ApplyPlan();
    }

    /// <summary>What the homes show now; made again when the place categories arrive.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(CitizenHomeShown), nameof(TouristHomeShown))]
    public partial HomePlan Plan { get; private set; }

    /// <summary>A feature screen covers the homes.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(CitizenHomeShown), nameof(TouristHomeShown), nameof(AtHome))]
    public partial bool ScreenOpen { get; set; }

    public bool AtHome => !ScreenOpen;

    /// <summary>The registration prompt stands where the home was: the home is hidden under it.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(CitizenHomeShown), nameof(TouristHomeShown))]
    public partial bool HomeCovered { get; set; }

    /// <summary>The screen on show draws its own top bar, so the hub's is hidden.</summary>
    [ObservableProperty]
    public partial bool ScreenHasOwnBar { get; set; }

    public bool CitizenHomeShown => !Plan.Tourist && !ScreenOpen && !HomeCovered;

    public bool TouristHomeShown => Plan.Tourist && !ScreenOpen && !HomeCovered;

    /// <summary>The town named on the homes' banner.</summary>
    public string Town { get; }

    /// <summary>The app's own town, at the head of the side menu.</summary>
    public string HomeTown => user.nombrePueblo;

    /// <summary>Who is signed in; the guest's name is the tourist text of the language, so it follows a change.</summary>
    [ObservableProperty]
    public partial string UserName { get; private set; }

    public ObservableCollection<BubbleModel> CitizenBubbles { get; } = [];

    /// <summary>Made the first time the tourist home is needed: most sessions never see it.</summary>
    public ObservableCollection<BubbleModel> TouristBubbles { get; } = [];

    /// <summary>The bubbles of the open ring, clockwise from the top.</summary>
    public ObservableCollection<BubbleModel> RingBubbles { get; } = [];

    /// <summary>Made the first time the side menu opens.</summary>
    public ObservableCollection<BubbleModel> SideEntries { get; } = [];

    /// <summary>The town hall's featured links, three at most.</summary>
    public ObservableCollection<FeaturedLink> Featured { get; } = [];

    /// <summary>The group whose ring is open, or null.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(RingShown), nameof(RingIcon), nameof(RingBrush))]
    public partial string? OpenRing { get; private set; }

    public bool RingShown => OpenRing is not null;

    /// <summary>The open ring's group icon, drawn at its centre; the close mark while no ring is open.</summary>
    public MaterialIconKind RingIcon => OpenRing is { } group ? HomeLayout.Spec(group).Icon : MaterialIconKind.Close;

    /// <summary>The open ring's family colour at its centre, or none.</summary>
    public IBrush? RingBrush => OpenRing is { } group ? Menu.Brush("Family" + HomeLayout.Spec(group).Family) : null;

    [ObservableProperty]
    public partial bool SideMenuOpen { get; private set; }

    /// <summary>The notification on show as a banner, or null.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(BannerShown), nameof(BannerHasText))]
    public partial PushMessage? Banner { get; set; }

    public bool BannerShown => Banner is not null;

    public bool BannerHasText => Banner is { Text.Length: > 0 };

    public AgentFilter Filter { get; } = new();

    // ---- The homes -----------------------------------------------------------------------------------

    private void ApplyPlan()
    {
        if (Plan.Tourist && TouristBubbles.Count == 0)
            foreach (var button in HomeLayout.Tourist) TouristBubbles.Add(new BubbleModel(HomeLayout.Spec(button), pressed));
        foreach (var bubble in CitizenBubbles.Concat(TouristBubbles).Concat(RingBubbles)) bubble.State = Plan[bubble.Spec.Button];
        ApplySideEntries();
    }

    private void ApplySideEntries()
    {
        foreach (var entry in SideEntries)
            entry.State = entry.Spec.Button == "bInfoApp" || Plan.SideEntries.Contains(entry.Spec.Button) ? Bubble.On : Bubble.Off with { Shown = false };
    }

    public void ToggleRing(string group)
    {
        if (OpenRing == group)
        {
            CloseRing();
            return;
        }
        FillRing(group);
        OpenRing = group;
    }

    private void FillRing(string group)
    {
        RingBubbles.Clear();
        foreach (var button in HomeLayout.Ring(group, Plan.Tourist))
            RingBubbles.Add(new BubbleModel(HomeLayout.Spec(button), pressed) { State = Plan[button] });
    }

    public void CloseRing()
    {
        OpenRing = null;
        RingBubbles.Clear();
    }

    public void OpenSideMenu()
    {
        if (SideEntries.Count == 0)
        {
            foreach (var button in HomeLayout.Side.Take(HomeLayout.Side.Count - 2).Append("bInfoApp").Concat(HomeLayout.Side.TakeLast(2)))
            {
                var spec = button == "bInfoApp" ? new BubbleSpec(button, MaterialIconKind.InformationOutline, Family.Blue, "burbujaInfoApp") : HomeLayout.Spec(button);
                // Named apart from the bubble of the same feature, which the open side menu dims but does not hide.
                SideEntries.Add(new BubbleModel(spec, pressed, "panelLateral" + button[1..]) { LineAbove = button is "bTutoriales" or "bSalir" });
            }
            ApplySideEntries();
        }
        SideMenuOpen = true;
    }

    public void CloseSideMenu() => SideMenuOpen = false;

    // ---- Loads ---------------------------------------------------------------------------------------

    /// <summary>
    /// The home's own loads, sent in the start's order: the featured links, the agent filter (an agent's own card),
    /// then the home set-up's place categories.
    /// </summary>
    public Task Load() => Task.WhenAll(LoadFeatured(), LoadFilter([]), LoadPlaces());

    private async Task LoadPlaces()
    {
        if (api is null) return;
        var answer = await api.PlaceCategories(CancellationToken.None);
        if (!answer.TryGet(out var list))
        {
            log.LogWarning("Place categories could not be read: {Failure}", answer.Failure);
            notice(text("lblInicioIncompleto"));
            return;
        }
        places.Clear();
        foreach (var item in list.d)
            if (item.badago > 0 && Places.Button(item.codtipositio) is not null) places.Add(item.codtipositio);
        Plan = HomeRules.Plan(user, places);
        ApplyPlan();
        if (OpenRing is { } ring) FillRing(ring);
    }

    private async Task LoadFeatured()
    {
        if (api is null) return;
        var answer = await api.Featured(CancellationToken.None);
        if (!answer.TryGet(out var list))
        {
            log.LogWarning("Featured links could not be read: {Failure}", answer.Failure);
            notice(text("lblInicioIncompleto"));
            return;
        }
        user.listaDestacados = [.. list.d];
        // The pictures are decoded off the UI thread, which is still laying out the home.
        var shown = user.listaDestacados.Take(3).ToList();
        var decoded = await Task.Run(() => shown.Select(item => Picture(item.foto)).ToList());
        Featured.Clear();
        for (var i = 0; i < decoded.Count; i++) Featured.Add(new FeaturedLink(i + 1, decoded[i], OpenFeatured));
        LanguageChanged();
    }

    // The backend sends a featured picture's bytes as a list of numbers.
    private static Bitmap? Picture(List<int> bytes) =>
        bytes.Count == 0 ? null : PictureCache.Decode([.. bytes.Select(b => (byte)b)], 64);

    private void OpenFeatured(int number)
    {
        var items = user.listaDestacados;
        if (number < 1 || number > Math.Min(3, items.Count)) return;
        var item = items[number - 1];
        openLink(Menu.WithScheme(user.idioma == "1" ? item.link1 : item.link2));
    }

    /// <summary>The texts made from the session's records follow a change of language: the name and the featured labels.</summary>
    public void LanguageChanged()
    {
        UserName = user.nombre;
        var items = user.listaDestacados;
        for (var i = 0; i < Featured.Count && i < items.Count; i++)
        {
            var label = user.idioma == "1" ? items[i].nombre1 : items[i].nombre2;
            if (i == 0) user.nombreDestacado1 = label;
            else if (i == 1) user.nombreDestacado2 = label;
            else user.nombreDestacado3 = label;
            Featured[i].Label = label;
        }
    }

    /// <summary>Fills the filter's entries for <paramref name="codes"/>; a newer call drops what an older one still reads.</summary>
    public async Task LoadFilter(IEnumerable<string> codes)
    {
        var list = codes.ToList();
        // An agent always finds itself in the filter.
        if (user.permisos.agente && user.id.Length > 0) list.Add(user.id);
        var wanted = Filter.Reset(list).ToList();
        var load = filterLoad.Start();
        Filter.Entries.Clear();
        if (api is null) return;
        foreach (var code in wanted)
        {
            var card = await api.AgentCard(code, load.Token);
            if (!load.IsCurrent) return;
            if (card.Failed && card.Detail != Envelope.NoData)
            {
                // An answer that cannot be read ends the rebuild here: the entries made so far stay, and every
                // code keeps its rows.
                log.LogWarning("An agent card could not be read: {Failure}", card.Failure);
                return;
            }
            // No card: no entry, but that agent keeps its rows and the next ones still get theirs.
            if (!card.TryGet(out var data) || data.d.Count == 0) continue;
            // Read here, one agent after the other, so the pop-up opens on pictures already at hand.
            var file = data.d[0].imagen;
            var avatar = new PictureSource(cancel => AgentPicture(file, cancel), once: true);
            await avatar.Load(load.Token);
            if (!load.IsCurrent) return;
            Filter.Entries.Add(new AgentFilterEntry(code, data.d[0].nombre, null) { Avatar = avatar, Selected = Filter.Lets(code) });
        }
    }

    // An agent's picture is fetched once: a cached copy is never downloaded again.
    private async Task<Bitmap?> AgentPicture(string file, CancellationToken cancel)
    {
        if (file.Length == 0 || pictures is null || api is null) return null;
        var kept = pictures.PathFor(file) is { } path && File.Exists(path);
        return await pictures.Picture(kept ? null : api.AgentPictureAddress(file), file, 96, cancel);
    }

    /// <summary>The hub leaves the window: what is still loading is dropped.</summary>
    public void Stop() => filterLoad.Cancel();
}

/// <summary>A bubble of a home or a ring, or an entry of the side menu.</summary>
public sealed partial class BubbleModel : ObservableObject
{
    private readonly Action<string> pressed;

    public BubbleModel(BubbleSpec spec, Action<string> pressed, string? id = null)
    {
        Spec = spec;
        this.pressed = pressed;
        Id = id ?? spec.Button;
        State = Bubble.On;
    }

    public BubbleSpec Spec { get; }

    /// <summary>The name a tap finds it by.</summary>
    public string Id { get; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Shown))]
    public partial Bubble State { get; set; }

    public bool Shown => State.Shown;

    /// <summary>Label colour of the home's bubbles, from the session's configuration.</summary>
    public IBrush? LabelBrush { get; init; }

    /// <summary>A side entry with a line above it, apart from the features.</summary>
    public bool LineAbove { get; init; }

    public IBrush FamilyBrush => Menu.Brush("Family" + Spec.Family);

    [RelayCommand]
    private void Press() => pressed(Spec.Button);
}

/// <summary>One featured link of the home: its picture (the plain link mark when none) and its label.</summary>
public sealed partial class FeaturedLink : ObservableObject
{
    private readonly Action<int> open;

    public FeaturedLink(int number, Bitmap? picture, Action<int> open)
    {
        Number = number;
        Picture = picture;
        this.open = open;
        Label = "";
    }

    public int Number { get; }

    public string Id => "bDest-" + Number;

    public Bitmap? Picture { get; }

    public bool HasPicture => Picture is not null;

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(HasLabel))]
    public partial string Label { get; set; }

    public bool HasLabel => Label.Length > 0;

    [RelayCommand]
    private void Open() => open(Number);
}
