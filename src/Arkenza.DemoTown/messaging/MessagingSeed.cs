namespace Arkenza.DemoTown.Messaging;

/// <summary>A town-hall department: staff belong to it by code (see <see cref="Person.Departments"/>).</summary>
public sealed record Department(int Code, string Es, string Eu, string Email)
{
    public string Name(bool spanish) => spanish ? Es : Eu;
}

/// <summary>A group of residents the staff can write to at once.</summary>
public sealed record Group(int Code, string Es, string Eu, string[] Members)
{
    public string Name(bool spanish) => spanish ? Es : Eu;
}

/// <summary>One message as written, once, whoever receives it.</summary>
public sealed class StoredMessage
{
    public int Code;
    public string From = "";
    /// <summary>The department it was written as; 0 for the person alone.</summary>
    public int FromDepartment;
    /// <summary>The department or group it was addressed to; 0 when it went to people.</summary>
    public int ToDepartment;
    public string Kind = "4";
    /// <summary>The people's codes as the sender wrote them (ids or user codes).</summary>
    public List<string> Recipients = [];
    public string Subject = "";
    public string Body = "";
    public DateTimeOffset At;
    public List<string> Attachments = [];
}

/// <summary>One copy of a message in somebody's box: each recipient and the sender have their own.</summary>
public sealed class BoxRow
{
    public int Code;
    public int Message;
    public string Owner = "";
    /// <summary>True in the owner's inbox, false in their sent box.</summary>
    public bool Received;
    public bool Read;
    public bool Deleted;
    /// <summary>Whom a sent copy went to (names joined), or "".</summary>
    public string ToNames = "";
}

public sealed class MessagingData
{
    public int NextMessage = 500;
    public int NextRow = 9000;
    public List<StoredMessage> Messages = [];
    public List<BoxRow> Rows = [];
}

/// <summary>The departments, groups and first messages of both towns.</summary>
public static class MessagingSeed
{
    public const string Ane = "a1b2c3d4-0001-4000-8000-000000000001";
    public const string Jon = "a1b2c3d4-0002-4000-8000-000000000002";
    public const string Miren = "a1b2c3d4-0003-4000-8000-000000000003";
    public const string Maite = "a1b2c3d4-0004-4000-8000-000000000004";
    public const string Iker = "a1b2c3d4-0005-4000-8000-000000000005";

    public static readonly Department[] Departments =
    [
        new(1, "Urbanismo", "Hirigintza", "hirigintza@arkenza.eus"),
        new(2, "Cultura", "Kultura", "kultura@arkenza.eus"),
        new(3, "Servicios sociales", "Gizarte zerbitzuak", "gizartea@arkenza.eus"),
        new(4, "Medio ambiente", "Ingurumena", "ingurumena@arkenza.eus"),
        new(5, "Policía municipal", "Udaltzaingoa", "udaltzaingoa@arkenza.eus"),
    ];

    public static readonly Group[] Groups =
    [
        new(101, "Vecinos del casco viejo", "Alde zaharreko bizilagunak", [Ane, Miren]),
        new(102, "Voluntariado de fiestas", "Jaietako boluntarioak", [Ane, Jon]),
    ];

    /// <summary>Attachments kept on the file host under "1/mensajes/".</summary>
    public const string Programme = "programa-fiestas-san-juan-2026.pdf";
    public const string Plan = "plano-obras.jpg";

    public static MessagingData Create(DateTimeOffset epoch)
    {
        var data = new MessagingData();
        void Add(string from, int asDept, string[] to, int toDept, string kind, string subject, string body, double daysAgo, bool read, params string[] files)
        {
            var m = new StoredMessage { Code = data.NextMessage++, From = from, FromDepartment = asDept, ToDepartment = toDept, Kind = kind, Subject = subject, Body = body, At = epoch.AddDays(-daysAgo), Attachments = [.. files] };
            data.Messages.Add(m);
            data.Rows.Add(new BoxRow { Code = data.NextRow++, Message = m.Code, Owner = from, Received = false, Read = true });
            foreach (var person in to)
                data.Rows.Add(new BoxRow { Code = data.NextRow++, Message = m.Code, Owner = person, Received = true, Read = read });
        }

        Add(Maite, 1, [Ane], 0, "4", "Obras en la calle Nagusia",
            "Kaixo Ane:\nLas obras de la calle Nagusia empiezan el lunes y durarán tres semanas.\nEl \"paso de peatones\" se mantiene abierto. Más información: https://arkenza.eus/obras\nUn saludo,",
            0.2, read: false, Plan);
        Add(Jon, 0, [Ane], 0, "4", "¿Vienes a la regata?",
            "Hola Ane,\r\nel domingo hay regata en el puerto. ¿Me guardas sitio, por favor\r\nGracias!", 1.5, read: true);
        Add(Iker, 2, [Ane, Jon, Miren], 0, "4", "Jai egitaraua / Programa de fiestas",
            "Egun on!\nBidaltzen dizuegu San Juan jaietako egitaraua.\nOs enviamos el programa de las fiestas de San Juan.", 3, read: false, Programme, Plan);
        Add(Ane, 0, [Maite, Iker], 1, "2", "Farola itzalita plazan",
            "Kaixo,\nplazako farola itzalita dago astelehenetik.\nEskerrik asko.", 2, read: false);
        Add(Ane, 0, [Maite, Iker], 3, "2", "Etxez etxeko laguntza",
            "Kaixo, amonarentzako etxez etxeko laguntza eskatu nahi nuke. Zer egin behar dut?", 6, read: true);
        Add(Jon, 0, [Maite], 0, "4", "Horario de la biblioteca", "¿La biblioteca abre el sábado por la mañana?", 4, read: true);
        Add(Ane, 0, [Seed.Rowing], 0, "1", "Ikastaroa / Curso de remo", "Udako ikastaroan izena eman nahi dut. ¿Quedan plazas?", 5, read: false);
        return data;
    }
}
