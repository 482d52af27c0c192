/*
 * Fixed tables name the buttons of the two homes, the rings and the side menu, and give the order
 * in which they appear. The lists hold only button names; HomeModel turns each name into its icon,
 * colour family and caption key through Spec, and reads its state from the HomePlan under the same
 * name. One spelling therefore has to match across the catalogue, the lists and HomeRules. Order
 * carries meaning at the end of Side too, because HomeModel slips its own "bInfoApp" entry in
 * before the last two names.
 */
using Material.Icons;

namespace Arkenza.Shell;

/// <summary>The four colour families of the home's bubbles.</summary>
public enum Family { Green, Orange, Blue, Purple }

/// <summary>A bubble of a home or a ring, or an entry of the side menu: its button name, icon, family and caption.</summary>
public sealed record BubbleSpec(string Button, MaterialIconKind Icon, Family Family, string CaptionKey);

/// <summary>Where each button sits: the two homes' grids, the rings of the group bubbles, and the side menu.</summary>
public static class HomeLayout
{
    /// <summary>
    /// Entries are found only by button name, compared ordinally, so their order here has no effect
    /// on screen. ToDictionary throws on a repeated name, and since this runs in the static
    /// initialiser, one duplicate would make the whole class unusable. The family's name is also
    /// part of a theme key: Family.Green is looked up as "FamilyGreen", so renaming a member means
    /// renaming its brush.
    /// </summary>
    private static readonly Dictionary<string, BubbleSpec> All = new BubbleSpec[]
    {
        new("bNoticiasMenu", MaterialIconKind.BullhornOutline, Family.Green, "burbujaComunicacion"),
        new("bNoticias", MaterialIconKind.NewspaperVariantOutline, Family.Green, "burbujaNoticias"),
        new("bRSS", MaterialIconKind.Rss, Family.Green, "burbujaRSS"),
        new("bAvisos", MaterialIconKind.BellOutline, Family.Green, "burbujaAvisos"),
        new("bTablon", MaterialIconKind.ClipboardTextOutline, Family.Green, "burbujaTablon"),
        new("bAgenda", MaterialIconKind.CalendarMonth, Family.Green, "burbujaAgenda"),
        new("bMensajeria", MaterialIconKind.EmailOutline, Family.Green, "burbujaMensajes"),
        new("bIncidencias", MaterialIconKind.AlertOutline, Family.Orange, "burbujaIncidencias"),
        new("bEncuestas", MaterialIconKind.ClipboardCheckOutline, Family.Orange, "burbujaEncuestas"),
        new("bForo", MaterialIconKind.ForumOutline, Family.Orange, "burbujaForo"),
        new("bRecintos", MaterialIconKind.DoorOpen, Family.Orange, "burbujaReservas"),
        new("bAgentes", MaterialIconKind.AccountGroup, Family.Orange, "burbujaAgentes"),
        new("bInformacion", MaterialIconKind.InformationOutline, Family.Blue, "burbujaInformacion"),
        new("bContactos", MaterialIconKind.Phone, Family.Blue, "burbujaContactos"),
        new("bTransporte", MaterialIconKind.Bus, Family.Blue, "burbujaTransporte"),
        new("bFarmacias", MaterialIconKind.MedicalBag, Family.Blue, "burbujaFarmacias"),
        new("bTiempo", MaterialIconKind.WeatherPartlyCloudy, Family.Blue, "burbujaTiempo"),
        new("bOficial", MaterialIconKind.Bank, Family.Blue, "burbujaOficial"),
        new("bDocumentacion", MaterialIconKind.FileDocumentOutline, Family.Blue, "burbujaDocumentacion"),
        new("bCenso", MaterialIconKind.CardAccountDetailsOutline, Family.Blue, "burbujaCenso"),
        new("bSitiosMenu", MaterialIconKind.MapMarker, Family.Blue, "burbujaSitiosMenu"),
        new("bSitios", MaterialIconKind.Castle, Family.Blue, "burbujaSitios"),
        new("bAlojamientos", MaterialIconKind.Bed, Family.Blue, "burbujaAlojamientos"),
        new("bHosteleria", MaterialIconKind.SilverwareForkKnife, Family.Blue, "burbujaHosteleria"),
        new("bComercios", MaterialIconKind.Store, Family.Blue, "burbujaComercios"),
        new("bAsociaciones", MaterialIconKind.AccountMultiple, Family.Blue, "burbujaAsociaciones"),
        new("bRecorridos", MaterialIconKind.MapMarkerPath, Family.Blue, "burbujaRecorridos"),
        new("bRedesSocialesMenu", MaterialIconKind.ShareVariant, Family.Purple, "burbujaRedes"),
        new("bTwitter", MaterialIconKind.Twitter, Family.Purple, "burbujaTwitter"),
        new("bFacebook", MaterialIconKind.Facebook, Family.Purple, "burbujaFacebook"),
        new("bFlickr", MaterialIconKind.ImageMultiple, Family.Purple, "burbujaFotos"),
        new("bYoutube", MaterialIconKind.PlayCircleOutline, Family.Purple, "burbujaVideos"),
        new("bInstagram", MaterialIconKind.Instagram, Family.Purple, "burbujaInstagram"),
        new("bSubir", MaterialIconKind.Upload, Family.Purple, "burbujaSubir"),
        new("bConfiguracion", MaterialIconKind.CogOutline, Family.Purple, "burbujaConfiguracion"),
        new("bTutoriales", MaterialIconKind.PlayBoxOutline, Family.Purple, "burbujaTutoriales"),
        new("bSalir", MaterialIconKind.ExitToApp, Family.Purple, "burbujaSalir"),
    }.ToDictionary(b => b.Button, StringComparer.Ordinal);

    /// <summary>
    /// An unknown name throws KeyNotFoundException, so each name added to a grid, a ring or Side
    /// needs a catalogue entry first. "bInfoApp" has none: HomeModel builds that spec by hand and
    /// must not ask for it here.
    /// </summary>
    public static BubbleSpec Spec(string button) => All[button];

    /// <summary>
    /// HomeModel adds one bubble per name, in this order. A name for which HomeRules.Citizen sets
    /// no bubble falls back to Bubble.Off and shows grey and dead; "bConfiguracion" would do so
    /// here, as that plan lists it only among the side entries.
    /// </summary>
    public static readonly IReadOnlyList<string> Citizen =
    [
        "bNoticiasMenu", "bAgenda", "bMensajeria", "bIncidencias",
        "bEncuestas", "bForo", "bRecintos", "bAgentes",
        "bInformacion", "bOficial", "bSitiosMenu", "bRedesSocialesMenu",
        "bFlickr", "bYoutube", "bInstagram", "bSubir",
    ];

    /// <summary>
    /// The place categories stand directly on this grid, so only "bNoticiasMenu" and
    /// "bRedesSocialesMenu" open rings. "bContactos" is reached through the tourist form of the
    /// news ring.
    /// </summary>
    public static readonly IReadOnlyList<string> Tourist =
    [
        "bNoticiasMenu", "bAgenda", "bRedesSocialesMenu", "bTiempo",
        "bSitios", "bAlojamientos", "bHosteleria", "bComercios",
        "bAsociaciones", "bRecorridos", "bTransporte", "bFarmacias",
        "bFlickr", "bYoutube", "bInstagram", "bConfiguracion",
    ];

    /// <summary>The bubbles of each ring, clockwise from the top (from the left for a ring of two).</summary>
    public static IReadOnlyList<string> Ring(string group, bool tourist) => group switch
    {
        "bNoticiasMenu" when tourist => ["bNoticias", "bRSS", "bAvisos", "bContactos"],
        "bNoticiasMenu" => ["bNoticias", "bRSS", "bAvisos", "bTablon"],
        "bInformacion" => ["bContactos", "bTransporte", "bFarmacias", "bTiempo"],
        "bOficial" => ["bDocumentacion", "bCenso"],
        "bRedesSocialesMenu" => ["bTwitter", "bFacebook"],
        "bSitiosMenu" => ["bAlojamientos", "bAsociaciones", "bComercios", "bHosteleria", "bSitios", "bRecorridos"],
        _ => [],
    };

    /// <summary>
    /// These are the five names for which Ring returns members, so a new group has to be added in
    /// both places. For example, "bSitiosMenu" is a group with six bubbles in its ring, while
    /// "bSitios" is a plain feature and Ring gives it an empty list.
    /// </summary>
    public static bool IsGroup(string button) => button is "bNoticiasMenu" or "bInformacion" or "bOficial" or "bSitiosMenu" or "bRedesSocialesMenu";

    /// <summary>The side menu, in order; it ends with settings and quit.</summary>
    public static readonly IReadOnlyList<string> Side =
    [
        "bNoticias", "bRSS", "bAgenda", "bMensajeria", "bEncuestas", "bIncidencias", "bFarmacias", "bAgentes", "bRecintos",
        "bAvisos", "bCenso", "bDocumentacion", "bTablon", "bForo",
        "bSitios", "bAlojamientos", "bComercios", "bHosteleria", "bAsociaciones", "bRecorridos",
        "bTwitter", "bFacebook", "bFlickr", "bYoutube", "bInstagram", "bContactos", "bTransporte", "bTiempo",
        "bTutoriales", "bConfiguracion", "bSalir",
    ];
}
