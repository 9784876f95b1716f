using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Race;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

// The near-miss combo on the race's screen: the meter on the right under the pause and camera buttons,
// clear of the score and countdown pills and the toasts under them, and a flash along each side edge.
public static partial class RaceScene
{
    static readonly Vector2 ComboSize = new(250, 128);
    /// <summary>Width of the flash along a side edge of the screen.</summary>
    const float EdgeFlashWidth = 240f;

    static ComboMeter BuildComboMeter(Runtime rt, GameObject canvas)
    {
        var flashColour = new Color(1f, 0.84f, 0.3f, 0f);
        var left = UIBuilder.Image(canvas, "ComboFlashLeft", new UILayout(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(EdgeFlashWidth, 0)),
            UISprites.EdgeGlowLeft, flashColour, raycastTarget: false);
        var right = UIBuilder.Image(canvas, "ComboFlashRight", new UILayout(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(EdgeFlashWidth, 0)),
            UISprites.EdgeGlowRight, flashColour, raycastTarget: false);

        var root = Element(rt, "ComboMeter", canvas, TopRight, new Vector2(-18, 110), ComboSize);
        Picture(root, UISprites.RoundedButton, Shade);
        Label(rt, "Title", root, "NEAR MISS", Top, new Vector2(0, 8), new Vector2(220, 24), SmallSize, Accent, bold: true);
        var step = Label(rt, "Step", root, "x1", Top, new Vector2(-44, 28), new Vector2(150, 70), 34f, Ink, bold: true);
        var points = Label(rt, "Points", root, "", Top, new Vector2(68, 44), new Vector2(100, 40), HeadingSize, Accent, bold: true);
        var track = Element(rt, "Bar", root, Bottom, new Vector2(0, -14), new Vector2(222, 16));
        Picture(track, UISprites.ProgressBarBack, new Color(1, 1, 1, 0.16f));
        var fill = UIBuilder.FillImage(track, "Fill", UIRect.Stretch(2, 2, 2, 2), Accent, 1f, FillMethod.Horizontal, UISprites.ProgressBarFill);

        var sound = rt.CreateObject("ComboSound").AddComponent<AudioSource>();
        return canvas.AddComponent<ComboMeter>(m =>
        {
            m.root = root;
            m.stepText = step;
            m.pointsText = points;
            m.bar = fill;
            m.leftFlash = left;
            m.rightFlash = right;
            m.stepSource = sound;
            m.stepClip = Assets.Sounds.SoundBank.Shared.ComboStep;
        });
    }
}
