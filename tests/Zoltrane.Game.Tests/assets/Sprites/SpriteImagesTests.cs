/*
 * Checks the PNG files made by SpriteImages.ToPng with a small reader written for the tests.
 * Decode walks the chunks, verifies their checksums with Crc, unpacks the image data and returns
 * the header fields and pixels for comparison with the sprite. It asserts as it goes, so a
 * malformed file fails inside Decode before the test's own checks run. Because it shares no code
 * with the writer, a mistake there is not cancelled out when reading back.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;

namespace Zoltrane.Game.Tests.Assets.Sprites;

public class SpriteImagesTests
{
    /// <summary>Reads a PNG back with its own CRC-32: IHDR fields, the chunk order and the raw RGBA rows.</summary>
    sealed record Decoded(int Width, int Height, byte Depth, byte ColourType, byte Interlace, List<string> Chunks, byte[] Rgba);

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table: it starts with all bits
    /// set, takes the lowest bit first and inverts the result.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    static Decoded Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<string>();
        var idat = new MemoryStream();
        int w = 0, h = 0; byte depth = 0, type = 0, interlace = 0;
        int at = 8;
        while (at < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte name, the data and a 4-byte checksum, with
            // numbers in big-endian order.
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string name = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            // The checksum covers the name and the data but not the length, hence the start at 4
            // and the len + 4 bytes.
            Assert.Equal(Crc(png.AsSpan(at + 4, len + 4)), crc);
            chunks.Add(name);
            if (name == "IHDR")
            {
                Assert.Equal(13, len);
                w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8]; type = data[9]; interlace = data[12];
                Assert.Equal(0, data[10]); Assert.Equal(0, data[11]);
            }
            // Image data may be split over several chunks that form one zlib stream, so the pieces
            // are joined before unpacking.
            if (name == "IDAT") idat.Write(data);
            // The 12 bytes are length, name and checksum; an empty chunk such as IEND takes up
            // just those.
            at += 12 + len;
        }
        Assert.Equal(png.Length, at);

        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = w * 4;
        // Each row starts with one filter byte before its four bytes per pixel: 5 by 3 pixels
        // unpack to (20 + 1) * 3 = 63 bytes. This layout assumes 8-bit RGBA, which the round-trip
        // test of the small image checks in the header.
        Assert.Equal((stride + 1) * h, rows.Length);
        var rgba = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            Assert.Equal(0, rows[y * (stride + 1)]);   // filter type: none
            Array.Copy(rows, y * (stride + 1) + 1, rgba, y * stride, stride);
        }
        return new Decoded(w, h, depth, type, interlace, chunks, rgba);
    }

    [Fact]
    public void Every_image_ends_in_the_one_IEND_chunk_every_PNG_has()
    {
        // Length 0, "IEND", and its CRC-32, which is the same in every PNG file.
        var png = SpriteImages.ToPng(new Sprite("t", 1, 1));
        Assert.Equal(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);
    }

    [Fact]
    public void A_small_image_round_trips_pixel_for_pixel()
    {
        // Odd sizes and every alpha level catch row-length and byte-order slips.
        var s = new Sprite("t", 5, 3);
        // The cast keeps the low 8 bits, so i = 7 gives 270 and is stored as 14. The 60 values all
        // differ, so a swapped or shifted byte shows.
        for (int i = 0; i < s.Pixels.Length; i++) s.Pixels[i] = (byte)(i * 37 + 11);
        var d = Decode(SpriteImages.ToPng(s));
        Assert.Equal((5, 3), (d.Width, d.Height));
        // Eight bits per channel, colour type 6 for RGBA, and no interlacing.
        Assert.Equal((8, 6, 0), ((int)d.Depth, (int)d.ColourType, (int)d.Interlace));
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, d.Chunks);
        Assert.Equal(s.Pixels, d.Rgba);
    }

    [Fact]
    public void The_share_picture_round_trips_and_compresses()
    {
        var s = UISprites.TitleCard;
        var png = SpriteImages.ToPng(s);
        var d = Decode(png);
        Assert.Equal((s.Width, s.Height), (d.Width, d.Height));
        Assert.Equal(s.Pixels, d.Rgba);
        // A correct file could still store the pixels unpacked, so the size is checked as well.
        Assert.True(png.Length < s.Pixels.Length / 2, $"{png.Length} bytes for {s.Pixels.Length} of pixels");
    }

    [Fact]
    public void The_same_sprite_always_gives_the_same_file()
    {
        Assert.Equal(SpriteImages.ToPng(UISprites.CoinIcon), SpriteImages.ToPng(UISprites.CoinIcon));
    }
}
