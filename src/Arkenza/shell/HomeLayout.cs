using Material.Icons;

namespace Arkenza.Shell;

/// <summary>The four colour families of the home's bubbles.</summary>
public enum Family { Green, Orange, Blue, Purple }

/// <summary>A bubble of a home or a ring, or an entry of the side menu: its button name, icon, family and caption.</summary>
public sealed record BubbleSpec(string Button, MaterialIconKind Icon, Family Family, string CaptionKey);

/// <summary>Where each button sits: the two homes' grids, the rings of the group bubbles, and the side menu.</summary>
public static class HomeLayout
{
    private static readonly Dictionary<string, BubbleSpec> All = new BubbleSpec[]
    {
        new("bNoticiasMenu", MaterialIconKind.BullhornOutline, Family.Green, "lblComunicacion"),
        new("bNoticias", MaterialIconKind.NewspaperVariantOutline, Family.Green, "lblNoticias"),
        new("bRSS", MaterialIconKind.Rss, Family.Green, "lblRSS"),
        new("bAvisos", MaterialIconKind.BellOutline, Family.Green, "lblAvisos"),
        new("bTablon", MaterialIconKind.ClipboardTextOutline, Family.Green, "lblTablon"),
        new("bAgenda", MaterialIconKind.CalendarMonth, Family.Green, "lblAgenda"),
        new("bMensajeria", MaterialIconKind.EmailOutline, Family.Green, "lblMensajes"),
        new("bIncidencias", MaterialIconKind.AlertOutline, Family.Orange, "lblIncidencias"),
        new("bEncuestas", MaterialIconKind.ClipboardCheckOutline, Family.Orange, "lblEncuestas"),
        new("bForo", MaterialIconKind.ForumOutline, Family.Orange, "lblForo"),
        new("bRecintos", MaterialIconKind.DoorOpen, Family.Orange, "lblReservas"),
        new("bAgentes", MaterialIconKind.AccountGroup, Family.Orange, "lblAgentes"),
        new("bInformacion", MaterialIconKind.InformationOutline, Family.Blue, "lblInformacion"),
        new("bContactos", MaterialIconKind.Phone, Family.Blue, "lblContactos"),
        new("bTransporte", MaterialIconKind.Bus, Family.Blue, "lblTransporte"),
        new("bFarmacias", MaterialIconKind.MedicalBag, Family.Blue, "lblFarmacias"),
        new("bTiempo", MaterialIconKind.WeatherPartlyCloudy, Family.Blue, "lblTiempo"),
        new("bOficial", MaterialIconKind.Bank, Family.Blue, "lblOficial"),
        new("bDocumentacion", MaterialIconKind.FileDocumentOutline, Family.Blue, "lblDocumentacion"),
        new("bCenso", MaterialIconKind.CardAccountDetailsOutline, Family.Blue, "lblCenso"),
        new("bSitiosMenu", MaterialIconKind.MapMarker, Family.Blue, "lblSitiosMenu"),
        new("bSitios", MaterialIconKind.Castle, Family.Blue, "lblSitios"),
        new("bAlojamientos", MaterialIconKind.Bed, Family.Blue, "lblAlojamientos"),
        new("bHosteleria", MaterialIconKind.SilverwareForkKnife, Family.Blue, "lblHosteleria"),
        new("bComercios", MaterialIconKind.Store, Family.Blue, "lblComercios"),
        new("bAsociaciones", MaterialIconKind.AccountMultiple, Family.Blue, "lblAsociaciones"),
        new("bRecorridos", MaterialIconKind.MapMarkerPath, Family.Blue, "lblRecorridos"),
        new("bRedesSocialesMenu", MaterialIconKind.ShareVariant, Family.Purple, "lblRedes"),
        new("bTwitter", MaterialIconKind.Twitter, Family.Purple, "lblTwitter"),
        new("bFacebook", MaterialIconKind.Facebook, Family.Purple, "lblFacebook"),
        new("bFlickr", MaterialIconKind.ImageMultiple, Family.Purple, "lblFotos"),
        new("bYoutube", MaterialIconKind.PlayCircleOutline, Family.Purple, "lblVideos"),
        new("bInstagram", MaterialIconKind.Instagram, Family.Purple, "lblInstagram"),
        new("bSubir", MaterialIconKind.Upload, Family.Purple, "lblSubir"),
        new("bConfiguracion", MaterialIconKind.CogOutline, Family.Purple, "lblConfiguracion"),
        new("bTutoriales", MaterialIconKind.PlayBoxOutline, Family.Purple, "lblTutoriales"),
        new("bSalir", MaterialIconKind.ExitToApp, Family.Purple, "lblSalir"),
    }.ToDictionary(b => b.Button, StringComparer.Ordinal);

    public static BubbleSpec Spec(string button) => All[button];

    public static readonly IReadOnlyList<string> Citizen =
    [
        "bNoticiasMenu", "bAgenda", "bMensajeria", "bIncidencias",
        "bEncuestas", "bForo", "bRecintos", "bAgentes",
        "bInformacion", "bOficial", "bSitiosMenu", "bRedesSocialesMenu",
        "bFlickr", "bYoutube", "bInstagram", "bSubir",
    ];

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
