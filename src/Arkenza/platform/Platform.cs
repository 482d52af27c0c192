namespace Arkenza.Platform;

/// <summary>The key-value preferences that keep a session across starts. Changes reach the disk on <see cref="Save"/>.</summary>
public interface IPreferences
{
    string? Get(string key);
    void Set(string key, string value);
    void Delete(string key);
    bool Has(string key);
    /// <summary>Removes every key of the app.</summary>
    void Clear();
    /// <summary>Writes the store; false when the disk refused it (the old file stays whole).</summary>
    bool Save();
}

/// <summary>Encrypts secrets under a key that only this user can read.</summary>
public interface ISecrets
{
    string Protect(string secret);
    /// <summary>The secret, or null when the protected text is damaged or from another key.</summary>
    string? Unprotect(string protectedText);
}

/// <summary>Opens http, https, tel and mailto addresses outside the app, never through a shell.</summary>
public interface ILinks
{
    /// <summary>False when the address is not one the app opens.</summary>
    bool Open(string address);
}

/// <summary>The pickers of photos and files, or null when none was picked. Paths are the user's files: the app only reads them.</summary>
public interface IPickers
{
    Task<string?> PickImage(bool camera, CancellationToken cancel = default);
    /// <summary>One file of the given endings (with their dot); <paramref name="title"/> is the caption key over the picker.</summary>
    Task<string?> PickFile(string title, IReadOnlyList<string> extensions, CancellationToken cancel = default);
}

/// <summary>Runtime permissions; on the desktop they are always granted.</summary>
public interface IPermissions
{
    Task<bool> Request(string permission);
}

public readonly record struct GeoPoint(double Latitude, double Longitude, double Altitude = 0);

public interface IPosition
{
    /// <summary>The device position, or null when none is known.</summary>
    Task<GeoPoint?> Current(CancellationToken cancel = default);
}

/// <summary>A random id made once per installation and kept apart from the preferences that logout wipes.</summary>
public interface IDeviceId
{
    string Id { get; }
}

/// <summary>The app's own folders.</summary>
public interface IAppFolders
{
    /// <summary>The persistent data folder; picture caches and photo copies live below it.</summary>
    string Data { get; }
    string Cache { get; }
}
