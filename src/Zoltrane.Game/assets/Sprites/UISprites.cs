using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Sprites;

/// <summary>
/// The game's UI artwork, drawn in code. Each sprite is drawn on first use and kept for the rest of the
/// process, so every caller shares one picture (and the host one texture). The sprite's
/// <see cref="Sprite.Name"/> is its property name.
///
/// Two kinds: tintable sprites are white on transparent (greys only for shading) and take their colour from
/// the image that shows them; the others (<see cref="IsTintable"/> false) are full-colour art meant to be
/// shown with a white tint.
///
/// Button and bar backgrounds keep their corner radius well inside a quarter of their size, so a host that
/// stretches them by nine slices can use <see cref="SliceBorder"/> as the fixed border.
/// </summary>
public static partial class UISprites
{
    // Drawn once each, on first use; a worker may draw them ahead of the menus (GameContent.PreloadFront),
    // and whoever asks for one that is being drawn waits for it.
    static readonly ConcurrentDictionary<string, Lazy<Sprite>> made = new(StringComparer.Ordinal);

    static readonly HashSet<string> fullColour = new(StringComparer.Ordinal)
    {
        nameof(CoinIcon), nameof(CrashIcon), nameof(ControlSelected), nameof(ControlUnselected),
        nameof(ModeUnlocked), nameof(ModeLocked), nameof(SpeedDial), nameof(SpeedArrow),
        nameof(ThemeJungle), nameof(ThemeDesert), nameof(ThemeSnow), nameof(TitleCard),
        nameof(Vignette), nameof(RedFlash), nameof(AppIcon),
    };

    static Sprite Make(Func<SpriteCanvas> draw, [CallerMemberName] string name = "")
    {
        if (made.TryGetValue(name, out var ready)) return ready.Value;
        return made.GetOrAdd(name, static (n, d) => new Lazy<Sprite>(() => d().ToSprite(n)), draw).Value;
    }

    /// <summary>Draws the named sprite again from scratch, leaving the shared one in place (to check drawing is repeatable).</summary>
    internal static Sprite? DrawAgain(string name)
    {
        made.TryRemove(name, out var shared);
        var fresh = (Sprite?)typeof(UISprites).GetProperty(name)?.GetValue(null);
        if (shared != null) made[name] = shared;
        return fresh;
    }

    /// <summary>True for white-on-transparent sprites that take the showing image's colour.</summary>
    public static bool IsTintable(Sprite sprite) => sprite != null && !fullColour.Contains(sprite.Name);

    /// <summary>Pixels from each edge of a stretchable background that must not be stretched (0: do not slice).</summary>
    public static int SliceBorder(Sprite sprite) => sprite?.Name switch
    {
        nameof(RoundedButton) => 28,
        nameof(RoundedPanel) => 44,
        nameof(Pill) => 32,
        nameof(ProgressBarBack) or nameof(ProgressBarFill) => 16,
        nameof(StatBarBack) or nameof(StatBarFill) => 12,
        nameof(ControlSelected) or nameof(ControlUnselected) => 40,
        nameof(ModeUnlocked) or nameof(ModeLocked) => 40,
        _ => 0,
    };

    /// <summary>Every sprite of the catalogue in a fixed order, drawing any not drawn yet.</summary>
    public static IReadOnlyList<Sprite> All => new[]
    {
        RoundedButton, RoundedPanel, Pill, Circle, SoftCircle,
        ThrottlePedal, BrakePedal, SteeringWheel, ArrowLeft, ArrowRight, HornIcon, WheelieIcon,
        PauseIcon, CameraIcon, BackIcon, CloseIcon, CheckMark, LockIcon, CoinIcon, CrashIcon, StarIcon,
        SoundIcon, MusicIcon, ControlsIcon, KeysIcon, TiltIcon, ShareIcon, RateIcon, SettingsIcon, TrophyIcon,
        ControlSelected, ControlUnselected, ModeUnlocked, ModeLocked,
        SpeedDial, SpeedArrow, LoadingSpinner, ProgressBarBack, ProgressBarFill, StatBarBack, StatBarFill,
        ThemeJungle, ThemeDesert, ThemeSnow, TitleCard, Vignette, RedFlash, EdgeGlowLeft, EdgeGlowRight, AppIcon,
    };

    static Vector2 V(float x, float y) => new(x, y);

    static Color Grey(float v, float a = 1f) => new(v, v, v, a);

    // ---------------------------------------------------------------- backgrounds

    /// <summary>128×64 white button with a 24 px radius, a soft highlight along the top and a slightly darker foot.</summary>
    public static Sprite RoundedButton => Make(DrawRoundedButton);

    /// <summary>256×256 large rounded rectangle (radius 36) shading from white at the top to light grey at the bottom.</summary>
    public static Sprite RoundedPanel => Make(DrawRoundedPanel);

    /// <summary>128×64 flat white pill (fully round ends).</summary>
    public static Sprite Pill => Make(() => Flat(128, 64, 32));

    /// <summary>128×128 flat white disc.</summary>
    public static Sprite Circle => Make(DrawCircle);

    /// <summary>128×128 white disc fading smoothly to nothing at its rim: the touch mark.</summary>
    public static Sprite SoftCircle => Make(DrawSoftCircle);

    /// <summary>256×32 white bar with round ends: the track of a progress bar.</summary>
    public static Sprite ProgressBarBack => Make(() => Flat(256, 32, 16));

    /// <summary>256×32 white bar with round ends and a light sheen along the top, for horizontal fill.</summary>
    public static Sprite ProgressBarFill => Make(() => Glossy(256, 32, 16));

    /// <summary>256×24 white bar in ten segments: the track of a garage stat bar.</summary>
    public static Sprite StatBarBack => Make(() => Segmented(256, 24, 12, sheen: false));

    /// <summary>256×24 white bar in ten segments with a sheen, for horizontal fill over <see cref="StatBarBack"/>.</summary>
    public static Sprite StatBarFill => Make(() => Segmented(256, 24, 12, sheen: true));

    static SpriteCanvas Flat(int w, int h, float radius)
    {
        var c = new SpriteCanvas(w, h);
        c.Fill(Shapes.Rect(0, 0, w, h, radius), Color.White);
        return c;
    }

    static SpriteCanvas Glossy(int w, int h, float radius)
    {
        var c = new SpriteCanvas(w, h);
        var body = Shapes.Rect(0, 0, w, h, radius);
        c.Fill(body, Paint.Vertical(0, h, (0f, Grey(0.94f)), (1f, Grey(0.8f))));
        c.Fill(body & Shapes.Rect(radius * 0.5f, h * 0.12f, w - radius, h * 0.3f, h * 0.15f), Color.White, softness: 3f, opacity: 0.8f);
        return c;
    }

    static SpriteCanvas Segmented(int w, int h, float radius, bool sheen)
    {
        var c = sheen ? Glossy(w, h, radius) : Flat(w, h, radius);
        const int segments = 10;
        for (int i = 1; i < segments; i++)
        {
            float x = w * i / (float)segments;
            c.Erase(Shapes.Rect(x - 1.5f, -1, 3, h + 2));
        }
        return c;
    }

    static SpriteCanvas DrawRoundedButton()
    {
        var c = new SpriteCanvas(128, 64);
        var body = Shapes.Rect(0, 0, 128, 64, 24);
        c.Fill(body, Paint.Vertical(0, 64, (0f, Grey(0.93f)), (0.6f, Grey(0.9f)), (1f, Grey(0.8f))));
        // The highlight stays inside the corner radius, so nine-slice stretching keeps it a band.
        c.Fill(Shapes.Rect(8, 4, 112, 26, 13), Paint.Vertical(4, 30, (0f, Grey(1f, 0.9f)), (1f, Grey(1f, 0f))), softness: 4f);
        c.Fill(body.Outline(2f) & body, Grey(1f, 0.5f));
        return c;
    }

    static SpriteCanvas DrawRoundedPanel()
    {
        var c = new SpriteCanvas(256, 256);
        var body = Shapes.Rect(0, 0, 256, 256, 36);
        c.Fill(body, Paint.Vertical(0, 256, (0f, Grey(1f)), (1f, Grey(0.86f))));
        c.Fill(body.Grow(-2f).Outline(1.5f), Grey(1f, 0.6f));
        return c;
    }

    static SpriteCanvas DrawCircle()
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(Shapes.Circle(c.Centre, 63f), Color.White);
        return c;
    }

    static SpriteCanvas DrawSoftCircle()
    {
        var c = new SpriteCanvas(128, 128);
        c.FillAll(Paint.Radial(c.Centre, 64f,
            (0f, Grey(1f, 1f)), (0.3f, Grey(1f, 0.9f)), (0.6f, Grey(1f, 0.45f)), (0.85f, Grey(1f, 0.12f)), (1f, Grey(1f, 0f))));
        return c;
    }

    // ---------------------------------------------------------------- cards

    static readonly Color AccentLight = Color.Hex("#FFD27A");
    static readonly Color Accent = Color.Hex("#FFB020");
    static readonly Color AccentDeep = Color.Hex("#E07A00");

    /// <summary>220×140 control-scheme card, selected: bright accent fill with a glowing border (full colour).</summary>
    public static Sprite ControlSelected => Make(() => SelectedCard(220, 140, 22));

    /// <summary>220×140 control-scheme card, not selected: dark translucent fill with a thin light border (full colour).</summary>
    public static Sprite ControlUnselected => Make(() => PlainCard(220, 140, 22));

    /// <summary>260×150 mode card, unlocked: slate blue with a light border (full colour).</summary>
    public static Sprite ModeUnlocked => Make(DrawModeUnlocked);

    /// <summary>260×150 mode card, locked: darker, with a diagonal hatch (full colour).</summary>
    public static Sprite ModeLocked => Make(DrawModeLocked);

    // Cards keep a margin for the glow; both looks of a card share the same face rectangle.
    const float CardMargin = 10f;

    static Shape CardFace(int w, int h, float radius) =>
        Shapes.Rect(CardMargin, CardMargin, w - 2 * CardMargin, h - 2 * CardMargin, radius);

    static SpriteCanvas SelectedCard(int w, int h, float radius)
    {
        var c = new SpriteCanvas(w, h);
        var face = CardFace(w, h, radius);
        c.Glow(face, Accent.WithAlpha(0.9f), CardMargin + 2f, outsideOnly: true);
        c.Fill(face, Paint.Vertical(CardMargin, h - CardMargin, (0f, AccentLight), (0.45f, Accent), (1f, AccentDeep)));
        c.Fill(face & Shapes.Rect(CardMargin + 10, CardMargin + 5, w - 2 * CardMargin - 20, (h - 2 * CardMargin) * 0.32f, radius * 0.6f),
            Paint.Vertical(CardMargin, CardMargin + h * 0.35f, (0f, Grey(1f, 0.45f)), (1f, Grey(1f, 0f))), softness: 3f);
        c.Fill(face.Grow(-1.5f).Outline(3f), Color.Hex("#FFF1CC"));
        return c;
    }

    static SpriteCanvas PlainCard(int w, int h, float radius)
    {
        var c = new SpriteCanvas(w, h);
        var face = CardFace(w, h, radius);
        c.Fill(face, Paint.Vertical(CardMargin, h - CardMargin, (0f, new Color(0.17f, 0.2f, 0.27f, 0.78f)), (1f, new Color(0.08f, 0.1f, 0.14f, 0.78f))));
        c.Fill(face.Grow(-1f).Outline(1.5f), Grey(1f, 0.3f));
        return c;
    }

    static SpriteCanvas DrawModeUnlocked()
    {
        var c = new SpriteCanvas(260, 150);
        var face = CardFace(260, 150, 24);
        c.Glow(face, new Color(0f, 0f, 0f, 0.4f), CardMargin, outsideOnly: true);
        c.Fill(face, Paint.Vertical(CardMargin, 150 - CardMargin, (0f, Color.Hex("#4A6FA5")), (1f, Color.Hex("#243A5E"))));
        c.Fill(face & Shapes.Rect(CardMargin + 10, CardMargin + 5, 220, 40, 16),
            Paint.Vertical(CardMargin, CardMargin + 50, (0f, Grey(1f, 0.3f)), (1f, Grey(1f, 0f))), softness: 3f);
        c.Fill(face.Grow(-1f).Outline(2f), Color.Hex("#9CC2F0"));
        return c;
    }

    static SpriteCanvas DrawModeLocked()
    {
        var c = new SpriteCanvas(260, 150);
        var face = CardFace(260, 150, 24);
        c.Glow(face, new Color(0f, 0f, 0f, 0.4f), CardMargin, outsideOnly: true);
        c.Fill(face, Paint.Vertical(CardMargin, 150 - CardMargin, (0f, Color.Hex("#2E333D")), (1f, Color.Hex("#181B21"))));
        c.Fill(face & Shapes.Stripes(45f, 22f, 8f), Grey(0f, 0.35f));
        c.Fill(face.Grow(-1f).Outline(2f), Color.Hex("#5A616E"));
        return c;
    }

    // ---------------------------------------------------------------- overlays

    /// <summary>256×256 black vignette: clear in the middle, darkening towards the edges; stretches to any screen.</summary>
    public static Sprite Vignette => Make(DrawVignette);

    /// <summary>256×256 red glow along the edges, clear in the middle: the crash indicator.</summary>
    public static Sprite RedFlash => Make(DrawRedFlash);

    /// <summary>64×256 white glow along the left edge, fading to nothing inwards: a flash at that side of the screen.</summary>
    public static Sprite EdgeGlowLeft => Make(() => DrawEdgeGlow(fromLeft: true));

    /// <summary>64×256 white glow along the right edge, fading to nothing inwards.</summary>
    public static Sprite EdgeGlowRight => Make(() => DrawEdgeGlow(fromLeft: false));

    static SpriteCanvas DrawEdgeGlow(bool fromLeft)
    {
        var c = new SpriteCanvas(64, 256);
        c.FillAll(Paint.From(p =>
        {
            float inward = (fromLeft ? p.X : 64f - p.X) / 64f;
            // Strongest at mid-height, softer towards the corners, so a stretched strip reads as light, not a bar.
            float along = 1f - MathF.Pow(MathF.Abs(p.Y - 128f) / 128f, 3f) * 0.6f;
            float t = MathF.Max(0f, 1f - inward);
            return new Color(1f, 1f, 1f, t * t * along);
        }));
        return c;
    }

    static SpriteCanvas DrawVignette()
    {
        var c = new SpriteCanvas(256, 256);
        var mid = c.Centre;
        c.FillAll(Paint.From(p =>
        {
            // Measured in the sprite's own half-size, so a stretched sprite darkens an ellipse fitting the screen.
            float d = ((p - mid) / mid).Length();
            float t = Math.Clamp((d - 0.45f) / 0.9f, 0f, 1f);
            return new Color(0f, 0f, 0f, 0.85f * t * t * (3f - 2f * t));
        }));
        return c;
    }

    static SpriteCanvas DrawRedFlash()
    {
        var c = new SpriteCanvas(256, 256);
        c.FillAll(Paint.From(p =>
        {
            float edge = MathF.Min(MathF.Min(p.X, 256f - p.X), MathF.Min(p.Y, 256f - p.Y)) / 128f;
            float t = Math.Clamp(1f - edge / 0.42f, 0f, 1f);
            return new Color(1f, 0.08f + 0.25f * t * t, 0.06f, t * t);
        }));
        return c;
    }
}
