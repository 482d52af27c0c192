/*
 * Opens the places screen on a town with forty lodgings and checks that all 40 are held at once
 * while their rows appear in steps of sixteen: 16 at first, 32 after scrolling to the end.
 */
using Arkenza.Maps;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Maps;

public sealed class PlacesJourneyTests
{
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Forty_lodgings_list_sixteen_at_a_time_and_page_in_at_the_end(string idioma)
    {
        await using var t = await MapsTown.Start(idioma);
        var screen = new Sitios(t.Ctx, PlacesOptions.Full);
        var window = MapsTown.Show(screen);
        await screen.Open(2);
        // Waits for each row's picture too, so the screenshot shows a finished list.
        await MapsTown.Until(() => screen.Rows.Count == 16 && screen.Rows.All(r => r.Picture is not null));
        Assert.Equal(40, screen.Places.Count);
        MapsTown.Screenshot(window, idioma, "list");
        screen.FindControl<Avalonia.Controls.ScrollViewer>("scrollRectLista")!.ScrollToEnd();
        await MapsTown.Until(() => screen.Rows.Count == 32);
    }
}
