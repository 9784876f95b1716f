using System.Buffers.Binary;
using System.Numerics;

namespace Zoltrane.Game.Race;

/// <summary>Where the bike was at one moment of a run: its place, heading, lean and wheelie pitch (degrees).</summary>
public struct GhostSample
{
    public Vector3 Position;
    public float Yaw, Lean, Wheelie;

    public static GhostSample Lerp(in GhostSample a, in GhostSample b, float t) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, t),
        Yaw = a.Yaw + (b.Yaw - a.Yaw) * t,
        Lean = a.Lean + (b.Lean - a.Lean) * t,
        Wheelie = a.Wheelie + (b.Wheelie - a.Wheelie) * t,
    };
}

/// <summary>
/// The path of one run on a fixed course (seed, mode, track theme), sampled every few physics steps from
/// the opening of the start gate to the crash, with what the run reached. Samples are kept in blocks
/// made before the ride (ten minutes' worth), so recording makes no garbage; a longer ride adds a
/// block now and then. The file form is small and checked:
/// "ZGHO", version, seed, mode, theme, bike, seconds per sample, distance, score, sample count, the
/// samples (six floats each), then an FNV-1a checksum of everything before it; little-endian throughout.
/// </summary>
public sealed class GhostTrack
{
    public const int Version = 1;
    const uint Magic = 0x4F48475A; // "ZGHO"
    // Magic; version, seed, mode, theme, bike; seconds per sample, distance, score, count.
    const int HeaderBytes = 4 + 5 * 4 + 4 * 4;
    const int SampleBytes = 6 * 4;
    public const int BlockSamples = 2048;
    /// <summary>A track longer than this (about six hours at 25 samples a second) is not a run's.</summary>
    public const int MaxSamples = 1 << 19;
    public static int MaxFileBytes => HeaderBytes + MaxSamples * SampleBytes + 4;
    public static int MinFileBytes => HeaderBytes + 4;

    public int Seed, Mode, Theme, Bike;
    /// <summary>Seconds between two samples.</summary>
    public float SampleSeconds;
    public float Distance;
    public int Score;

    readonly List<GhostSample[]> blocks = new();
    public int Count { get; private set; }

    public GhostTrack(int preparedSamples = 0)
    {
        for (int n = 0; n < preparedSamples; n += BlockSamples) blocks.Add(new GhostSample[BlockSamples]);
    }

    public GhostSample this[int index] => blocks[index / BlockSamples][index % BlockSamples];

    /// <summary>Seconds from the first sample to the last.</summary>
    public double Duration => Count > 1 ? (Count - 1) * (double)SampleSeconds : 0;

    public void Add(in GhostSample s)
    {
        if (Count >= MaxSamples) return;
        int block = Count / BlockSamples;
        if (block == blocks.Count) blocks.Add(new GhostSample[BlockSamples]);
        blocks[block][Count % BlockSamples] = s;
        Count++;
    }

    /// <summary>Where the run was <paramref name="seconds"/> after the gate opened, between the two nearest samples; false past its end.</summary>
    public bool At(double seconds, out GhostSample s)
    {
        s = default;
        if (Count == 0 || !(seconds >= 0) || !(SampleSeconds > 0f)) return false;
        double at = seconds / SampleSeconds;
        if (at > Count - 1) return false;
        int i = (int)at;
        if (i >= Count - 1) { s = this[Count - 1]; return true; }
        s = GhostSample.Lerp(this[i], this[i + 1], (float)(at - i));
        return true;
    }

    /// <summary>Whether this run was better than <paramref name="other"/>: farther, or as far with more points. Anything beats no ghost.</summary>
    public bool Beats(GhostTrack? other) =>
        other == null || Distance > other.Distance || (Distance == other.Distance && Score > other.Score);

    public byte[] ToBytes()
    {
        var bytes = new byte[HeaderBytes + Count * SampleBytes + 4];
        var w = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(w, Magic);
        int at = 4;
        Put(w, ref at, Version); Put(w, ref at, Seed); Put(w, ref at, Mode); Put(w, ref at, Theme); Put(w, ref at, Bike);
        Put(w, ref at, SampleSeconds); Put(w, ref at, Distance); Put(w, ref at, Score); Put(w, ref at, Count);
        for (int i = 0; i < Count; i++)
        {
            var s = this[i];
            Put(w, ref at, s.Position.X); Put(w, ref at, s.Position.Y); Put(w, ref at, s.Position.Z);
            Put(w, ref at, s.Yaw); Put(w, ref at, s.Lean); Put(w, ref at, s.Wheelie);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(w[at..], Checksum(w[..at]));
        return bytes;
    }

    static void Put(Span<byte> w, ref int at, int v) { BinaryPrimitives.WriteInt32LittleEndian(w[at..], v); at += 4; }
    static void Put(Span<byte> w, ref int at, float v) { BinaryPrimitives.WriteSingleLittleEndian(w[at..], v); at += 4; }
    static int Int(ReadOnlySpan<byte> b, ref int at) { int v = BinaryPrimitives.ReadInt32LittleEndian(b[at..]); at += 4; return v; }
    static float Float(ReadOnlySpan<byte> b, ref int at) { float v = BinaryPrimitives.ReadSingleLittleEndian(b[at..]); at += 4; return v; }

    /// <summary>Reads a track written by <see cref="ToBytes"/>; null with the reason when the bytes are not one.</summary>
    public static GhostTrack? FromBytes(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < HeaderBytes + 4) { problem = $"{bytes.Length} bytes are too few for a ghost"; return null; }
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) { problem = "it is not a ghost file"; return null; }
        int at = 4;
        int version = Int(bytes, ref at);
        if (version != Version) { problem = $"it is of version {version}, not {Version}"; return null; }
        var t = new GhostTrack { Seed = Int(bytes, ref at), Mode = Int(bytes, ref at), Theme = Int(bytes, ref at), Bike = Int(bytes, ref at) };
        t.SampleSeconds = Float(bytes, ref at);
        t.Distance = Float(bytes, ref at);
        t.Score = Int(bytes, ref at);
        int count = Int(bytes, ref at);
        if (count < 0 || count > MaxSamples || bytes.Length != HeaderBytes + count * SampleBytes + 4)
        {
            problem = $"it says {count} samples but holds {bytes.Length} bytes";
            return null;
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[(bytes.Length - 4)..]) != Checksum(bytes[..^4])) { problem = "its checksum does not match"; return null; }
        if (!(t.SampleSeconds > 0f && t.SampleSeconds < 10f) || !float.IsFinite(t.Distance) || t.Distance < 0f || t.Score < 0)
        {
            problem = "its header holds values no run has";
            return null;
        }
        for (int i = 0; i < count; i++)
        {
            var s = new GhostSample
            {
                Position = new Vector3(Float(bytes, ref at), Float(bytes, ref at), Float(bytes, ref at)),
                Yaw = Float(bytes, ref at), Lean = Float(bytes, ref at), Wheelie = Float(bytes, ref at),
            };
            if (!float.IsFinite(s.Position.X + s.Position.Y + s.Position.Z + s.Yaw + s.Lean + s.Wheelie))
            {
                problem = $"sample {i} is not a place";
                return null;
            }
            t.Add(s);
        }
        return t;
    }

    static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 16777619;
        }
        return h;
    }
}
