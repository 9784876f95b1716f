namespace Zoltrane.Engine;

/// <summary>
/// What the settings store asks of the system beyond .NET's own files: that a rename in a folder
/// survives a power cut. The host supplies it; without one a power cut at worst brings back the
/// previous file, which is whole.
/// </summary>
public interface IDurableStorage
{
    /// <summary>Flushes <paramref name="folder"/>'s entries to disk. Never throws.</summary>
    void SyncFolder(string folder);
}
