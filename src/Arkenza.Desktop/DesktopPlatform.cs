using System.Diagnostics;
using System.Text.Json;
using Arkenza.Platform;
using Microsoft.AspNetCore.DataProtection;

namespace Arkenza.Desktop;

/// <summary>Preferences as one JSON file, replaced atomically; a damaged file counts as empty.</summary>
public sealed class FilePreferences : IPreferences
{
    private readonly string path;
    private readonly Dictionary<string, string> values;
    private readonly Lock gate = new();
    // The file holds exactly these keys (read whole, or written since the last change): a save has nothing to write.
    private bool written;

    public FilePreferences(string path)
    {
        this.path = path;
        values = ReadOrEmpty(path, out written);
    }

    public string? Get(string key) { lock (gate) return values.GetValueOrDefault(key); }

    public void Set(string key, string value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            written = false;
        }
    }

    public void Delete(string key) { lock (gate) written &= !values.Remove(key); }

    public bool Has(string key) { lock (gate) return values.ContainsKey(key); }

    public void Clear()
    {
        lock (gate)
        {
            written &= values.Count == 0;
            values.Clear();
        }
    }

    /// <summary>
    /// Writes every key at once; held under the lock so that two saves never share the temporary file. A save with
    /// nothing changed since the file was read or written leaves the file as it is, and the UI thread does not wait
    /// on the disk for it.
    /// </summary>
    public bool Save()
    {
        // A full or read-only disk keeps the previous file whole; the session goes on from memory.
        try
        {
            lock (gate)
            {
                if (written) return true;
                AtomicFile.Write(path, JsonSerializer.Serialize(values));
                written = true;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static Dictionary<string, string> ReadOrEmpty(string path, out bool whole)
    {
        whole = false;
        try
        {
            if (!File.Exists(path) || JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) is not { } read) return [];
            whole = true;
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}

public static class AtomicFile
{
    /// <summary>Writes beside the target, then swaps it in, so a crash leaves the old file or the new one.</summary>
    public static void Write(string path, string contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temp, options))
        {
            file.Write(System.Text.Encoding.UTF8.GetBytes(contents));
            // On the disk before the swap, so a power cut cannot leave an empty file in place of the old one.
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>Secrets under a per-installation key kept in an owner-only folder.</summary>
public sealed class ProtectedSecrets : ISecrets
{
    private readonly IDataProtector protector;

    public ProtectedSecrets(string keyFolder)
    {
        var folder = Directory.CreateDirectory(keyFolder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        protector = DataProtectionProvider.Create(folder, b => b.SetApplicationName("Arkenza")).CreateProtector("stored-sign-in");
    }

    public string Protect(string secret) => protector.Protect(secret);

    public string? Unprotect(string protectedText)
    {
        try
        {
            return protector.Unprotect(protectedText);
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or FormatException)
        {
            return null;
        }
    }
}

/// <summary>
/// Opens only what <see cref="Ui.LinkRules"/> allows, whole, as one argument to the desktop's opener and never
/// through a shell. <paramref name="launch"/> stands in for the opener (tests record the links instead).
/// </summary>
public sealed class DesktopLinks(Func<string, bool>? launch = null) : ILinks
{
    public bool Open(string address) =>
        Ui.LinkRules.TryNormalise(address, out var uri) && (launch ?? Launch)(uri);

    /// <summary>The desktop's opener, given the address as a single argument.</summary>
    public static ProcessStartInfo Opener(string uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri);
        return start;
    }

    private static bool Launch(string uri)
    {
        try
        {
            using var process = Process.Start(Opener(uri));
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}

public sealed class GrantedPermissions : IPermissions
{
    public Task<bool> Request(string permission) => Task.FromResult(true);
}

/// <summary>A random id made at the first start, in a file of its own that logout does not touch.</summary>
public sealed class FileDeviceId : IDeviceId
{
    public FileDeviceId(string path)
    {
        string? stored = null;
        try { stored = File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (IOException) { }
        if (stored is not { Length: 32 } || !stored.All(Uri.IsHexDigit))
        {
            stored = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
            // A full or read-only disk keeps the id for this run only; the next start makes another.
            try { AtomicFile.Write(path, stored); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        Id = stored;
    }

    public string Id { get; }
}

public sealed record AppFolders(string Data, string Cache) : IAppFolders;
