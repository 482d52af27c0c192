/*
 * Opens each view of the town services in a test harness and saves a picture of it, once per
 * language. Most of the steps assert nothing beyond reaching the view; only the layout of the
 * alert form is measured, at the normal width and at the smallest. The steps share one harness and
 * one window, so their order matters: a later picture shows what earlier steps left open, resized
 * or set to fail.
 */
using Arkenza.Notices.Agents;
using Arkenza.Notices.Alerts;
using Arkenza.Notices.Board;
using Arkenza.Notices.Census;
using Arkenza.Notices.Contacts;
using Arkenza.Notices.Documents;
using Arkenza.Notices.Pharmacies;
using Arkenza.Notices.Transport;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Notices;

/// <summary>Every view of the town services in both languages, for the eye.</summary>
public sealed class NoticesScreensTests
{
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Every_view_leaves_its_picture(string language)
    {
        await using var h = await NoticesHarness.Start("maite", language: language);

        // This screen is kept and shown again at the end, in the small window.
        var alerts = new Avisos(h.Context, h.Sources(alerts: true));
        h.Show(alerts);
        await alerts.Open();
        await h.Screenshot("alerts");
        await h.Tap("bCrearAvisos");
        await h.Screenshot("alert-form");
        AcrossTheForm(h, "bSortu", 412);
        // Taps the language the run is not in, so that the picture shows the other text.
        await h.Tap(language == "1" ? "bEuskara" : "bEspañol");
        await h.Screenshot("alert-form-other-language");
        await h.Tap("panelProgramatuData");
        await h.Screenshot("alert-date");
        // The first Escape closes the date panel and the second the form, which uncovers the list
        // for the next tap.
        await h.Press(Avalonia.Input.Key.Escape);
        await h.Press(Avalonia.Input.Key.Escape);
        // A row's name is made of its page, its agent code and its id. The town hall's code is
        // empty, hence the two hyphens in a row.
        await h.Tap("0--101");
        await h.Screenshot("alert-form-edit");

        var board = new Tablon(h.Context, h.Sources(alerts: false));
        h.Show(board);
        await board.Open();
        await h.Screenshot("board");
        await h.Tap("bTablonNoticia-0-0-0-");
        await h.Screenshot("notice");

        var documents = new DocumentosOficiales(h.Context);
        h.Show(documents);
        await documents.Open();
        await h.Screenshot("documents");
        await h.Tap("bCategoria-0");
        await h.Screenshot("documents-category");

        var contacts = new Contactos(h.Context);
        h.Show(contacts);
        await contacts.Open();
        await h.Screenshot("contacts");

        var transport = new Transporte(h.Context);
        h.Show(transport);
        await transport.Open();
        await h.Screenshot("transport");

        var agents = new Agentes(h.Context);
        h.Show(agents);
        await agents.Open();
        await h.Tap("bAgente_" + Arkenza.DemoTown.Seed.Traders);
        await h.Screenshot("agent-request");
        await h.Press(Avalonia.Input.Key.Escape);
        // Marks the request as pending for this person, so that the agents view opened next shows
        // that state too.
        h.Feature.Of(h.Site).Pending[h.Person.Id] = [Arkenza.DemoTown.Seed.Traders];
        await agents.Open();
        await h.Screenshot("agents");

        var census = new Empadronamiento(h.Context);
        h.Show(census);
        census.Open();
        await h.Screenshot("census");

        var pharmacies = new Farmaziak(h.Context);
        h.Show(pharmacies);
        await pharmacies.Open();
        await h.Screenshot("pharmacies");

        // The smallest window the app allows: the forms and the calendar still fit across.
        h.Window.Width = 360;
        h.Window.Height = 600;
        await h.Screenshot("pharmacies-small");
        h.Show(census);
        await h.Screenshot("census-small");
        h.Show(alerts);
        await alerts.Create();
        await h.Screenshot("alert-form-small");
        foreach (var name in new[] { "bSortu", "panelProgramatuOrdua", "bTaldea", "bEspañol", "bEuskara" })
        {
            var control = h.Find<Control>(name);
            // The control's right edge, taken to window coordinates, must lie within the 360 of
            // the window.
            Assert.InRange(control.TranslatePoint(new Point(control.Bounds.Width, 0), h.Window)!.Value.X, 0, 360);
        }
        AcrossTheForm(h, "bSortu", 360);
        // Last, so that its notice shows on no other picture.
        h.Town.Faults.Set("ComboGruposAvisos", Arkenza.DemoTown.Fault.Fail);
        // Create runs again because the form asks for its groups then, and this time that request
        // fails.
        await alerts.Create();
        await h.Screenshot("alert-form-no-groups-small");
    }

    // The form's save button spans the window but for the form's margins, as the other editors' do.
    private static void AcrossTheForm(NoticesHarness h, string name, double width)
    {
        // The margin is 16 on each side, so a window of 412 leaves the button 380 and one of 360
        // leaves it 328. Both checks compare to one decimal place, which absorbs layout rounding.
        var button = h.Find<Control>(name);
        var left = button.TranslatePoint(default, h.Window)!.Value.X;
        Assert.Equal(16, left, 1);
        Assert.Equal(width - 32, button.Bounds.Width, 1);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_unified_views_leave_their_pictures(string language)
    {
        // In unified mode the sources share one list, so the filter popup takes the place of the
        // tabs and gets its own picture.
        await using var h = await NoticesHarness.Start("ane", unified: true, language: language);
        var alerts = new Avisos(h.Context, h.Sources(alerts: true));
        h.Show(alerts);
        await alerts.Open();
        await h.Screenshot("alerts-unified");
        await h.Tap("bFiltroPopup");
        await h.Screenshot("alerts-filter");

        var board = new Tablon(h.Context, h.Sources(alerts: false));
        h.Show(board);
        await board.Open();
        await h.Screenshot("board-unified");
    }
}
