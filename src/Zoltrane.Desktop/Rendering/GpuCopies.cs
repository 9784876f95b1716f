using System.Diagnostics.CodeAnalysis;

namespace Zoltrane.Desktop.Rendering;

/// <summary>A GPU copy of an engine object, tied to it weakly so the copy never keeps it alive.</summary>
abstract class GpuCopy<TOwner> where TOwner : class
{
    public required WeakReference<TOwner> Owner;
    public long LastUsed;
}

/// <summary>
/// GPU copies by the id of the engine object each one copies. A copy whose object has been collected,
/// or that has not been drawn for <see cref="IdleFrames"/>, is freed on the next sweep.
/// </summary>
sealed class GpuCopies<TOwner, TCopy> where TOwner : class where TCopy : GpuCopy<TOwner>
{
    /// <summary>Frames a copy may go undrawn before it is freed.</summary>
    public const int IdleFrames = 1800;

    readonly Dictionary<int, TCopy> entries = new();
    readonly List<int> doomed = new();
    readonly Action<TCopy> free;

    public GpuCopies(Action<TCopy> free) => this.free = free;

    public int Count => entries.Count;

    public bool TryGet(int id, [MaybeNullWhen(false)] out TCopy copy) => entries.TryGetValue(id, out copy);

    public void Add(int id, TCopy copy) => entries.Add(id, copy);

    /// <summary>Frees the copies of collected or long-undrawn objects. Cheap enough to call every second or so.</summary>
    public void Sweep(long frame)
    {
        doomed.Clear();
        foreach (var (id, e) in entries)
            if (!e.Owner.TryGetTarget(out _) || frame - e.LastUsed > IdleFrames) doomed.Add(id);
        foreach (int id in doomed)
        {
            free(entries[id]);
            entries.Remove(id);
        }
    }

    /// <summary>Frees every copy.</summary>
    public void Clear()
    {
        foreach (var e in entries.Values) free(e);
        entries.Clear();
    }
}
