using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Sprites;

public static partial class UISprites
{
    /// <summary>
    /// 256×256 application icon: a dusk road running off under a banded sun, on a rounded square
    /// with clear corners. Set on the window and installed with the desktop entry; it is drawn to read
    /// at 32 pixels too, so it keeps to a few large shapes.
    /// </summary>
    public static Sprite AppIcon => Make(DrawAppIcon);

    static SpriteCanvas DrawAppIcon()
    {
        const int size = 256;
        const float horizon = 150f;
        var c = new SpriteCanvas(size, size);
        var frame = Shapes.Rect(8, 8, 240, 240, 52f);

        c.Fill(frame.Move(V(0, 4)), new Color(0f, 0f, 0f, 0.35f), softness: 6f);
        c.Fill(frame, Paint.Vertical(8, horizon, (0f, Color.Hex("#0A0E2A")), (0.4f, Color.Hex("#2B1B52")), (0.7f, Color.Hex("#7A2C6E")),
            (0.9f, Color.Hex("#E0524E")), (1f, Color.Hex("#FFA64A"))));

        // The sun sits on the horizon, banded across its lower half as in the title card.
        var sunCentre = V(128, horizon - 4);
        c.Glow(Shapes.Circle(sunCentre, 58f) & frame, Color.Hex("#FF7A4A").WithAlpha(0.6f), 18f, outsideOnly: true);
        var sun = Shapes.Circle(sunCentre, 58f) - (Shapes.Stripes(90f, 12f, 4f, 2f) & Shapes.HalfPlane(V(0, sunCentre.Y - 34), V(0, -1)));
        c.Fill(sun & frame, Paint.Vertical(sunCentre.Y - 58, sunCentre.Y + 20, (0f, Color.Hex("#FFE98A")), (0.6f, Color.Hex("#FFA23E")), (1f, Color.Hex("#FF5E5B"))));

        c.Fill(Shapes.Rect(0, horizon, size, size - horizon) & frame, Paint.Vertical(horizon, 248, (0f, Color.Hex("#2A1238")), (1f, Color.Hex("#0E0718"))));

        // The road, wide at the foot of the icon and meeting the sun's centre; clipped to the square.
        var road = new Road(V(128, horizon), 248f, 86f);
        c.Fill(road.Surface(-1.14f, 1.14f) & frame, Color.Hex("#FF8A5C").WithAlpha(0.4f));
        c.Fill(road.Surface() & frame, Paint.Vertical(horizon, 248, (0f, Color.Hex("#3A2A4A")), (1f, Color.Hex("#1C1628"))));
        c.Fill((road.Surface(-1f, -0.88f) | road.Surface(0.88f, 1f)) & frame, Color.Hex("#FF8A5C"));
        c.Fill(road.Dashes(0f, 0.05f, 0.55f, 0.24f) & frame, Color.Hex("#FFD9B0"));

        // A thin rim of light keeps the edge of the square readable on a dark panel.
        c.Fill(frame - frame.Grow(-3f), Grey(1f, 0.18f));
        return c;
    }
}
