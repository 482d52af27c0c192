using Arkenza.Platform;

namespace Arkenza.Session;

/// <summary>The credentials and account values kept for the next start, as the stored preferences hold them.</summary>
public sealed record StoredLogin(string usuario, string pass, string id, string nombre, string idioma, string codigo, string email, string telefono);

/// <summary>
/// The session's stored preferences: "usuario" decides the automatic login; "pass" is held encrypted under the
/// installation's key; "idioma" also lives on its own, before any login.
/// </summary>
public sealed class SessionStore(IPreferences preferences, ISecrets secrets)
{
    private static readonly string[] Keys = ["usuario", "pass", "id", "nombre", "idioma", "codigo", "email", "telefono"];

    public bool HasLogin => preferences.Has("usuario");

    /// <summary>The stored language, "1" or "2"; "" for none or a value the app does not speak.</summary>
    public string Language => preferences.Get("idioma") is { } idioma && idioma is "1" or "2" ? idioma : "";

    /// <summary>The stored login, or null when there is none or its password cannot be decrypted any more.</summary>
    public StoredLogin? Read()
    {
        if (preferences.Get("usuario") is not { } usuario) return null;
        var pass = preferences.Get("pass") is { } stored ? secrets.Unprotect(stored) : null;
        if (pass is null) return null;
        string Get(string key) => preferences.Get(key) ?? "";
        return new StoredLogin(usuario, pass, Get("id"), Get("nombre"), Get("idioma"), Get("codigo"), Get("email"), Get("telefono"));
    }

    /// <summary>Keeps a login for the next start; false when the disk refused it (the session goes on from memory).</summary>
    public bool Store(string usuario, string pass, UserData user)
    {
        preferences.Set("usuario", usuario);
        preferences.Set("nombre", user.nombre);
        // Each encryption gives another text: the one kept still stands while it opens to the same password, so
        // the login of every start does not rewrite the file for nothing.
        if (preferences.Get("pass") is not { } kept || secrets.Unprotect(kept) != pass) preferences.Set("pass", secrets.Protect(pass));
        preferences.Set("id", user.id);
        preferences.Set("idioma", user.idioma);
        preferences.Set("codigo", user.codigo);
        preferences.Set("email", user.email);
        preferences.Set("telefono", user.telefono);
        return preferences.Save();
    }

    /// <summary>Forgets everything of the app but the language.</summary>
    public void KeepOnlyLanguage(string idioma)
    {
        preferences.Clear();
        foreach (var key in Keys) preferences.Delete(key);
        preferences.Set("idioma", idioma);
        preferences.Save();
    }

    /// <summary>Keeps the language for the next start; false when the disk refused it.</summary>
    public bool StoreLanguage(string idioma)
    {
        preferences.Set("idioma", idioma);
        return preferences.Save();
    }
}
