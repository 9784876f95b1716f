/*
 * Loads a regular and a bold face once, then measures and draws text with them. Load finds and
 * checks the files and settles what replaces a missing face; the instance keeps the result until
 * Dispose. Measuring and drawing both step through the text one code point at a time and take
 * widths from Advance, so a measured block matches what is drawn. That agreement must survive any
 * change to spacing, fallback or line handling in either path.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zoltrane.Engine;
using EngineColor = Zoltrane.Engine.Color;

namespace Zoltrane.Desktop.Rendering;

/// <summary>
/// The UI's two fonts (regular and bold DejaVu Sans from the system's font folders, Debian package
/// fonts-dejavu-core), with measuring and drawing that make no garbage. Without them it falls back to
/// raylib's built-in font after one warning. Text may hold several lines separated by '\n'.
/// </summary>
sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Glyph height the atlases are made at; big enough for large titles, filtered down for small text.</summary>
    public const int AtlasSize = 64;
    /// <summary>Line advance as a multiple of the font size.</summary>
    const float LineHeight = 1.15f;

    /// <summary>
    /// Searched in this order; the first folder that holds the file wins, separately for each face.
    /// </summary>
    public static readonly string[] FontFolders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    };

    /// <summary>ASCII, Latin-1 and the few symbols the game writes (× % – — … ° « » • € arrows).</summary>
    static int[] Codepoints()
    {
        // 95 ASCII characters, 96 from Latin-1 and 14 symbols make 205. The control codes 127 to
        // 159 are left out. A character missing here is drawn as the fallback glyph.
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713 });
        return list.ToArray();
    }

    sealed class Face
    {
        public Font Font;
        /// <summary>
        /// False for raylib's built-in font, which belongs to raylib and must not be unloaded here.
        /// </summary>
        public bool Owned;
        /// <summary>
        /// Code point to position in the font's glyph and rectangle arrays.
        /// </summary>
        public readonly Dictionary<int, int> Glyphs = new();
        /// <summary>
        /// A glyph position, not a code point: that of '?', or 0 when the font has none.
        /// </summary>
        public int Fallback;
        public float Spacing; // extra space between letters per pixel of size
    }

    readonly Face regular;
    /// <summary>
    /// May be the same object as the regular face, which Dispose has to allow for.
    /// </summary>
    readonly Face bold;

    /// <summary>
    /// True only when the regular face could not be loaded; a missing bold face alone leaves it
    /// false.
    /// </summary>
    public bool UsingFallback { get; }
    public string? RegularPath { get; }

    FontSet(Face regular, Face bold, bool fallback, string? path)
    {
        this.regular = regular;
        this.bold = bold;
        UsingFallback = fallback;
        RegularPath = path;
    }

    /// <summary>Loads the fonts; needs a window (the atlases are textures).</summary>
    public static FontSet Load(Log log)
    {
        string? regularPath = Find("DejaVuSans.ttf");
        string? boldPath = Find("DejaVuSans-Bold.ttf");
        var codepoints = Codepoints();
        Face? r = regularPath != null ? LoadFace(regularPath, codepoints) : null;
        Face? b = boldPath != null ? LoadFace(boldPath, codepoints) : null;
        if (r == null)
        {
            log.Warning($"font: DejaVuSans.ttf not found in {string.Join(", ", FontFolders)} (install fonts-dejavu-core); using raylib's built-in font");
            // Both styles use the built-in font from here on, so a bold face that did load would
            // otherwise never be released.
            if (b != null) Unload(b);
            var d = DefaultFace();
            return new FontSet(d, d, true, null);
        }
        if (b == null)
        {
            log.Warning("font: DejaVuSans-Bold.ttf not found; bold text uses the regular face");
            b = r;
        }
        log.Info($"font: {regularPath}");
        return new FontSet(r, b, false, regularPath);
    }

    static string? Find(string file)
    {
        foreach (var folder in FontFolders)
        {
            var p = Path.Combine(folder, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static Face? LoadFace(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        // A load can fail by handing back raylib's default font, so its texture id is compared
        // too. Null lets Load choose the replacement.
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
        // Mipmaps come first: trilinear filtering blends between them, and the call records their
        // count in the texture passed on the next line.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return Index(new Face { Font = font, Owned = true });
    }

    /// <summary>
    /// Letter spacing is a share of the size: 0.1 at size 20 puts 2 pixels between letters. Loaded
    /// faces keep 0.
    /// </summary>
    static Face DefaultFace() => Index(new Face { Font = Raylib.GetFontDefault(), Owned = false, Spacing = 0.1f });

    static Face Index(Face f)
    {
        for (int i = 0; i < f.Font.GlyphCount; i++) f.Glyphs[f.Font.Glyphs[i].Value] = i;
        f.Fallback = f.Glyphs.TryGetValue('?', out int q) ? q : 0;
        return f;
    }

    static void Unload(Face f)
    {
        if (f.Owned) Raylib.UnloadFont(f.Font);
    }

    public void Dispose()
    {
        Unload(regular);
        // When both styles share one face, a second unload would free the same font twice.
        if (!ReferenceEquals(bold, regular)) Unload(bold);
    }

    // ---- measuring ---------------------------------------------------------------------------

    public Vector2 Measure(string text, float fontSize) => Measure(text, fontSize, false);

    /// <summary>
    /// Width is that of the widest line. The last line counts its bare font size and each earlier
    /// one a full advance, so two lines at size 20 are 20 + 23 = 43 high. Empty text still has the
    /// height of one line.
    /// </summary>
    public Vector2 Measure(string text, float fontSize, bool isBold)
    {
        // Written as a negated comparison so that NaN is caught along with zero and negative
        // sizes.
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return new Vector2(0, fontSize > 0 ? fontSize : 0);
        var face = isBold ? bold : regular;
        float widest = 0, line = 0;
        int lines = 1;
        bool first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0; lines++; first = true;
                continue;
            }
            // Spacing goes between letters only, so three letters get two gaps; DrawLine follows
            // the same rule.
            if (!first) line += face.Spacing * fontSize;
            line += Advance(face, rune.Value, fontSize);
            first = false;
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest, fontSize + (lines - 1) * fontSize * LineHeight);
    }

    /// <summary>Width of one line: the text from <paramref name="start"/> up to the next '\n'.</summary>
    float LineWidth(Face face, string text, int start, float size, out int next)
    {
        float w = 0;
        bool first = true;
        int i = start;
        while (i < text.Length && text[i] != '\n')
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            if (!first) w += face.Spacing * size;
            w += Advance(face, rune.Value, size);
            first = false;
            i += Math.Max(1, used);
        }
        // Steps past the '\n'. On the last line this gives text.Length + 1, which ends the
        // callers' loops; after a trailing '\n' it equals text.Length, so one more empty line is
        // visited, as Measure counts it.
        next = i + 1;
        return w;
    }

    float Advance(Face face, int codepoint, float size)
    {
        int g = face.Glyphs.TryGetValue(codepoint, out int i) ? i : face.Fallback;
        float adv = face.Font.Glyphs[g].AdvanceX;
        // A glyph without an advance takes the width of its atlas rectangle instead.
        if (adv == 0) adv = face.Font.Recs[g].Width;
        // Scales from the size the font was made at: an advance of 40 at base size 64 becomes 10
        // at size 16.
        return adv * size / face.Font.BaseSize;
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>
    /// Draws text inside <paramref name="box"/>: each line aligned left, centred or right, the block
    /// centred vertically. Drawn relative to the current rlgl transform.
    /// </summary>
    public void Draw(string text, RectF box, float size, EngineColor color, TextAlign align, bool isBold)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0.5f) || color.A <= 0f) return;
        var face = isBold ? bold : regular;
        var tint = Colors.ToRaylib(color);
        var block = Measure(text, size, isBold);
        // A 43-high block in a 100-high box starts 28.5 below the top. A block taller than the box
        // overflows equally above and below.
        float y = box.Y + (box.Height - block.Y) * 0.5f;
        int start = 0;
        while (start <= text.Length)
        {
            float w = LineWidth(face, text, start, size, out int next);
            float x = align switch
            {
                TextAlign.Center => box.X + (box.Width - w) * 0.5f,
                TextAlign.Right => box.Right - w,
                _ => box.X,
            };
            DrawLine(face, text, start, new Vector2(x, y), size, tint);
            y += size * LineHeight;
            if (next > text.Length) break;
            start = next;
        }
    }

    /// <summary>Draws a single line with its top-left corner at <paramref name="at"/>.</summary>
    public void DrawAt(string text, Vector2 at, float size, Raylib_cs.Color tint, bool isBold)
    {
        var face = isBold ? bold : regular;
        int start = 0;
        while (start <= text.Length)
        {
            // Called only to find where the next line starts; the width is not needed for
            // left-aligned text.
            LineWidth(face, text, start, size, out int next);
            DrawLine(face, text, start, at, size, tint);
            at.Y += size * LineHeight;
            if (next > text.Length) break;
            start = next;
        }
    }

    void DrawLine(Face face, string text, int start, Vector2 at, float size, Raylib_cs.Color tint)
    {
        int i = start;
        bool first = true;
        while (i < text.Length && text[i] != '\n')
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            int cp = rune.Value;
            if (!first) at.X += face.Spacing * size;
            // Blanks move the pen without a draw call.
            if (cp != ' ' && cp != '\t')
            {
                // raylib wants a code point here, so the fallback position is turned back into
                // one. Advance uses the same glyph, which keeps width and picture in step.
                int g = face.Glyphs.ContainsKey(cp) ? cp : face.Font.Glyphs[face.Fallback].Value;
                Raylib.DrawTextCodepoint(face.Font, g, at, size, tint);
            }
            at.X += Advance(face, cp, size);
            first = false;
            i += Math.Max(1, used);
        }
    }
}
