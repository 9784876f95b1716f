using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// The picture the share button sends: the title card with the game's name lettered across its clear
/// sky band, registered under the resource path "SS". Drawn once per process, on first use.
/// </summary>
public static class SharePicture
{
    public const string ResourcePath = "SS";

    // Letter boxes in pixels of the 1200×630 card; strokes are round-capped lines of this thickness.
    const float LetterWidth = 92f, LetterHeight = 116f, Gap = 22f, Stroke = 21f, Slant = 0.2f;
    // An L is open above its foot, so the next letter may tuck in.
    const float AfterL = -30f;

    static readonly Lazy<Sprite> picture = new(Compose);

    /// <summary>The composed picture; a worker may compose it ahead of the home screen.</summary>
    public static Sprite Picture => picture.Value;

    /// <summary>Registers the picture as the template asset "SS", once per runtime.</summary>
    public static void Register(Runtime rt)
    {
        if (!rt.Templates.Contains(ResourcePath)) rt.Templates.RegisterAsset(ResourcePath, Picture);
    }

    static Sprite Compose()
    {
        var card = UISprites.TitleCard;
        var title = DrawTitle(card.Width, UISprites.TitleCardClearBand);
        var pixels = (byte[])card.Pixels.Clone();
        Over(pixels, title);
        return new Sprite(ResourcePath, card.Width, card.Height, pixels);
    }

    static Sprite DrawTitle(int width, int height)
    {
        const string name = "ZOLTRANE";
        var c = new SpriteCanvas(width, height);
        float total = name.Length * LetterWidth + (name.Length - 1) * Gap + LetterHeight * Slant + AfterL;
        float x = (width - total) * 0.5f;
        float y = (height - LetterHeight) * 0.5f;
        var letters = new List<Shape>();
        foreach (char ch in name)
        {
            letters.Add(Letter(ch, x, y));
            x += LetterWidth + Gap + (ch == 'L' ? AfterL : 0f);
        }
        var word = Shape.UnionAll(letters);
        c.Fill(word.Move(new Vector2(6, 8)), new Color(0.07f, 0.03f, 0.12f, 0.65f), softness: 7f);
        c.Glow(word, Color.Hex("#FF7A4A").WithAlpha(0.5f), 24f, outsideOnly: true);
        c.Fill(word, Paint.Vertical(y, y + LetterHeight, (0f, Color.Hex("#FFF6DC")), (0.55f, Color.Hex("#FFC247")), (1f, Color.Hex("#FF7A3D"))));
        return c.ToSprite("ShareTitle");
    }

    /// <summary>One capital as strokes through points of a unit box (u right, v down), leaning forward.</summary>
    static Shape Letter(char ch, float x0, float y0)
    {
        Vector2 P(float u, float v)
        {
            float px = x0 + Stroke * 0.5f + u * (LetterWidth - Stroke);
            float py = y0 + Stroke * 0.5f + v * (LetterHeight - Stroke);
            return new Vector2(px + (1f - v) * LetterHeight * Slant, py);
        }
        Shape Line(params (float u, float v)[] points) => Shapes.Polyline(Stroke, points.Select(p => P(p.u, p.v)).ToArray());
        Shape Round(float cu, float cv, float ru, float rv, float from, float to, bool closed)
        {
            // A superellipse: rounder than a box, squarer than an ellipse, like a wide display face.
            const int steps = 36;
            var pts = new List<Vector2>();
            for (int i = 0; i <= steps; i++)
            {
                float t = (from + (to - from) * i / steps) * MathF.PI / 180f;
                float cu2 = MathF.Sign(MathF.Cos(t)) * MathF.Pow(MathF.Abs(MathF.Cos(t)), 0.5f);
                float cv2 = MathF.Sign(MathF.Sin(t)) * MathF.Pow(MathF.Abs(MathF.Sin(t)), 0.5f);
                pts.Add(P(cu + ru * cu2, cv + rv * cv2));
            }
            if (closed) pts.Add(pts[0]);
            return Shapes.Polyline(Stroke, pts.ToArray());
        }
        return ch switch
        {
            'Z' => Line((0, 0), (1, 0), (0, 1), (1, 1)),
            'O' => Round(0.5f, 0.5f, 0.5f, 0.5f, 0f, 360f, closed: true),
            'L' => Line((0, 0), (0, 1), (1, 1)),
            'T' => Line((0, 0), (1, 0)) | Line((0.5f, 0), (0.5f, 1)),
            'R' => Line((0, 1), (0, 0), (0.6f, 0)) | Round(0.6f, 0.26f, 0.4f, 0.26f, -90f, 90f, closed: false)
                   | Line((0.6f, 0.52f), (0, 0.52f)) | Line((0.52f, 0.52f), (1, 1)),
            'A' => Line((0, 1), (0.5f, 0), (1, 1)) | Line((0.24f, 0.66f), (0.76f, 0.66f)),
            'N' => Line((0, 1), (0, 0), (1, 1), (1, 0)),
            'E' => Line((1, 0), (0, 0), (0, 1), (1, 1)) | Line((0, 0.5f), (0.8f, 0.5f)),
            _ => Shape.Nothing,
        };
    }

    /// <summary>Lays a straight-alpha sprite over straight-alpha pixels of a picture as wide as it, from the top row.</summary>
    static void Over(byte[] dst, Sprite top)
    {
        var src = top.Pixels;
        int n = Math.Min(src.Length, dst.Length);
        for (int i = 0; i < n; i += 4)
        {
            float a = src[i + 3] / 255f;
            if (a <= 0f) continue;
            float da = dst[i + 3] / 255f;
            float oa = a + da * (1f - a);
            for (int k = 0; k < 3; k++)
            {
                float v = (src[i + k] * a + dst[i + k] * da * (1f - a)) / oa;
                dst[i + k] = (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
            }
            dst[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255);
        }
    }
}
