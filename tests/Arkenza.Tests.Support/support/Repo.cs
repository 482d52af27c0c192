/*
 * Walks up from the folder the test binaries run in to the first one holding Arkenza.slnx, and
 * throws when no folder up to the drive's root has it.
 */
namespace Arkenza.Tests.Support;

public static class Repo
{
    /// <summary>The checkout's root, found from the test binaries upwards.</summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Arkenza.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The checkout's root was not found.");
    }
}
