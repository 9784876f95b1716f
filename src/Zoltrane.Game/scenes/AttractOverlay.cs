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
        var band = Element(rt, "Band", canvas, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(1280, 132));
        Picture(band, null, new Color(0.03f, 0.04f, 0.07f, 0.62f));
        Label(rt, "Title", band, "ZOLTRANE", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(900, 70), 64f, Accent, bold: true);
        Label(rt, "Hint", band, Hint, new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(900, 36), BodySize, Ink);
        return canvas;
    }
}
