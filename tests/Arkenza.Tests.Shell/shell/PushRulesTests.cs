/*
 * Checks, as plain input and result, how a push title selects a screen, how the device key is
 * formed and how a link gets its scheme.
 */
using Arkenza.Shell;

namespace Arkenza.Tests.Shell;

public sealed class PushRulesTests
{
    /// <summary>
    /// Matching is exact on case and leading blanks: "Komunikazioa" is expected after two blanks,
    /// while "Aviso" after one falls through to Messages, as does an empty title.
    /// </summary>
    [Theory]
    [InlineData("Aviso: corte de agua", PushKind.Alerts)]
    [InlineData("  Komunikazioa berria", PushKind.Alerts)]
    [InlineData(" Aviso con un blanco delante", PushKind.Messages)]
    [InlineData("aviso en minúscula", PushKind.Messages)]
    [InlineData("Noticia: la plaza", PushKind.News)]
    [InlineData("Albistea", PushKind.News)]
    [InlineData("Agenda: concierto", PushKind.Agenda)]
    [InlineData("Encuesta nueva", PushKind.Surveys)]
    [InlineData("Inkesta berria", PushKind.Surveys)]
    [InlineData("Mezu berria", PushKind.Messages)]
    [InlineData("", PushKind.Messages)]
    public void The_title_beginning_chooses_the_screen(string title, PushKind kind) => Assert.Equal(kind, PushRules.Kind(title));

    [Fact]
    public void The_device_key_is_the_md5_of_the_device_id()
    {
        // A known digest pins the form as well: 32 lowercase hex digits.
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", PushRules.DeviceKey("hello"));
        Assert.NotEqual(PushRules.DeviceKey("a1"), PushRules.DeviceKey("a2"));
    }

    [Theory]
    [InlineData("www.arkenza.eus/es", "http://www.arkenza.eus/es")]
    [InlineData("arkenza.eus", "http://arkenza.eus")]
    [InlineData("https://kirolak.arkenza.eus/a-b", "https://kirolak.arkenza.eus/a-b")]
    [InlineData("mailto:a@b.eus", "mailto:a@b.eus")]
    [InlineData("", "")]
    public void A_link_without_a_scheme_gets_http(string link, string opened) => Assert.Equal(opened, Menu.WithScheme(link));
}
