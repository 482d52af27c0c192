using System.Diagnostics;
using System.Text.Json;
using Arkenza.News;
using Arkenza.Wire;

namespace Arkenza.Bench;

/// <summary>Reading a news answer as the app does, against plain parsing of the envelope and the list inside it.</summary>
public static class Reading
{
    /// <summary>Milliseconds of the app's reading and of the plain parsing of a <paramref name="count"/>-item answer.</summary>
    public static (double App, double Plain) Time(int count)
    {
        var answer = DemoTown.Envelope.List(Enumerable.Range(1, count).Select(Item));
        for (var i = 0; i < 2; i++)
        {
            Read(answer);
            Parse(answer);
        }
        var app = Enumerable.Range(0, 7).Select(_ => Timed(() => Read(answer))).ToList();
        var plain = Enumerable.Range(0, 7).Select(_ => Timed(() => Parse(answer))).ToList();
        return (Machine.Median(app), Machine.Median(plain));
    }

    private static void Read(string answer)
    {
        // The cleaning of the news list (rich text kept).
        var read = Envelope.Read<NoticiasData>(answer, Cleaning.Rich);
        if (!read.TryGet(out var data) || data.d.Count == 0) throw new InvalidOperationException("the news answer was not read");
    }

    private static void Parse(string answer)
    {
        using var outer = JsonDocument.Parse(answer);
        using var inner = JsonDocument.Parse(outer.RootElement.GetProperty("d").GetString()!);
        if (inner.RootElement.GetArrayLength() == 0) throw new InvalidOperationException("empty");
    }

    private static double Timed(Action work)
    {
        GC.Collect();
        var start = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // A news item as the backend sends it: markup in the text, accents, a date, a category colour.
    private static object Item(int n) => new
    {
        codigo = n,
        foto = n % 3 == 0 ? "" : $"berria_{n}.jpg",
        titulo = $"Jaietako egitaraua {n}: kontzertuak, herri-bazkaria eta \"txupinazoa\"",
        subtitulo = "Programa de fiestas: conciertos, comida popular y chupinazo en la plaza",
        descripcion = $"<p>El ayuntamiento informa de que el <b>sábado {n % 28 + 1}</b> habrá música en la plaza desde las 18:00.</p>" +
            "<p>Más información en <a href=\"https://arkenza.eus/jaiak\">arkenza.eus/jaiak</a> &amp; en la casa de cultura.</p>rnrn<ul><li>Kontzertua</li><li>Bazkaria</li></ul>",
        url = "https://arkenza.eus/berriak/" + n,
        fecha = DemoTown.Envelope.Date(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).AddHours(-n)),
        nombreCategoria = n % 2 == 0 ? "Kultura" : "Udala",
        colorCategoria = "#0B6B53",
        agenteIzena = n % 5 == 0 ? "Arraun elkartea" : "Ayuntamiento - Udala",
        activo = true,
        agente = n % 5 == 0 ? "arraun" : "",
    };
}
