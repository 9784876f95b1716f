using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.IO.Hashing;
using Zoltrane.Engine;

namespace Zoltrane.Game.Replays;

/// <summary>How a recorded run came out, as the ride measured it; a replay must come out the same.</summary>
public sealed record ReplayOutcome(int Frames, double Seconds, int Score, float Distance, int CrashFrame, bool Ended, int Overtakes, int Coins, uint Digest)
{
    /// <summary>"score 1340, distance 2345.67, crash frame 1520" (crash frame "none" for a run without one).</summary>
    public string Describe() =>
        $"score {Score}, distance {Distance.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}, crash frame {(CrashFrame > 0 ? CrashFrame.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}";
}

/// <summary>
/// One recorded run: what it was started with (the game's version, the ride's seed, bike, mode, track
/// theme, the settings store as it stood, the runtime's clock and input at the start), every frame's
/// frame time and input, how it came out, and a digest of the ride every <see cref="DigestInterval"/>
/// frames so a replay that parts from it can say where.
///
/// On disk: "ZRPL", the format version (2 bytes), the CRC-32 of what follows the check and the length
/// of that, then the content compressed with Deflate. Reading checks all of it before it trusts a byte.
/// </summary>
public sealed class ReplayFile
{
    public const ushort FormatVersion = 1;
    public const string Extension = ".zrp";
    /// <summary>Far above any ride (an hour at 144 fps compresses to well under a megabyte); beyond it a file is not ours.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    const int MaxContentBytes = 64 * 1024 * 1024;
    const int HeaderBytes = 4 + 2 + 4 + 4;
    static ReadOnlySpan<byte> Magic => "ZRPL"u8;

    /// <summary>Frames between two digests of the ride.</summary>
    public const int DigestInterval = 60;

    public string GameVersion = Services.GameVersion.Text;
    public int Seed, Bike, Mode, Theme;
    /// <summary>When the ride began, by the game's one wall clock (<see cref="AppServices.Clock"/>), in UTC ticks: a replay's day is the run's (the daily ride's).</summary>
    public long StartedUtcTicks;
    /// <summary>The diagnostics ended the run this many seconds in (--end-run-after), or 0.</summary>
    public float EndRunAfter;
    /// <summary>The diagnostics held the bike at this speed (--hold-speed), or 0.</summary>
    public float HoldSpeed;
    public readonly List<(string Key, StoredValue Value)> Settings = new();
    public RunStart Start = new();
    public ReplayOutcome Outcome = new(0, 0, 0, 0f, 0, false, 0, 0, 0);
    public readonly List<uint> Digests = new();
    public ReadOnlyMemory<byte> Frames;
    /// <summary>The frame times, a stream of their own beside <see cref="Frames"/> (see <see cref="FrameEncoder"/>).</summary>
    public ReadOnlyMemory<byte> Times;

    public byte[] ToBytes()
    {
        var w = new ByteWriter(Frames.Length + Times.Length + 4096);
        w.Text(GameVersion);
        w.VarInt(Seed); w.VarInt(Bike); w.VarInt(Mode); w.VarInt(Theme); w.VarInt(StartedUtcTicks); w.Float(EndRunAfter); w.Float(HoldSpeed);
        var o = Outcome;
        w.VarUInt((ulong)o.Frames); w.UInt64(BitConverter.DoubleToUInt64Bits(o.Seconds)); w.VarInt(o.Score); w.Float(o.Distance); w.VarInt(o.CrashFrame);
        w.Byte(o.Ended ? (byte)1 : (byte)0); w.VarInt(o.Overtakes); w.VarInt(o.Coins); w.UInt32(o.Digest);
        w.VarUInt((ulong)Settings.Count);
        foreach (var (key, value) in Settings)
        {
            w.Text(key);
            w.Byte((byte)value.Kind);
            switch (value.Kind)
            {
                case StoredKind.Int: w.VarInt(value.Int); break;
                case StoredKind.Float: w.Float(value.Float); break;
                default: w.Text(value.String ?? ""); break;
            }
        }
        Start.Write(w);
        w.VarUInt((ulong)Digests.Count);
        foreach (var d in Digests) w.UInt32(d);
        w.VarUInt((ulong)Frames.Length);
        w.Bytes(Frames.Span);
        w.VarUInt((ulong)Times.Length);
        w.Bytes(Times.Span);

        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(w.Written);
        var content = packed.GetBuffer().AsSpan(0, (int)packed.Length);
        var file = new byte[HeaderBytes + content.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), Crc32.HashToUInt32(content));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10), (uint)content.Length);
        content.CopyTo(file.AsSpan(HeaderBytes));
        return file;
    }

    /// <summary>Reads a replay file from disk: a regular file, of a sane size, that parses whole.</summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out ReplayFile? file, [NotNullWhen(false)] out string? problem)
    {
        file = null;
        if (!RegularFile.TryRead(path, MaxFileBytes, "a replay file", out var bytes, out problem)) return false;
        return TryParse(bytes, out file, out problem);
    }

    public static bool TryParse(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out ReplayFile? file, [NotNullWhen(false)] out string? problem)
    {
        file = null;
        if (!CheckFrame(bytes, out var content, out problem)) return false;
        byte[] raw;
        try { raw = Inflate(content); }
        catch (InvalidDataException e) { problem = $"its content does not unpack ({e.Message})"; return false; }
        try
        {
            file = Parse(raw);
            problem = null;
            return true;
        }
        catch (InvalidDataException e) { problem = $"its content is damaged ({e.Message})"; return false; }
    }

    /// <summary>
    /// What a list of replays shows (version, seed, bike, mode, theme, outcome), checked and read from the
    /// start of the content only: a folder of them is listed without unpacking every ride.
    /// </summary>
    public static bool TryLoadSummary(string path, [NotNullWhen(true)] out ReplayFile? file, [NotNullWhen(false)] out string? problem)
    {
        file = null;
        if (!RegularFile.TryRead(path, MaxFileBytes, "a replay file", out var bytes, out problem)) return false;
        if (!CheckFrame(bytes, out var content, out problem)) return false;
        try
        {
            file = Parse(Inflate(content, SummaryBytes, partial: true), summaryOnly: true);
            return true;
        }
        catch (InvalidDataException e) { problem = $"its content is damaged ({e.Message})"; return false; }
    }

    const int SummaryBytes = 512;

    static bool CheckFrame(ReadOnlySpan<byte> bytes, out ReadOnlySpan<byte> content, [NotNullWhen(false)] out string? problem)
    {
        content = default;
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual(Magic)) { problem = "it is not a replay file"; return false; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != FormatVersion) { problem = $"it is a replay of format {version}; this game reads format {FormatVersion}"; return false; }
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes[6..]);
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[10..]);
        content = bytes[HeaderBytes..];
        if (length != content.Length) { problem = $"it is cut short or padded ({content.Length} bytes of content where it says {length})"; return false; }
        if (Crc32.HashToUInt32(content) != crc) { problem = "its check does not match its content (the file is damaged)"; return false; }
        problem = null;
        return true;
    }

    static byte[] Inflate(ReadOnlySpan<byte> content, int limit = MaxContentBytes, bool partial = false)
    {
        using var input = new MemoryStream(content.ToArray(), writable: false);
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = deflate.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - output.Length + 1))) > 0)
        {
            if (output.Length + n > limit)
            {
                if (!partial) throw new InvalidDataException("it unpacks to far more than any ride");
                output.Write(chunk, 0, (int)(limit - output.Length));
                break;
            }
            output.Write(chunk, 0, n);
        }
        return output.ToArray();
    }

    static ReplayOutcome ReadOutcome(ByteReader r)
    {
        int frames = r.Count(int.MaxValue, "the number of frames");
        double seconds = BitConverter.UInt64BitsToDouble(r.UInt64());
        if (!(seconds >= 0) || !double.IsFinite(seconds)) throw new InvalidDataException($"a ride of {seconds} s");
        int score = r.Int32();
        float distance = r.Float();
        int crash = r.Int32();
        byte ended = r.Byte();
        if (ended > 1) throw new InvalidDataException($"the run's end flag {ended} is unknown");
        int overtakes = r.Int32(), coins = r.Int32();
        uint digest = r.UInt32();
        if (crash < 0 || crash > frames) throw new InvalidDataException($"a crash at frame {crash} of {frames}");
        return new ReplayOutcome(frames, seconds, score, distance, crash, ended == 1, overtakes, coins, digest);
    }

    static ReplayFile Parse(byte[] raw, bool summaryOnly = false)
    {
        var r = new ByteReader(raw);
        var f = new ReplayFile { GameVersion = r.Text(256) };
        f.Seed = r.Int32(); f.Bike = r.Int32(); f.Mode = r.Int32(); f.Theme = r.Int32();
        f.StartedUtcTicks = r.VarInt();
        if (f.StartedUtcTicks < 0 || f.StartedUtcTicks > DateTime.MaxValue.Ticks) throw new InvalidDataException($"a start time of {f.StartedUtcTicks} ticks");
        f.EndRunAfter = r.Float();
        f.HoldSpeed = r.Float();
        if (!(f.EndRunAfter >= 0f) || !float.IsFinite(f.EndRunAfter)) throw new InvalidDataException($"a run end after {f.EndRunAfter} s");
        if (!(f.HoldSpeed >= 0f) || !float.IsFinite(f.HoldSpeed)) throw new InvalidDataException($"a held speed of {f.HoldSpeed}");
        f.Outcome = ReadOutcome(r);
        if (summaryOnly) return f;
        int settings = r.Count(100_000, "the number of settings");
        for (int i = 0; i < settings; i++)
        {
            string key = r.Text(4096);
            byte kind = r.Byte();
            StoredValue value = kind switch
            {
                (byte)StoredKind.Int => new StoredValue(StoredKind.Int, r.Int32(), 0f, null),
                (byte)StoredKind.Float => new StoredValue(StoredKind.Float, 0, r.Float(), null),
                (byte)StoredKind.String => new StoredValue(StoredKind.String, 0, 0f, r.Text()),
                _ => throw new InvalidDataException($"setting \"{key}\" is of unknown kind {kind}"),
            };
            f.Settings.Add((key, value));
        }
        f.Start = RunStart.Read(r);
        int digests = r.Count(f.Outcome.Frames / DigestInterval + 1, "the number of digests");
        for (int i = 0; i < digests; i++) f.Digests.Add(r.UInt32());
        int length = r.Count(r.Remaining, "the frames' length");
        f.Frames = raw.AsMemory(r.Position, length);
        r.Bytes(length);
        int times = r.Count(r.Remaining, "the frame times' length");
        f.Times = raw.AsMemory(r.Position, times);
        r.Bytes(times);
        if (!r.AtEnd) throw new InvalidDataException($"{r.Remaining} bytes follow the frame times");
        return f;
    }
}
