using System.Globalization;

namespace Zoltrane.Engine;

/// <summary>
/// Writes a file whole or not at all. The bytes go to a temporary file beside the target, named with
/// this process's id (<see cref="TemporaryName"/>) so two copies of the game never write one, are
/// flushed to the disk and moved over the target in one rename: a kill or a power cut leaves the old
/// file or the new one, never a mix, and a reader never meets half a file. Writers in one process
/// take turns per target, so they never share a temporary file either. On any failure the temporary
/// file is removed, the target is left as it was and the exception reaches the caller.
/// </summary>
public static class DurableFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; <paramref name="storage"/>, where given, makes the rename itself survive a power cut.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, IDurableStorage? storage = null)
    {
        using var staged = Stage(path, bytes);
        staged.Commit(storage);
    }

    /// <summary>Replaces <paramref name="path"/> with what <paramref name="write"/> puts in the stream it is given; it leaves the stream open, to be flushed to the disk and closed after it.</summary>
    public static void Write(string path, Action<Stream> write, IDurableStorage? storage = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        using var staged = StagedFile.Begin(path);
        staged.Fill(write);
        staged.Commit(storage);
    }

    /// <summary>Writes <paramref name="path"/>, which must not be there yet: one that is (made meanwhile too) stays as it is, and the write fails.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes, IDurableStorage? storage = null)
    {
        using var staged = Stage(path, bytes);
        staged.Commit(storage, replace: false);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to the temporary file and holds it there until
    /// <see cref="StagedFile.Commit"/>, so a caller can do what must come between (keep a backup of the
    /// old file); disposing it uncommitted removes the temporary file.
    /// </summary>
    public static StagedFile Stage(string path, ReadOnlySpan<byte> bytes)
    {
        var staged = StagedFile.Begin(path);
        try
        {
            staged.Fill(bytes);
            return staged;
        }
        catch
        {
            staged.Dispose();
            throw;
        }
    }

    /// <summary>The temporary file this process writes <paramref name="path"/> through: "&lt;path&gt;.&lt;process id&gt;.tmp".</summary>
    public static string TemporaryName(string path) =>
        path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
}

/// <summary>A file written to its temporary name and flushed, waiting to be moved over its target (see <see cref="DurableFile"/>).</summary>
public sealed class StagedFile : IDisposable
{
    readonly Turns.Turn turn;
    bool filled, done;

    StagedFile(string path, Turns.Turn turn)
    {
        Path = path;
        TemporaryPath = DurableFile.TemporaryName(path);
        this.turn = turn;
    }

    /// <summary>The file it replaces.</summary>
    public string Path { get; }

    public string TemporaryPath { get; }

    internal static StagedFile Begin(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new StagedFile(path, Turns.Take(System.IO.Path.GetFullPath(path)));
    }

    internal void Fill(ReadOnlySpan<byte> bytes)
    {
        using var stream = Open();
        stream.Write(bytes);
        // Without this a power cut after the rename can leave a zero-filled file in place of both.
        stream.Flush(flushToDisk: true);
        filled = true;
    }

    internal void Fill(Action<Stream> write)
    {
        using var stream = Open();
        write(stream);
        stream.Flush(flushToDisk: true);
        filled = true;
    }

    FileStream Open()
    {
        ObjectDisposedException.ThrowIf(done, this);
        try
        {
            return new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        catch
        {
            // Nothing was made, or something that cannot be used: either way it must not stay.
            RemoveTemporary();
            throw;
        }
    }

    /// <summary>
    /// Moves the temporary file into place, replacing the target unless <paramref name="replace"/> is
    /// false (then a target that is there fails the move), and syncs the folder through
    /// <paramref name="storage"/> where given.
    /// </summary>
    public void Commit(IDurableStorage? storage = null, bool replace = true)
    {
        ObjectDisposedException.ThrowIf(done, this);
        if (!filled) throw new InvalidOperationException($"{TemporaryPath} was not written");
        // Never delete-then-move: between the two there would be no file at all.
        File.Move(TemporaryPath, Path, overwrite: replace);
        done = true;
        turn.Release();
        if (storage != null && System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) is { } folder)
            storage.SyncFolder(folder);
    }

    /// <summary>Removes the temporary file unless it was committed.</summary>
    public void Dispose()
    {
        if (done) return;
        done = true;
        RemoveTemporary();
        turn.Release();
    }

    void RemoveTemporary()
    {
        try { File.Delete(TemporaryPath); }
        catch (Exception) { }
    }

    /// <summary>One writer at a time per target in this process (the temporary name is the process's own).</summary>
    static class Turns
    {
        static readonly Dictionary<string, Turn> held = new(StringComparer.Ordinal);

        internal sealed class Turn(string key)
        {
            // Not a monitor: a staged file may be committed on another thread than the one that began it.
            internal readonly SemaphoreSlim Gate = new(1, 1);
            internal int Users;

            internal void Release()
            {
                Gate.Release();
                lock (held)
                {
                    if (--Users == 0) held.Remove(key);
                }
            }
        }

        internal static Turn Take(string key)
        {
            Turn turn;
            lock (held)
            {
                if (!held.TryGetValue(key, out turn!)) held[key] = turn = new Turn(key);
                turn.Users++;
            }
            turn.Gate.Wait();
            return turn;
        }
    }
}
