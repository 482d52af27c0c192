namespace Arkenza.Notices.Census;

public enum DocumentType { None, Dni, Passport }

/// <summary>The rows of the census form that can be missing.</summary>
[Flags]
public enum CensusMissing { None = 0, Name = 1, Surname = 2, Type = 4, Number = 8, Address = 16 }

public static class CensusRules
{
    public static string Subject(string idioma) => idioma == "1" ? "Certificado de Empadronamiento" : "Errolda agiria";

    /// <summary>The document value: the type's word glued to the number; "" with no type.</summary>
    public static string Document(DocumentType type, string number) => type switch
    {
        DocumentType.Dni => "dni" + number,
        DocumentType.Passport => "pasaporte" + number,
        _ => "",
    };

    public static CensusMissing Missing(string name, string surname, DocumentType type, string number, string address)
    {
        var missing = CensusMissing.None;
        if (name.Trim().Length == 0) missing |= CensusMissing.Name;
        if (surname.Trim().Length == 0) missing |= CensusMissing.Surname;
        if (type == DocumentType.None) missing |= CensusMissing.Type;
        if (number.Trim().Length == 0) missing |= CensusMissing.Number;
        if (address.Trim().Length == 0) missing |= CensusMissing.Address;
        return missing;
    }

    /// <summary>The number field's placeholder for the chosen type.</summary>
    public static string Placeholder(DocumentType type, string idioma) => (type, idioma == "1") switch
    {
        (DocumentType.Passport, true) => "Nº Pasaporte",
        (DocumentType.Passport, false) => "Pasaporte zenbakia",
        (_, true) => "Nº DNI",
        _ => "NAN zenbakia",
    };
}
