using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Sprites;

// Icons are 128×128 with strokes of 14 px or more, so they still read when shown at 40–64 px.
public static partial class UISprites
{
    const int IconSize = 128;
    const float Stroke = 16f;

    /// <summary>128×128 white bulb horn: a rubber bulb, a tube and a flared bell, with two sound waves.</summary>
    public static Sprite HornIcon => Make(DrawHornIcon);

    /// <summary>128×128 white silhouette of a bike rearing up on its back wheel, rider aboard.</summary>
    public static Sprite WheelieIcon => Make(DrawWheelieIcon);

    /// <summary>128×128 white pause sign: two rounded bars.</summary>
    public static Sprite PauseIcon => Make(DrawPauseIcon);

    /// <summary>128×128 white camera with its lens cut through.</summary>
    public static Sprite CameraIcon => Make(DrawCameraIcon);

    /// <summary>128×128 white arrow pointing left, drawn as strokes (back / return).</summary>
    public static Sprite BackIcon => Make(DrawBackIcon);

    /// <summary>128×128 white X.</summary>
    public static Sprite CloseIcon => Make(DrawCloseIcon);

    /// <summary>128×128 white tick.</summary>
    public static Sprite CheckMark => Make(DrawCheckMark);

    /// <summary>128×128 white padlock with a keyhole cut through.</summary>
    public static Sprite LockIcon => Make(DrawLockIcon);

    /// <summary>128×128 gold coin with an embossed star (full colour).</summary>
    public static Sprite CoinIcon => Make(DrawCoinIcon);

    /// <summary>128×128 red warning triangle, cracked, with an exclamation mark (full colour).</summary>
    public static Sprite CrashIcon => Make(DrawCrashIcon);

    /// <summary>128×128 white five-pointed star with softened tips.</summary>
    public static Sprite StarIcon => Make(DrawStarIcon);

    /// <summary>128×128 white loudspeaker with two sound waves.</summary>
    public static Sprite SoundIcon => Make(DrawSoundIcon);

    /// <summary>128×128 white pair of beamed quavers.</summary>
    public static Sprite MusicIcon => Make(DrawMusicIcon);

    /// <summary>128×128 white gamepad with its cross and buttons cut through.</summary>
    public static Sprite ControlsIcon => Make(DrawControlsIcon);

    /// <summary>128×128 white keyboard: two rows of keys and a space bar cut through. The keys panel's button.</summary>
    public static Sprite KeysIcon => Make(DrawKeysIcon);

    /// <summary>128×128 white phone held tilted, with a curved two-headed arrow over it: "tilt to steer".</summary>
    public static Sprite TiltIcon => Make(DrawTiltIcon);

    /// <summary>128×128 white share sign: three linked dots.</summary>
    public static Sprite ShareIcon => Make(DrawShareIcon);

    /// <summary>128×128 white speech bubble with a star cut through it: "rate the game".</summary>
    public static Sprite RateIcon => Make(DrawRateIcon);

    /// <summary>128×128 white gear cog with a hole through the middle.</summary>
    public static Sprite SettingsIcon => Make(DrawSettingsIcon);

    /// <summary>128×128 white trophy cup with handles, stem and base.</summary>
    public static Sprite TrophyIcon => Make(DrawTrophyIcon);

    static SpriteCanvas Icon() => new(IconSize, IconSize);

    /// <summary>A stroked arrowhead: two strokes meeting at <paramref name="tip"/>, opening back along <paramref name="back"/>.</summary>
    static Shape ArrowHead(Vector2 tip, Vector2 back, float size, float thickness, float spread = 42f)
    {
        back = Vector2.Normalize(back);
        Vector2 Turn(Vector2 v, float deg)
        {
            float r = deg * MathF.PI / 180f;
            return new Vector2(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
        }
        return Shapes.Capsule(tip, tip + Turn(back, spread) * size, thickness) | Shapes.Capsule(tip, tip + Turn(back, -spread) * size, thickness);
    }

    static SpriteCanvas DrawHornIcon()
    {
        var c = Icon();
        var bulb = Shapes.Ellipse(V(24, 58), V(17, 20));
        var tube = Shapes.Capsule(V(30, 58), V(60, 58), 12f);
        var bell = Shapes.Polygon(V(54, 52), V(88, 28), V(88, 88), V(54, 64)).Grow(3f);
        var mouth = Shapes.Ellipse(V(88, 58), V(8, 31));
        c.Fill(bulb | tube | bell | mouth, Color.White);
        c.Fill(Shapes.Arc(V(86, 58), 24f, 55f, 125f, 7f), Color.White);
        c.Fill(Shapes.Arc(V(86, 58), 36f, 50f, 130f, 7f), Color.White);
        // The horn sits a little high, so the waves read as the sound going out and forward.
        return c;
    }

    static SpriteCanvas DrawWheelieIcon()
    {
        var c = Icon();
        // Built level around the rear hub at the origin, then reared up about the rear tyre's contact point.
        var front = V(72, 0);
        var bike = Shapes.Ring(Vector2.Zero, 21f, 11f) | Shapes.Ring(front, 21f, 11f)
                 | Shapes.Circle(Vector2.Zero, 4.5f) | Shapes.Circle(front, 4.5f)
                 | Shapes.Capsule(Vector2.Zero, V(28, -13), 9f)                                        // swingarm
                 | Shapes.Polygon(V(18, -20), V(34, -31), V(56, -34), V(60, -22), V(44, -10), V(26, -10)).Grow(3f)
                 | Shapes.Capsule(V(6, -27), V(30, -31), 8f)                                           // seat
                 | Shapes.Capsule(front, V(57, -37), 8f)                                               // fork
                 | Shapes.Capsule(V(57, -38), V(49, -46), 6f);                                         // bars
        var rider = Shapes.Circle(V(40, -75), 11.5f)                                                   // helmet
                  | Shapes.Capsule(V(25, -37), V(35, -61), 16f)                                        // torso
                  | Shapes.Capsule(V(36, -57), V(51, -45), 8f)                                         // arm
                  | Shapes.Polyline(9f, V(25, -35), V(45, -27), V(40, -12));                           // leg
        Shape Pose(Shape s) => s.Rotate(-30f, V(0, 21)).Move(V(30, 96));
        // A thin gap round the rider keeps body and bike apart at small sizes.
        c.Fill(Pose(bike), Color.White);
        c.Erase(Pose(rider).Grow(2.5f));
        c.Fill(Pose(rider), Color.White);
        c.Fill(Shapes.Capsule(V(8, 122), V(72, 122), 5f), Color.White);
        return c;
    }

    static SpriteCanvas DrawPauseIcon()
    {
        var c = Icon();
        c.Fill(Shapes.Rect(30, 22, 26, 84, 8) | Shapes.Rect(72, 22, 26, 84, 8), Color.White);
        return c;
    }

    static SpriteCanvas DrawCameraIcon()
    {
        var c = Icon();
        var body = Shapes.Rect(10, 36, 108, 72, 16) | Shapes.Polygon(V(40, 38), V(50, 22), V(78, 22), V(88, 38)).Grow(3f);
        c.Fill(body, Color.White);
        c.Erase(Shapes.Ring(V(64, 72), 27f, 19f));
        c.Erase(Shapes.Circle(V(64, 72), 11f));
        c.Erase(Shapes.Circle(V(100, 50), 5f));
        return c;
    }

    static SpriteCanvas DrawBackIcon()
    {
        var c = Icon();
        c.Fill(Shapes.Capsule(V(26, 64), V(104, 64), Stroke) | ArrowHead(V(26, 64), V(1, 0), 40f, Stroke), Color.White);
        return c;
    }

    static SpriteCanvas DrawCloseIcon()
    {
        var c = Icon();
        c.Fill(Shapes.Capsule(V(30, 30), V(98, 98), 18f) | Shapes.Capsule(V(98, 30), V(30, 98), 18f), Color.White);
        return c;
    }

    static SpriteCanvas DrawCheckMark()
    {
        var c = Icon();
        c.Fill(Shapes.Polyline(18f, V(22, 66), V(50, 94), V(106, 34)), Color.White);
        return c;
    }

    static SpriteCanvas DrawLockIcon()
    {
        var c = Icon();
        var shackle = Shapes.Arc(V(64, 48), 24f, -90f, 90f, 13f)
                    | Shapes.Capsule(V(40, 48), V(40, 64), 13f) | Shapes.Capsule(V(88, 48), V(88, 64), 13f);
        c.Fill(shackle | Shapes.Rect(22, 58, 84, 60, 12), Color.White);
        c.Erase(Shapes.Circle(V(64, 82), 9f) | Shapes.Polygon(V(59, 84), V(69, 84), V(72, 104), V(56, 104)).Grow(1f));
        return c;
    }

    static SpriteCanvas DrawCoinIcon()
    {
        var c = Icon();
        var o = c.Centre;
        c.Fill(Shapes.Circle(o + V(0, 3), 58f), new Color(0.35f, 0.2f, 0f, 0.35f), softness: 4f);
        c.Fill(Shapes.Circle(o, 58f), Paint.Linear(V(20, 10), V(108, 118), (0f, Color.Hex("#F6C343")), (1f, Color.Hex("#A86A00"))));
        c.Fill(Shapes.Circle(o, 50f), Paint.Radial(o - V(14, 16), 70f, (0f, Color.Hex("#FFF0A0")), (0.5f, Color.Hex("#FFC933")), (1f, Color.Hex("#E09A10"))));
        c.Fill(Shapes.Ring(o, 44f, 40f), Color.Hex("#C98A0E"));
        var star = Shapes.Star(o, 28f, 12f, 5).Grow(2f);
        c.Fill(star.Move(V(2, 3)), Color.Hex("#B07606"));
        c.Fill(star, Paint.Vertical(30, 96, (0f, Color.Hex("#FFF6C8")), (1f, Color.Hex("#FFD24A"))));
        c.Fill(Shapes.Ellipse(V(44, 36), V(14, 7)).Rotate(-35f, V(44, 36)), Grey(1f, 0.55f), softness: 5f);
        return c;
    }

    static SpriteCanvas DrawCrashIcon()
    {
        var c = Icon();
        var tri = Shapes.Polygon(V(64, 14), V(116, 106), V(12, 106)).Grow(8f);
        c.Fill(tri.Move(V(0, 3)), new Color(0f, 0f, 0f, 0.35f), softness: 4f);
        c.Fill(tri, Color.White);
        var face = tri.Grow(-8f);
        c.Fill(face, Paint.Vertical(14, 110, (0f, Color.Hex("#FF5A4E")), (1f, Color.Hex("#C8161B"))));
        // A crack runs in from a chip in the right-hand rim, branching as it goes.
        var crack = Shapes.Polyline(4f, V(100, 54), V(88, 64), V(92, 74), V(80, 84), V(84, 96), V(76, 108))
                  | Shapes.Polyline(3f, V(92, 74), V(102, 82))
                  | Shapes.Polyline(2.5f, V(80, 84), V(72, 82));
        c.Fill(crack, Color.Hex("#4A0306"));
        c.Erase(Shapes.Polygon(V(94, 46), V(108, 52), V(100, 60)).Grow(1f));
        var bang = Shapes.Polygon(V(57, 42), V(71, 42), V(67, 80), V(61, 80)).Grow(2f) | Shapes.Circle(V(64, 94), 7.5f);
        c.Fill(bang, Color.White);
        return c;
    }

    static SpriteCanvas DrawStarIcon()
    {
        var c = Icon();
        c.Fill(Shapes.Star(V(64, 68), 54f, 22f, 5).Grow(4f), Color.White);
        return c;
    }

    static SpriteCanvas DrawSoundIcon()
    {
        var c = Icon();
        var speaker = Shapes.Rect(14, 46, 26, 36, 5) | Shapes.Polygon(V(36, 46), V(68, 20), V(68, 108), V(36, 82)).Grow(3f);
        c.Fill(speaker, Color.White);
        c.Fill(Shapes.Arc(V(70, 64), 22f, 45f, 135f, 10f), Color.White);
        c.Fill(Shapes.Arc(V(70, 64), 42f, 40f, 140f, 10f), Color.White);
        return c;
    }

    static SpriteCanvas DrawMusicIcon()
    {
        var c = Icon();
        var head = Shapes.Ellipse(V(0, 0), V(17, 12));
        var left = head.Rotate(-22f, V(0, 0)).Move(V(34, 96));
        var right = head.Rotate(-22f, V(0, 0)).Move(V(92, 84));
        var stems = Shapes.Rect(44, 26, 9, 70) | Shapes.Rect(102, 14, 9, 70);
        var beam = Shapes.Polygon(V(44, 26), V(111, 12), V(111, 32), V(44, 46));
        c.Fill(left | right | stems | beam, Color.White);
        return c;
    }

    static SpriteCanvas DrawControlsIcon()
    {
        var c = Icon();
        var body = Shapes.Rect(16, 36, 96, 50, 24)
                 | Shapes.Capsule(V(36, 62), V(24, 96), 34f)
                 | Shapes.Capsule(V(92, 62), V(104, 96), 34f);
        c.Fill(body, Color.White);
        c.Erase(Shapes.Rect(29, 54, 26, 9, 2) | Shapes.Rect(37.5f, 45.5f, 9, 26, 2));
        c.Erase(Shapes.Circle(V(88, 51), 6f) | Shapes.Circle(V(100, 62), 6f) | Shapes.Circle(V(76, 62), 6f) | Shapes.Circle(V(88, 73), 6f));
        return c;
    }

    static SpriteCanvas DrawKeysIcon()
    {
        var c = Icon();
        c.Fill(Shapes.Rect(8, 34, 112, 62, 12), Color.White);
        Shape holes = Shapes.Rect(40, 80, 48, 8, 2);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 6; i++)
                holes = holes | Shapes.Rect(19 + i * 16 + row * 4, 45 + row * 16, 10, 10, 2);
        c.Erase(holes);
        return c;
    }

    static SpriteCanvas DrawTiltIcon()
    {
        var c = Icon();
        var pivot = V(64, 78);
        var phone = Shapes.Rect(42, 40, 44, 78, 9);
        c.Fill(phone.Rotate(22f, pivot), Color.White);
        c.Erase(Shapes.Rect(48, 50, 32, 54, 3).Rotate(22f, pivot));
        c.Erase(Shapes.Circle(V(64, 111), 3.5f).Rotate(22f, pivot));
        // A swing over the top, arrowed at both ends: the phone rocks either way.
        const float r = 62f, a0 = -50f, a1 = 50f;
        var centre = V(64, 92);
        c.Fill(Shapes.Arc(centre, r, a0, a1, 9f), Color.White);
        var end0 = Shapes.Polar(centre, r, a0);
        var end1 = Shapes.Polar(centre, r, a1);
        c.Fill(ArrowHead(end0, Shapes.Direction(a0 + 90f) + Shapes.Direction(a0 + 180f) * 0.25f, 16f, 9f, 48f), Color.White);
        c.Fill(ArrowHead(end1, Shapes.Direction(a1 - 90f) + Shapes.Direction(a1 + 180f) * 0.25f, 16f, 9f, 48f), Color.White);
        return c;
    }

    static SpriteCanvas DrawShareIcon()
    {
        var c = Icon();
        var a = V(92, 28); var b = V(34, 64); var d = V(92, 100);
        c.Fill(Shapes.Capsule(a, b, 10f) | Shapes.Capsule(b, d, 10f) | Shapes.Circle(a, 17f) | Shapes.Circle(b, 17f) | Shapes.Circle(d, 17f), Color.White);
        return c;
    }

    static SpriteCanvas DrawRateIcon()
    {
        var c = Icon();
        var bubble = Shapes.Rect(10, 14, 108, 84, 22) | Shapes.Polygon(V(30, 90), V(58, 90), V(26, 120)).Grow(2f);
        c.Fill(bubble, Color.White);
        c.Erase(Shapes.Star(V(64, 58), 32f, 13f, 5).Grow(2f));
        return c;
    }

    static SpriteCanvas DrawSettingsIcon()
    {
        var c = Icon();
        var o = c.Centre;
        var cog = Shapes.Circle(o, 40f);
        for (int i = 0; i < 8; i++)
            cog |= Shapes.Rect(o.X - 10, o.Y - 58, 20, 30, 4).Rotate(i * 45f, o);
        c.Fill(cog, Color.White);
        c.Erase(Shapes.Circle(o, 17f));
        return c;
    }

    static SpriteCanvas DrawTrophyIcon()
    {
        var c = Icon();
        var cup = Shapes.Polygon(V(30, 14), V(98, 14), V(94, 44), V(34, 44)) | Shapes.Ellipse(V(64, 44), V(30, 30)) & Shapes.HalfPlane(V(0, 44), V(0, -1))
                | Shapes.Rect(30, 14, 68, 32);
        var handles = Shapes.Arc(V(30, 38), 15f, 180f, 360f, 8f) | Shapes.Arc(V(98, 38), 15f, 0f, 180f, 8f);
        var stem = Shapes.Polygon(V(58, 72), V(70, 72), V(74, 96), V(54, 96));
        var plinth = Shapes.Rect(40, 96, 48, 10, 3) | Shapes.Rect(32, 104, 64, 16, 4);
        c.Fill(cup | handles | stem | plinth, Color.White);
        c.Erase(Shapes.Star(V(64, 42), 17f, 7f, 5).Grow(1f));
        return c;
    }
}
