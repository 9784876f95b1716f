namespace Zoltrane.Desktop;

/// <summary>
/// Managed bytes the main thread allocates in each frame, for the host's report at exit. The mean alone
/// mixes two things: steady frames, which should allocate next to nothing, and the few frames that
/// build content the first time it is used (a road segment's scenery, a vehicle kind), which allocate
/// megabytes. The median and the count of heavy frames tell them apart. The latest
/// <see cref="Capacity"/> frames are kept in fixed storage, so recording makes no garbage.
/// </summary>
public sealed class FrameAllocations
{
    /// <summary>A frame allocating more than this is counted as heavy.</summary>
    public const long HeavyFrameBytes = 64 * 1024;

    readonly long[] recent;
    long frames;
    long total;
    long heavy;
    long heavyTotal;
    long mark = -1;

    public FrameAllocations(int capacity = 1 << 14) => recent = new long[Math.Max(1, capacity)];

    /// <summary>How many of the latest frames the median is taken over.</summary>
    public int Capacity => recent.Length;
    public long Frames => frames;
    public long HeavyFrames => heavy;
    public double MeanBytes => frames > 0 ? total / (double)frames : 0;
    /// <summary>The mean over the frames that were not heavy: what steady running costs.</summary>
    public double SteadyMeanBytes => frames > heavy ? (total - heavyTotal) / (double)(frames - heavy) : 0;

    /// <summary>Starts counting from now: the next <see cref="EndFrame"/> records what was allocated since.</summary>
    public void Start() => mark = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Records this thread's allocations since the last call (or <see cref="Start"/>) as one frame.</summary>
    public void EndFrame()
    {
        if (mark < 0) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        Add(now - mark);
        mark = now;
    }

    public void Add(long bytes)
    {
        bytes = Math.Max(0, bytes);
        recent[frames % recent.Length] = bytes;
        frames++;
        total += bytes;
        if (bytes > HeavyFrameBytes)
        {
            heavy++;
            heavyTotal += bytes;
        }
    }

    /// <summary>The median frame's bytes over the latest <see cref="Capacity"/> frames (0 with none). Sorts a copy: call at the end, not per frame.</summary>
    public long MedianBytes()
    {
        int n = (int)Math.Min(frames, recent.Length);
        if (n == 0) return 0;
        var sorted = recent.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
