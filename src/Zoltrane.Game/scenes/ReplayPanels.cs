using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Content;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Replays;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The replay viewer and the list of kept replays, built the same in whichever scene shows them: the
/// viewer on a canvas of its own above the scene's (the results open it on the run just ended, the home
/// screen's list on a kept one), the list as a panel of the home screen. Each registers itself with its
/// scene's conductor, with its close action, when it starts.
/// </summary>
public static class ReplayPanels
{
    /// <summary>Above every canvas of the two scenes: while it shows, only it is drawn over the replay.</summary>
    public const int ViewerSortOrder = 60;
    /// <summary>Height of the viewer's bar along the bottom, in the canvas's units.</summary>
    public const float BarHeight = 176f;

    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), Bottom = new(0.5f, 1), Centre = new(0.5f, 0.5f), Top = new(0.5f, 0);
    static readonly Color Bar = new(0.04f, 0.05f, 0.08f, 0.78f);

    public static ReplayViewer BuildViewer(Runtime rt)
    {
        var b = Bindings.Of(rt);
        var canvas = UiKit.Canvas(rt, "ReplayCanvas", ViewerSortOrder);
        // See-through: the replay's world is drawn beneath; the panel only keeps input from the screen under it.
        var panel = UIBuilder.Panel(canvas, "ReplayViewer", UIRect.Fill, new Color(0, 0, 0, 0));
        panel.AddComponent<Modal>();
        // On the canvas, which stays active, so it starts (and registers) while its panel is hidden.
        var viewer = canvas.AddComponent<ReplayViewer>(v => { v.panel = panel; v.sortOrder = ViewerSortOrder; v.barHeight = BarHeight; });

        // Everything on one bar along the bottom, so the ride's own HUD above keeps its places.
        var bar = Element(rt, "Bar", panel, Bottom, Vector2.Zero, new Vector2(1280, BarHeight));
        Picture(bar, UISprites.RoundedPanel, Bar);
        viewer.title = Label(rt, "Title", bar, "REPLAY", TopLeft, new Vector2(28, 8), new Vector2(150, 38), HeadingSize, Accent, TextAlign.Left, bold: true);
        viewer.details = Label(rt, "Details", bar, "", TopLeft, new Vector2(180, 14), new Vector2(560, 28), SmallSize, InkDim, TextAlign.Left);
        viewer.clock = Label(rt, "Clock", bar, "0:00.0 / 0:00.0", TopRight, new Vector2(-28, 8), new Vector2(240, 38), HeadingSize, Ink, TextAlign.Right, bold: true);
        viewer.speedText = Label(rt, "Speed", bar, "1x", TopRight, new Vector2(-276, 14), new Vector2(150, 28), SmallSize, Accent, TextAlign.Right, bold: true);
        viewer.cameraText = Label(rt, "Camera", bar, "chase camera", TopRight, new Vector2(-436, 14), new Vector2(170, 28), SmallSize, InkDim, TextAlign.Right);
        var track = Element(rt, "Progress", bar, Top, new Vector2(0, 52), new Vector2(1224, 10));
        Picture(track, UISprites.ProgressBarBack, new Color(1, 1, 1, 0.18f));
        viewer.progress = UIBuilder.FillImage(track, "Fill", UIRect.Fill, Accent, 0f, sprite: UISprites.ProgressBarFill);
        float x = -486f;
        Button Control(string name, string caption, Action click, Key[] keys, out Text text)
        {
            var button = Button(rt, name, bar, caption, Bottom, new Vector2(x, -38), new Vector2(150, 58), click, keys: keys);
            text = Parts.Find<Text>(button.GameObject, "Caption");
            x += 162f;
            return button;
        }
        Control("Pause", "Pause", () => viewer.TogglePause(), b.ReplayPause.Keys, out viewer.pauseCaption);
        Control("Step", "Step", () => viewer.StepFrame(), b.ReplayStep.Keys, out _);
        Control("Slower", "Slower", () => viewer.Slower(), b.ReplaySlower.Keys, out _);
        Control("Faster", "Faster", () => viewer.Faster(), b.ReplayFaster.Keys, out _);
        Control("Camera", "Camera", () => viewer.NextCamera(), b.Camera.Keys, out _);
        Control("Hud", "HUD off", () => viewer.ToggleHud(), b.ReplayHud.Keys, out viewer.hudCaption);
        // The back key is the viewer's close action, registered with the scene; the button is for the pointer.
        Parts.Of<Image>(Control("Back", "Back", () => viewer.Close(), Array.Empty<Key>(), out _).GameObject).Color = Accent;
        Label(rt, "Help", bar, b.ReplayHelp(), Bottom, new Vector2(0, -8), new Vector2(1240, 24), SmallSize, InkDim);

        viewer.problem = Label(rt, "Problem", panel, "", Centre, Vector2.Zero, new Vector2(900, 60), HeadingSize, Danger, bold: true);
        viewer.problem.GameObject.SetActive(false);

        var end = UIBuilder.Image(panel, "End", new UILayout(Centre, Centre, Centre, new Vector2(0, -40), new Vector2(600, 230)), UISprites.RoundedPanel, PanelColor,
            raycastTarget: false).GameObject;
        Label(rt, "Title", end, "END OF REPLAY", Top, new Vector2(0, 22), new Vector2(540, 50), TitleSize, Accent, bold: true);
        viewer.outcome = Label(rt, "Outcome", end, "", Top, new Vector2(0, 82), new Vector2(540, 40), BodySize, Ink);
        Button(rt, "Again", end, "Watch again", Bottom, new Vector2(-140, -24), new Vector2(240, 62), () => viewer.WatchAgain(), Accent, keys: b.Retry.Keys);
        Button(rt, "EndBack", end, "Back", Bottom, new Vector2(140, -24), new Vector2(240, 62), () => viewer.Close());
        viewer.endCard = end;
        end.SetActive(false);
        panel.SetActive(false);
        Check(viewer);
        return viewer;
    }

    static void Check(ReplayViewer v)
    {
        var need = new WiredParts(v, nameof(ReplayViewer));
        need.Need(v.panel); need.Need(v.endCard);
        need.Need(v.title); need.Need(v.details); need.Need(v.clock); need.Need(v.speedText); need.Need(v.cameraText);
        need.Need(v.outcome); need.Need(v.pauseCaption); need.Need(v.hudCaption); need.Need(v.problem);
        need.Need(v.progress);
    }

    /// <summary>The home screen's list of kept replays, newest first, a page of rows at a time; a row plays its replay.</summary>
    public static ReplayList BuildList(Runtime rt, GameObject canvas, ReplayViewer viewer)
    {
        var (panel, card) = Panel(rt, "ReplayList", canvas, new Vector2(980, 640), "REPLAYS");
        var list = rt.CreateObject("ReplayList").AddComponent<ReplayList>(l => { l.panel = panel; l.viewer = viewer; });
        list.rows = new Button[ReplayList.RowsPerPage];
        list.captions = new Text[ReplayList.RowsPerPage];
        for (int i = 0; i < list.rows.Length; i++)
        {
            int row = i;
            var button = Button(rt, "Row" + i, card, "", Top, new Vector2(0, 100 + i * 54), new Vector2(900, 48), () => list.Play(row));
            var caption = Parts.Find<Text>(button.GameObject, "Caption");
            caption.FontSize = SmallSize + 2;
            caption.Align = TextAlign.Left;
            list.rows[i] = button;
            list.captions[i] = caption;
        }
        list.note = Label(rt, "Note", card, "", Top, new Vector2(0, 300), new Vector2(880, 40), BodySize, InkDim);
        list.page = Label(rt, "Page", card, "", Top, new Vector2(0, 68), new Vector2(240, 24), SmallSize, InkDim);
        Button(rt, "Back", card, "Back", BottomLeft, new Vector2(28, -40), new Vector2(200, 56), () => list.Close(), Accent, UISprites.BackIcon);
        Button(rt, "Newer", card, "Newer", Bottom, new Vector2(150, -40), new Vector2(180, 56), () => list.Newer(), keys: Key.PageUp);
        Button(rt, "Older", card, "Older", Bottom, new Vector2(350, -40), new Vector2(180, 56), () => list.Older(), keys: Key.PageDown);
        Label(rt, "Help", card, "\u2191 \u2193 choose   Enter watch   PgUp PgDn page   Esc back", Bottom, new Vector2(0, -10), new Vector2(900, 24), SmallSize, InkDim);
        Check(list);
        return list;
    }

    static void Check(ReplayList l)
    {
        var need = new WiredParts(l, nameof(ReplayList));
        need.Need(l.panel); need.Need(l.viewer);
        need.NeedAny(l.rows); need.NeedAny(l.captions);
        need.Need(l.note); need.Need(l.page);
    }

    static readonly Vector2 BottomLeft = new(0, 1);
}
