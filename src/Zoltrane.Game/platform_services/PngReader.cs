/*
 * Decodes in one pass over the file and one over the rows. Read walks the chunks, joining the
 * compressed bodies, and judges the header only once the walk is over; it then inflates the joined
 * data into filtered rows. Unfilter rebuilds them from the top down, because a row may depend on
 * the finished row above it, and asks Paeth for the prediction of filter 4. Nothing is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// Reads the kind of PNG the game writes, and a little more: 8-bit RGBA or RGB, not interlaced, any
/// of the five row filters. The share sheet uses it to show the file it is about to share.
/// Anything else gives null and a reason, never an exception.
/// </summary>
public static class PngReader
{
    static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Pictures larger than this are refused rather than decoded (the share picture is 1200×630).</summary>
    public const int MaxSide = 4096;

    /// <summary>RGBA8 pixels, row 0 at the top, or null with <paramref name="problem"/> saying why.</summary>
    public static byte[]? Read(ReadOnlySpan<byte> png, out int width, out int height, out string? problem)
    {
        width = height = 0;
        problem = null;
        if (png.Length < Signature.Length + 12 || !png[..Signature.Length].SequenceEqual(Signature)) { problem = "not a PNG file"; return null; }
        int at = Signature.Length;
        int bitDepth = 0, colourType = -1, interlace = 0;
        // Picture data may be split between IDAT chunks at any byte, so the bodies are joined here
        // and inflated as one stream.
        using var data = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        while (at + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length) { problem = "a chunk runs past the end of the file"; return null; }
            var type = png.Slice(at + 4, 4);
            var body = png.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) { problem = "the header is too short"; return null; }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8]; colourType = body[9]; interlace = body[12];
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { sawEnd = true; break; }
            // Length, type and checksum take 4 bytes each around the body: a 13-byte header chunk
            // at 8 puts the next one at 33.
            at += 12 + length;
        }
        if (!sawHeader || !sawEnd) { problem = "the file is cut short"; return null; }
        // Checked before the buffers are sized from these numbers: at 4096×4096 RGBA, raw takes
        // 16385 × 4096 = 67,112,960 bytes, well within an int.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { problem = $"a {width}×{height} picture is not one to show"; return null; }
        if (bitDepth != 8 || (colourType != 6 && colourType != 2) || interlace != 0) { problem = "only 8-bit RGB or RGBA pictures without interlacing are shown"; return null; }

        int channels = colourType == 6 ? 4 : 3;
        int stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        try
        {
            data.Position = 0;
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, so only 0 means the data has
                // ended.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) { problem = "the picture data is cut short"; return null; }
        }
        catch (InvalidDataException e) { problem = "the picture data is damaged: " + e.Message; return null; }

        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var current = rows.AsSpan(y * stride, stride);
            // The top row has nothing above it; the empty span makes Unfilter count those bytes as
            // 0.
            var previous = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            if (!Unfilter(filter, line, current, previous, channels)) { problem = $"row {y} has an unknown filter {filter}"; return null; }
        }
        if (channels == 4) return rows;
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < rows.Length; i += 3, j += 4)
        {
            rgba[j] = rows[i]; rgba[j + 1] = rows[i + 1]; rgba[j + 2] = rows[i + 2]; rgba[j + 3] = 255;
        }
        return rgba;
    }

    static bool Unfilter(byte filter, ReadOnlySpan<byte> line, Span<byte> current, ReadOnlySpan<byte> previous, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            // Left, above and upper left are taken bpp bytes back, so red is predicted from red;
            // they come from rebuilt bytes, not from the filtered line.
            int a = i >= bpp ? current[i - bpp] : 0;
            int b = previous.IsEmpty ? 0 : previous[i];
            int c = i >= bpp && !previous.IsEmpty ? previous[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => -1,
            };
            if (add < 0) return false;
            // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
            current[i] = (byte)(line[i] + add);
        }
        return true;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. With 50, 80 and 60, p
        // is 70 and the distances are 20, 10 and 10, so b wins; another tie order would corrupt
        // the picture.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
