using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Sprites;

/// <summary>Turns sprites into image files, e.g. the picture handed to the share sheet.</summary>
public static class SpriteImages
{
    static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>
    /// A PNG of the sprite: 8-bit RGBA, no interlacing, one IDAT chunk. Every row uses filter 0 (none):
    /// the share picture is written once, so a smaller file is not worth a filter search.
    /// </summary>
    public static byte[] ToPng(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        int stride = sprite.Width * 4;

        var raw = new byte[(stride + 1) * sprite.Height];
        for (int y = 0; y < sprite.Height; y++)
            Buffer.BlockCopy(sprite.Pixels, y * stride, raw, y * (stride + 1) + 1, stride);

        byte[] compressed;
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            compressed = packed.ToArray();
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), sprite.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), sprite.Height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGBA
        // compression 0 (deflate), filter method 0, no interlace: the remaining zeros.

        using var png = new MemoryStream();
        png.Write(Signature);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed);
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc.GetCurrentHashAsUInt32());
        s.Write(four);
    }
}
