using System.Numerics;
using Zoltrane.Engine;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

/// <summary>The demo ride's title band over the race: the game's name and how to take over.</summary>
public static class AttractOverlay
{
    public const string Hint = "DEMO RIDE  \u2022  press any key to play";

    public static GameObject Build(Runtime rt)
    {
        var canvas = Canvas(rt, "AttractCanvas", sortOrder: 50);
        // Low on the screen, clear of the speedometer, score and buttons along the top.
        var band = Element(rt, "Band", canvas, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1280, 104));
        Picture(band, null, new Color(0.03f, 0.04f, 0.07f, 0.62f));
        Label(rt, "Title", band, "ZOLTRANE", new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(900, 56), 50f, Accent, bold: true);
        Label(rt, "Hint", band, Hint, new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(900, 32), BodySize, Ink);
        return canvas;
    }
}
