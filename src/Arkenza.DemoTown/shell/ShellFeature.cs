/*
 * Registers the shell's backend calls on a town and draws the icons that one of them sends.
 * Register ties call names to handlers, then walks the sites to hand the organisations' pictures
 * to the file host, and lastly lets PushServer add its own path. The reading calls check the
 * caller before anything else and answer with an Envelope list as JSON, while the upload calls
 * pass straight to town.Files. Featured links are built from the site's key, with pictures from
 * FeaturedIcons turned into number lists. The handlers hold no state; the place counts live in the
 * town's state.
 */
using SkiaSharp;

namespace Arkenza.DemoTown;

/// <summary>
/// What the app's hub reads: featured links, which place categories have entries, an agent's card for the
/// filter, the agents' pictures on the file host, and the push server.
/// </summary>
public sealed class ShellFeature : ITownFeature
{
    public void Register(Town town)
    {
        town.Map("CargarDestacados", call =>
        {
            if (town.Caller(call) is null) return Answer.Forbidden;
            return Answer.Json(Envelope.List(Featured(call.Site)));
        });
        town.Map("CargarSitiosInicio", call =>
        {
            if (town.Caller(call) is null) return Answer.Forbidden;
            // ToList runs inside the lock, so the JSON below is built from a sorted copy even if
            // the dictionary changes meanwhile. A category with 0 entries is still sent, with
            // badago 0.
            var counts = town.State.Locked(() => ShellData.Of(town, call.Site).PlaceCounts.OrderBy(p => p.Key).ToList());
            return Answer.Json(Envelope.List(counts.Select(p => new { codtipositio = p.Key, badago = p.Value })));
        });
        town.Map("get_Agente_datos", call =>
        {
            // The caller may ask only in their own name: codusuario must equal the id of the
            // recognised account. The pattern also binds caller, whose language picks the name
            // below.
            if (town.Caller(call) is not { } caller || caller.Id != call["codusuario"]) return Answer.Forbidden;
            // Only organisations of the call's site are searched, ignoring case. A code that
            // belongs to another site falls through to the account lookup.
            var agent = town.People.OrganisationsOf(call.Site).FirstOrDefault(o => string.Equals(o.Code, call["codagente"], StringComparison.OrdinalIgnoreCase));
            if (agent is null)
            {
                // An agent account publishing on its own is also an agent of the town.
                var own = town.People.ById(call["codagente"]);
                // An unknown id and an account that is no agent both give an empty list, not an
                // error. The property pattern is false for null, so own.Name is read only on a
                // real account.
                return Answer.Json(Envelope.List(own is { Agent: true } ? [new AgentCard("True", own.Name, "")] : Array.Empty<AgentCard>()));
            }
            // Language "1" gets Name; any other value gets NameEu.
            var name = caller.Language == "1" ? agent.Name : agent.NameEu;
            return Answer.Json(Envelope.List([new AgentCard("True", name, agent.Image)]));
        });
        // This runs at registration, so it covers the organisations that have a picture at that
        // moment. The card sends the bare Image name, while the file host gets it under
        // "1/avatar/".
        foreach (var site in town.Sites)
            foreach (var agent in town.People.OrganisationsOf(site).Where(o => o.Image.Length > 0))
                town.Files.RegisterAvatar(site, "1/avatar/" + agent.Image, agent.NameEu);
        // Photo uploads carry no token: the raw JPEG body is the whole request.
        town.Map("SubirArchivo", call => town.Files.Upload(call, "1/incidencias", "incidencia"));
        town.Map("SubirArchivoAgenda", call => town.Files.Upload(call, "1/eventos", "evento"));
        town.Map("SubirArchivoNoticia", call => town.Files.Upload(call, "1/noticias", "noticia"));
        // PushServer.Of gives one instance per town, so a Deliver made elsewhere on that town
        // reaches the devices that register through this path.
        PushServer.Of(town).Register(town);
    }

    private sealed record AgentCard(string activo, string nombre, string imagen);

    private sealed record Destacado(int codigo, string nombre1, string nombre2, string link1, string link2, int[]? foto);

    /// <summary>
    /// The icons are drawn and encoded anew on each call, since nothing is cached.
    /// </summary>
    private static IEnumerable<Destacado> Featured(Site site) =>
    [
        new(1, "Fiestas", "Jaiak", $"https://www.{site.Key}.eus/es/fiestas", $"https://www.{site.Key}.eus/eu/jaiak", Numbers(FeaturedIcons.Icon(FeaturedIcons.Kind.Party))),
        // Written without a scheme, as the town hall's staff often type it.
        new(2, "Residuos", "Hondakinak", $"www.{site.Key}.eus/es/residuos", $"www.{site.Key}.eus/eu/hondakinak", Numbers(FeaturedIcons.Icon(FeaturedIcons.Kind.Recycling))),
        new(3, "Piscinas", "Igerilekuak", $"https://kirolak.{site.Key}.eus/es/piscinas", $"https://kirolak.{site.Key}.eus/eu/igerilekuak", Numbers(FeaturedIcons.Icon(FeaturedIcons.Kind.Pool))),
        new(4, "Biblioteca", "Liburutegia", $"https://www.{site.Key}.eus/es/biblioteca", $"https://www.{site.Key}.eus/eu/liburutegia", Numbers(FeaturedIcons.Icon(FeaturedIcons.Kind.Book))),
    ];

    // The backend sends a picture's bytes as a JSON list of numbers.
    private static int[] Numbers(byte[] bytes) => bytes.Select(b => (int)b).ToArray();
}

/// <summary>The featured links' icons, drawn by code in the town's green.</summary>
public static class FeaturedIcons
{
    /// <summary>
    /// Each kind needs its own case in Icon. The switch there has no default, so a kind without one
    /// would come out as an empty transparent picture.
    /// </summary>
    public enum Kind { Party, Recycling, Book, Pool }

    private static readonly SKColor Green = new(0x0B, 0x6B, 0x53);

    public static byte[] Icon(Kind kind)
    {
        using var surface = SKSurface.Create(new SKImageInfo(96, 96, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // paint fills shapes and line strokes them. An open curve such as the bunting or a wave
        // needs line, because paint would fill the area it encloses.
        using var paint = new SKPaint { Color = Green, IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = new SKPaint { Color = Green, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round };
        switch (kind)
        {
            case Kind.Party:
                // A bunting line with three flags.
                using (var path = new SKPath())
                {
                    path.MoveTo(8, 22);
                    path.QuadTo(48, 42, 88, 22);
                    canvas.DrawPath(path, line);
                }
                foreach (var x in new[] { 22f, 48f, 74f })
                {
                    using var flag = new SKPath();
                    // The flags hang from the curve above. Its middle lies at 0.25 * 22 + 0.5 * 42
                    // + 0.25 * 22 = 32, and at x = 22 or 74 it is at about 28.
                    var top = x == 48f ? 32f : 28f;
                    flag.MoveTo(x - 11, top);
                    flag.LineTo(x + 11, top);
                    flag.LineTo(x, top + 30);
                    flag.Close();
                    canvas.DrawPath(flag, paint);
                }
                canvas.DrawCircle(18, 78, 5, paint);
                canvas.DrawCircle(48, 84, 4, paint);
                canvas.DrawCircle(78, 76, 5, paint);
                break;
            case Kind.Recycling:
                // A bin with its lid.
                canvas.DrawRoundRect(new SKRect(26, 30, 70, 86), 6, 6, paint);
                canvas.DrawRoundRect(new SKRect(18, 18, 78, 26), 3, 3, paint);
                canvas.DrawRect(new SKRect(40, 10, 56, 18), paint);
                // The white ribs must come after the body, or the green would cover them. DrawLine
                // strokes whatever the paint's style, so none is set.
                using (var white = new SKPaint { Color = SKColors.White, IsAntialias = true, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round })
                    foreach (var x in new[] { 38f, 48f, 58f }) canvas.DrawLine(x, 40, x, 76, white);
                break;
            case Kind.Pool:
                // A swimmer's head and arm above two waves.
                canvas.DrawCircle(62, 30, 9, paint);
                using (var arm = new SKPath())
                {
                    arm.MoveTo(20, 50);
                    arm.QuadTo(38, 32, 52, 44);
                    canvas.DrawPath(arm, line);
                }
                foreach (var y in new[] { 64f, 80f })
                    using (var wave = new SKPath())
                    {
                        wave.MoveTo(10, y);
                        // Each step draws one full wave, 9.5 up and 9.5 down. x takes 10, 29, 48
                        // and 67, so the line ends at 86, where the loop stops.
                        for (var x = 10f; x < 86f; x += 19f)
                        {
                            wave.QuadTo(x + 4.75f, y - 7, x + 9.5f, y);
                            wave.QuadTo(x + 14.25f, y + 7, x + 19f, y);
                        }
                        canvas.DrawPath(wave, line);
                    }
                break;
            case Kind.Book:
                // Two pages, with the gap from 46 to 50 left clear as the spine.
                canvas.DrawRoundRect(new SKRect(12, 20, 46, 78), 4, 4, paint);
                canvas.DrawRoundRect(new SKRect(50, 20, 84, 78), 4, 4, paint);
                break;
        }
        return Encode(surface);
    }

    private static byte[] Encode(SKSurface surface)
    {
        // PNG keeps the transparent background. ToArray copies the bytes out before the image and
        // its data are disposed.
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
