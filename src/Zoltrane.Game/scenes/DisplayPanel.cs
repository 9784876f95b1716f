using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Frontend;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The display panel, the same in both scenes: full screen, vsync, the frame cap, the graphics
/// quality and the ghost bike, a line saying the size the next start opens at, the panel's keys and Back. Its own rows
/// are run by the <see cref="DisplayOptions"/> on the panel; the graphics row and Back call the scene's conductor.
/// </summary>
public static class DisplayPanel
{
    // Rows 90 apart, a title on the left and the choices inside the card, as on the other settings panels.
    const float OptionHeight = 60f;
    const float FullScreenY = 92f, VsyncY = 176f, FrameCapY = 260f, QualityY = 370f, GhostY = 462f;
    const float CapWidth = 86f, CapGap = 9f;
    static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f);

        static readonly string[] CapCaptions = { "Auto", "30", "60", "120", "144", "None" };

    /// <summary>Builds the panel, hidden. <paramref name="quality"/> takes the graphics option's index, <paramref name="close"/> is Back.</summary>
    public static (GameObject panel, DisplayOptions options) Build(Runtime rt, GameObject canvas, Action<int> quality, Action close,
        List<GameObject> qualityMarks, out GameObject qualityNote)
    {
        var (panel, card) = Panel(rt, "Displayscreen", canvas, new Vector2(880, 700), "DISPLAY");
        var options = panel.AddComponent<DisplayOptions>();

        Title(rt, card, "FullScreenTitle", "Full screen", FullScreenY);
        options.FullScreenOn = OptionButton(rt, card, "Full_screen_on", "On", OptionAt(0, FullScreenY), () => options.SetFullScreen(1));
        options.FullScreenOff = OptionButton(rt, card, "Full_screen_off", "Off", OptionAt(1, FullScreenY), () => options.SetFullScreen(0));

        KeyTitle(rt, card, "VsyncTitle", "Vsync", VsyncY, Bindings.Of(rt).Vsync.Keys[0], () => options.SetVsync(-1));
        options.VsyncOn = OptionButton(rt, card, "Vsync_on", "On", OptionAt(0, VsyncY), () => options.SetVsync(1));
        options.VsyncOff = OptionButton(rt, card, "Vsync_off", "Off", OptionAt(1, VsyncY), () => options.SetVsync(0));

        // Six narrower choices from the left edge of the first column.
        KeyTitle(rt, card, "FrameCapTitle", "Frame cap", FrameCapY, Bindings.Of(rt).FrameCap.Keys[0], () => options.SetFrameCap(-1));
        float left = FirstOptionX - OptionWidth / 2f;
        for (int i = 0; i < CapCaptions.Length; i++)
        {
            int index = i;
            var offset = new Vector2(left + CapWidth / 2f + i * (CapWidth + CapGap), FrameCapY);
            options.FrameCapMarks.Add(OptionButton(rt, card, "Frame_cap_" + CapCaptions[i].ToLowerInvariant(), CapCaptions[i], offset,
                () => options.SetFrameCap(index), CapWidth));
        }
        options.FrameCapNote = Label(rt, "FrameCapNote", card, "", Top, new Vector2(FirstOptionX + 120f, FrameCapY + 64f), new Vector2(560, 24), SmallSize, InkDim);

        KeyTitle(rt, card, "QualityTitle", "Graphics", QualityY, Bindings.Of(rt).Graphics.Keys[0], () => quality(options.NextQuality()));
        QualityRow(rt, card, QualityY, qualityMarks, out qualityNote, quality);

        // The best run of a daily ride or a checkpoint time trial rides along, see-through.
        Title(rt, card, "GhostTitle", "Ghost bike", GhostY);
        options.GhostOn = OptionButton(rt, card, "Ghost_on", "On", OptionAt(0, GhostY), () => options.SetGhost(1));
        options.GhostOff = OptionButton(rt, card, "Ghost_off", "Off", OptionAt(1, GhostY), () => options.SetGhost(0));

        options.WindowNote = Label(rt, "WindowNote", card, "", Top, new Vector2(0, 532), new Vector2(780, 26), SmallSize, InkDim);
        Label(rt, "KeysHelp", card, Bindings.Of(rt).DisplayHelp(), Top, new Vector2(0, 564), new Vector2(780, 26), SmallSize, InkDim);
        Button(rt, "Close", card, "Back", Bottom, new Vector2(0, -28), new Vector2(240, 64), close, Accent, UISprites.BackIcon);
        return (panel, options);
    }

    static void Title(Runtime rt, GameObject card, string name, string text, float y) =>
        Label(rt, name, card, text, Top, new Vector2(TitleX, y + 10), new Vector2(220, 40), BodySize, Ink, TextAlign.Left);

    /// <summary>A row title that is also the row's key: a click on it or the key moves the row on.</summary>
    static void KeyTitle(Runtime rt, GameObject card, string name, string text, float y, Key key, Action next)
    {
        var title = Button(rt, name, card, null, Top, new Vector2(TitleX, y), new Vector2(220, OptionHeight), next, new Color(0, 0, 0, 0), keys: key);
        // The row's choices take the highlight; the title only moves the row on.
        title.Focusable = false;
        Label(rt, "Caption", title.GameObject, text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 40), BodySize, Ink, TextAlign.Left);
    }
}
