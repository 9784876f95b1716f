/*
 * Tests PngReader with images built in memory. Pixels makes a repeatable pattern, Encode packs it
 * into a PNG using one chosen row filter, and Chunk writes each block. Good images must come back
 * byte for byte as RGBA, and Damaged derives broken ones that must give a reason and no pixels.
 * SpriteImages.ToPng is read back too, so the reader is not tested against this encoder alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.PlatformServices;

namespace Zoltrane.Game.Tests.PlatformServices;

public class PngReaderTests
{
    /// <summary>
    /// A fixed pattern that wraps at 256, so neighbouring bytes differ and runs are repeatable.
    /// Byte 7, for example, is 259 + 11 = 270, stored as 14.
    /// </summary>
    static byte[] Pixels(int w, int h, int channels)
    {
        var p = new byte[w * h * channels];
        for (int i = 0; i < p.Length; i++) p[i] = (byte)((i * 37 + i / 7 * 11) & 0xFF);
        return p;
    }

    /// <summary>A PNG whose rows use <paramref name="filter"/> (0..4), written the way the format defines it.</summary>
    static byte[] Encode(int w, int h, int channels, byte[] pixels, int filter)
    {
        int stride = w * channels;
        // Each row has one extra leading byte for its filter number. A 9 by 5 RGBA image has a
        // stride of 36 and takes 37 * 5 = 185 bytes.
        var raw = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            raw[y * (stride + 1)] = (byte)filter;
            for (int x = 0; x < stride; x++)
            {
                int cur = pixels[y * stride + x];
                // a is the same channel in the pixel to the left, b the one above, c the one above
                // and to the left. Neighbours outside the image count as 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 picks the neighbour closest to a + b - c, with ties going to a, then b.
                // With a = 10, b = 20, c = 15 the target is 15, so c wins. An unknown number such
                // as 7 predicts 0, which leaves the filter byte as the row's only fault.
                int predict = filter switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                };
                // The cast wraps modulo 256, so 5 - 10 is stored as 251, and adding the prediction
                // back gives 5 again.
                raw[y * (stride + 1) + 1 + x] = (byte)(cur - predict);
            }
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, or the end of the data would be
        // missing; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Eight bits per channel; colour type 6 is RGBA and 2 is RGB. The last three header bytes
        // stay 0, which includes no interlacing.
        header[8] = 8; header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);   // the reader does not check CRCs
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(4, 3)]
    [InlineData(3, 3)]
    public void Every_row_filter_reads_back_the_pixels(int filter, int channels)
    {
        const int w = 9, h = 5;
        var pixels = Pixels(w, h, channels);
        var read = PngReader.Read(Encode(w, h, channels, pixels, filter), out int rw, out int rh, out string? problem);
        Assert.Null(problem);
        Assert.Equal((w, h), (rw, rh));
        // The two indexes move at different speeds because the reader returns four channels even
        // for an RGB source, with alpha filled in as 255.
        for (int i = 0, j = 0; i < pixels.Length; i += channels, j += 4)
        {
            Assert.Equal(pixels[i], read.Present()[j]);
            Assert.Equal(pixels[i + 1], read[j + 1]);
            Assert.Equal(pixels[i + 2], read[j + 2]);
            Assert.Equal(channels == 4 ? pixels[i + 3] : 255, read[j + 3]);
        }
    }

    [Fact]
    public void The_games_own_encoding_reads_back_exactly()
    {
        var sprite = new Sprite("t", 7, 4, Pixels(7, 4, 4));
        var read = PngReader.Read(SpriteImages.ToPng(sprite), out _, out _, out _);
        Assert.Equal(sprite.Pixels, read);
    }

    public static IEnumerable<object[]> Damaged()
    {
        var good = Encode(6, 4, 4, Pixels(6, 4, 4), 4);
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "not a png", System.Text.Encoding.ASCII.GetBytes("GIF89a and some more bytes here") };
        // Removes the 12-byte IEND chunk, the IDAT checksum and the last four bytes of the
        // compressed data.
        yield return new object[] { "cut short", good[..(good.Length - 20)] };
        var badFilter = Encode(6, 4, 4, Pixels(6, 4, 4), 7);
        yield return new object[] { "unknown filter", badFilter };
        var huge = (byte[])good.Clone();
        // Offset 16 is the width: 8 bytes of signature, 4 of chunk length and 4 of chunk type come
        // before it.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        yield return new object[] { "too wide", huge };
        var garbled = (byte[])good.Clone();
        // The compressed data begins at 41, after the signature (8), IHDR (25) and the IDAT length
        // and type (8). Starting at 45 leaves its first four bytes intact, and the last 12 bytes,
        // IEND, are spared, so the chunk layout still reads correctly.
        for (int i = 45; i < garbled.Length - 12; i++) garbled[i] ^= 0x5A;
        yield return new object[] { "garbled data", garbled };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_a_reason_instead_of_pixels(string what, byte[] bytes)
    {
        var read = PngReader.Read(bytes, out _, out _, out string? problem);
        Assert.Null(read);
        Assert.False(string.IsNullOrEmpty(problem), what);
    }
}
