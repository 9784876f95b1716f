using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Sprites;

public static partial class UISprites
{
    /// <summary>144×192 white accelerator pedal: a tall plate with horizontal grip ribs cut through it.</summary>
    public static Sprite ThrottlePedal => Make(DrawThrottlePedal);

    /// <summary>144×192 white brake pedal: a broad plate on a short arm, with a grid of grip ribs.</summary>
    public static Sprite BrakePedal => Make(DrawBrakePedal);

    /// <summary>256×256 white steering wheel: rim, three spokes, hub and a marker block at the top of the rim.</summary>
    public static Sprite SteeringWheel => Make(DrawSteeringWheel);

    /// <summary>128×128 white solid arrow pointing left.</summary>
    public static Sprite ArrowLeft => Make(() => DrawArrow(0f));

    /// <summary>128×128 white solid arrow pointing right.</summary>
    public static Sprite ArrowRight => Make(() => DrawArrow(180f));

    /// <summary>
    /// 256×256 speedometer face (full colour): a scale from −120° to +120° (0° straight up) with a tick every
    /// tenth, smaller ticks between, and a red zone over the last fifth. The middle is left clear.
    /// </summary>
    public static Sprite SpeedDial => Make(DrawSpeedDial);

    /// <summary>
    /// 256×256 speedometer needle (full colour), pointing straight up from the sprite's centre; rotating the
    /// image about its centre sweeps it over <see cref="SpeedDial"/> (−120° = zero, +120° = full scale).
    /// </summary>
    public static Sprite SpeedArrow => Make(DrawSpeedArrow);

    /// <summary>128×128 white loading ring: a faint track with a bright arc whose tail fades, turning clockwise reads as motion.</summary>
    public static Sprite LoadingSpinner => Make(DrawLoadingSpinner);

    static SpriteCanvas DrawThrottlePedal()
    {
        var c = new SpriteCanvas(144, 192);
        // Slightly wider at the top, like a hanging accelerator plate.
        var plate = Shapes.Polygon(V(30, 14), V(114, 14), V(106, 178), V(38, 178)).Grow(10f);
        c.Fill(plate, Paint.Vertical(0, 192, (0f, Grey(1f)), (1f, Grey(0.86f))));
        c.Erase(plate.Grow(-9f).Outline(3f));
        for (int i = 0; i < 7; i++)
        {
            float y = 38 + i * 19.5f;
            float inset = 34 + i * 1.2f;
            c.Erase(Shapes.Capsule(V(inset + 6, y), V(144 - inset - 6, y), 8f));
        }
        return c;
    }

    static SpriteCanvas DrawBrakePedal()
    {
        var c = new SpriteCanvas(144, 192);
        // The arm rises from the pad to the top, the way a brake pedal hangs from its pivot.
        c.Fill(Shapes.Capsule(V(72, 12), V(72, 80), 26f), Grey(0.88f));
        c.Fill(Shapes.Circle(V(72, 18), 9f), Grey(0.7f));
        var pad = Shapes.Rect(8, 68, 128, 112, 26);
        c.Fill(pad, Paint.Vertical(68, 180, (0f, Grey(1f)), (1f, Grey(0.86f))));
        c.Erase(pad.Grow(-9f).Outline(3f));
        for (int row = 0; row < 4; row++)
        for (int col = 0; col < 2; col++)
        {
            float y = 94 + row * 20f;
            float x0 = col == 0 ? 30 : 80, x1 = col == 0 ? 64 : 114;
            c.Erase(Shapes.Capsule(V(x0, y), V(x1, y), 9f));
        }
        return c;
    }

    static SpriteCanvas DrawSteeringWheel()
    {
        var c = new SpriteCanvas(256, 256);
        var o = c.Centre;
        var rim = Shapes.Ring(o, 122f, 100f);
        var hub = Shapes.Circle(o, 34f);
        var spokes = Shapes.Capsule(o, Shapes.Polar(o, 104f, 90f), 22f)
                   | Shapes.Capsule(o, Shapes.Polar(o, 104f, 270f), 22f)
                   | Shapes.Polygon(Shapes.Polar(o, 26f, 150f), Shapes.Polar(o, 104f, 168f), Shapes.Polar(o, 104f, 192f), Shapes.Polar(o, 26f, 210f)).Grow(2f);
        c.Fill(rim | spokes | hub, Color.White);
        // Grip bumps on the inside of the rim, in two arcs where hands hold the wheel.
        for (int i = 0; i < 7; i++)
        {
            c.Erase(Shapes.Circle(Shapes.Polar(o, 100f, 38f + i * 6f), 3.2f));
            c.Erase(Shapes.Circle(Shapes.Polar(o, 100f, -38f - i * 6f), 3.2f));
        }
        // The top marker: a block standing proud of the rim, set off by two thin gaps.
        c.Erase(Shapes.ArcBand(o, 124f, 98f, -13f, -10f));
        c.Erase(Shapes.ArcBand(o, 124f, 98f, 10f, 13f));
        c.Fill(Shapes.ArcBand(o, 126f, 94f, -9f, 9f), Color.White);
        c.Fill(Shapes.ArcBand(o, 120f, 100f, -5.5f, 5.5f), Grey(0.35f));
        c.Erase(Shapes.Ring(o, 22f, 18f));
        return c;
    }

    static SpriteCanvas DrawArrow(float turn)
    {
        var c = new SpriteCanvas(128, 128);
        var arrow = (Shapes.Polygon(V(18, 64), V(66, 20), V(66, 108))
                   | Shapes.Rect(56, 46, 52, 36)).Grow(5f);
        c.Fill(arrow.Rotate(turn, c.Centre), Color.White);
        return c;
    }

    static SpriteCanvas DrawSpeedDial()
    {
        var c = new SpriteCanvas(256, 256);
        var o = c.Centre;
        const float from = -120f, to = 120f;
        // A dark translucent band behind the scale keeps it readable over bright scenery.
        c.Fill(Shapes.ArcBand(o, 126f, 84f, from - 6f, to + 6f) | Shapes.Arc(o, 105f, from - 6f, to + 6f, 42f),
            new Color(0.03f, 0.04f, 0.07f, 0.55f));
        c.Fill(Shapes.Arc(o, 120f, from, to, 4f), Grey(1f, 0.9f));
        c.Fill(Shapes.ArcBand(o, 122f, 108f, from + 0.8f * (to - from), to), Color.Hex("#FF3B30"));
        for (int i = 0; i <= 50; i++)
        {
            float a = from + (to - from) * i / 50f;
            bool major = i % 5 == 0;
            float inner = major ? 94f : 106f;
            var tick = Shapes.Capsule(Shapes.Polar(o, inner, a), Shapes.Polar(o, 118f, a), major ? 5f : 2.2f);
            bool red = i >= 40;
            c.Fill(tick, red ? Color.Hex("#FFD0CC") : Grey(1f, major ? 1f : 0.75f));
        }
        return c;
    }

    static SpriteCanvas DrawSpeedArrow()
    {
        var c = new SpriteCanvas(256, 256);
        var o = c.Centre;
        var needle = Shapes.Polygon(V(o.X - 6f, o.Y + 20f), V(o.X - 2.2f, o.Y - 104f), V(o.X + 2.2f, o.Y - 104f), V(o.X + 6f, o.Y + 20f)).Grow(1f);
        c.Glow(needle, new Color(0f, 0f, 0f, 0.45f), 5f, outsideOnly: true);
        c.Fill(needle, Paint.Linear(V(o.X - 6, 0), V(o.X + 6, 0), (0f, Color.Hex("#FF6A55")), (0.5f, Color.Hex("#FF3B30")), (1f, Color.Hex("#C41E16"))));
        c.Fill(Shapes.Circle(o, 14f), Paint.Radial(o - V(4, 4), 18f, (0f, Color.Hex("#5C6370")), (1f, Color.Hex("#1B1E24"))));
        c.Fill(Shapes.Ring(o, 14f, 11.5f), Color.Hex("#9AA3B2"));
        c.Fill(Shapes.Circle(o, 4f), Color.Hex("#FF3B30"));
        return c;
    }

    static SpriteCanvas DrawLoadingSpinner()
    {
        var c = new SpriteCanvas(128, 128);
        var o = c.Centre;
        c.Fill(Shapes.Ring(o, 57f, 47f), Grey(1f, 0.2f));
        const float head = 90f, length = 160f;
        c.Fill(Shapes.Arc(o, 52f, head - length, head, 14f), Paint.From(p =>
        {
            float a = MathF.Atan2(p.X - o.X, -(p.Y - o.Y)) * 180f / MathF.PI;
            float along = ((a - (head - length)) % 360f + 360f) % 360f;
            float t = along > length + 10f ? 0f : Math.Clamp(along / length, 0f, 1f);
            return Grey(1f, 0.1f + 0.9f * t);
        }));
        return c;
    }
}
