using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Assets.Sprites;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The game's look for screens: colours, sizes and small builders for panels, labels, buttons and
/// sliders, so that each scene's layout reads as a description. Positions are in the 1280×720
/// reference canvas, y down; an anchor (0..1, 0..1) pins an element to a point of its parent.
/// </summary>
public static class UiKit
{
    public static readonly Color Accent = Color.Hex("#FFB020");
    public static readonly Color Ink = Color.Hex("#F4F6FA");
    public static readonly Color InkDim = Color.Hex("#AEB6C4");
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.13f, 0.92f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ButtonColor = Color.Hex("#2B3445");
    public static readonly Color Danger = Color.Hex("#E5484D");
    public static readonly Color Good = Color.Hex("#3DBE6A");

    public const float TitleSize = 44f, HeadingSize = 30f, BodySize = 24f, SmallSize = 18f;

    /// <summary>A canvas laid out for the kit's 1280×720 reference.</summary>
    public static GameObject Canvas(Runtime rt, string name, int sortOrder = 0) =>
        UIBuilder.Canvas(rt, name, sortOrder, new Vector2(1280, 720));

    /// <summary>An element pinned at <paramref name="anchor"/> of its parent (also its pivot), offset and sized in reference pixels.</summary>
    public static GameObject Element(Runtime rt, string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        UIBuilder.Element(parent, name, At(anchor, offset, size));

    /// <summary>An element filling its parent, inset by <paramref name="inset"/> pixels.</summary>
    public static GameObject Fill(Runtime rt, string name, GameObject parent, float inset = 0f) =>
        UIBuilder.Element(parent, name, UIRect.Stretch(inset, inset, inset, inset));

    static UILayout At(Vector2 anchor, Vector2 offset, Vector2 size) => new(anchor, anchor, anchor, offset, size);

    public static Image Picture(GameObject go, Sprite? sprite, Color color, bool raycast = false) =>
        go.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = color; i.RaycastTarget = raycast; });

    /// <summary>A full-screen dimmed backdrop with a centred card: the shape of every panel.</summary>
    public static (GameObject panel, GameObject card) Panel(Runtime rt, string name, GameObject canvas, Vector2 cardSize, string? title)
    {
        // The backdrop swallows taps meant for the ride below.
        var panel = UIBuilder.Panel(canvas, name, UIRect.Fill, Shade);
        // Keys and pointers go to the panel on top only, whatever lies beneath it.
        panel.AddComponent<Modal>();
        // Arrows and the d-pad move a white frame over the card's buttons; Enter and pad A press the framed one.
        panel.AddComponent<FocusRing>(f => { f.HighlightSprite = UISprites.RoundedButton; f.HighlightColor = Ink; });
        var card = UIBuilder.Image(panel, "Card", At(new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize), UISprites.RoundedPanel, PanelColor,
            raycastTarget: false).GameObject;
        if (title != null)
            Label(rt, "Title", card, title, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(cardSize.X - 60, 56), TitleSize, Accent, bold: true);
        panel.SetActive(false);
        return (panel, card);
    }

    public static Text Label(Runtime rt, string name, GameObject parent, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false) =>
        UIBuilder.Text(parent, name, At(anchor, offset, size), text, fontSize, color, align, bold, bestFit: true);

    /// <summary>A button with a caption (and an optional icon), tinted; keys act on it like a tap.</summary>
    public static Button Button(Runtime rt, string name, GameObject parent, string? caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Action? onClick, Color? color = null, Sprite? icon = null, params Key[] keys)
    {
        // The kit's caption sits beside the icon, so the builder's own label is not used.
        var button = UIBuilder.Button(parent, name, At(anchor, offset, size), label: null, onClick, color ?? ButtonColor, UISprites.RoundedButton);
        var go = button.GameObject;
        // The caption's box runs from 12 px inside the left edge (past the icon, when there is one) to
        // 12 px inside the right edge, so a long caption shrinks to fit instead of running under the icon.
        float textLeft = 12f;
        if (icon != null)
        {
            float s = size.Y * 0.62f, iconLeft = size.Y * 0.25f;
            var ic = Element(rt, "Icon", go, new Vector2(caption == null ? 0.5f : 0f, 0.5f),
                new Vector2(caption == null ? 0 : iconLeft, 0), new Vector2(s, s));
            Picture(ic, icon, Ink);
            if (caption != null) textLeft = iconLeft + s + 6f;
        }
        if (caption != null)
        {
            float textRight = size.X - 12f;
            Label(rt, "Caption", go, caption, new Vector2(0.5f, 0.5f), new Vector2((textLeft + textRight - size.X) / 2f, 0),
                new Vector2(textRight - textLeft, size.Y - 10), BodySize, Ink, bold: true);
        }
        button.Keys.AddRange(keys);
        return button;
    }

    public static Slider Slider(Runtime rt, string name, GameObject parent, Vector2 anchor, Vector2 offset, float width,
        float min, float max, bool wholeNumbers, Action? onChange)
    {
        // The knob's left edge rides on the value.
        var slider = UIBuilder.Slider(parent, name, At(anchor, offset, new Vector2(width, 36)), min, max, min, wholeNumbers,
            onChange == null ? null : _ => onChange(), new Color(1, 1, 1, 0.18f), Accent, Ink,
            trackSprite: UISprites.ProgressBarBack, fillSprite: UISprites.ProgressBarFill, fillInset: 4f,
            handleSprite: UISprites.Circle, handleLayout: At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40, 40)));
        // Only the track takes a pointer; the knob's overhang is part of the picture.
        slider.Handle?.GetComponent<Image>()?.RaycastTarget = false;
        return slider;
    }

    // Option rows of the settings panels: a title on the left, then up to three choices, all inside the card.
    public const float OptionWidth = 170f, OptionGap = 15f, TitleX = -300f, FirstOptionX = -80f;
    public static Vector2 OptionAt(int column, float y) => new(FirstOptionX + column * (OptionWidth + OptionGap), y);

    /// <summary>One choice of an option row, anchored to the card's top; returns its mark.</summary>
    public static GameObject OptionButton(Runtime rt, GameObject card, string name, string caption, Vector2 offset, Action onClick,
        float width = OptionWidth, float height = 60f)
    {
        var b = Button(rt, name, card, caption, new Vector2(0.5f, 0f), offset, new Vector2(width, height), onClick);
        // The option's mark is an image of its own, drawn when the option is the stored one.
        var mark = Fill(rt, name + "Mark", b.GameObject, -4);
        Picture(mark, UISprites.RoundedButton, new Color(Accent.R, Accent.G, Accent.B, 0.45f));
        mark.Transform.SetSiblingIndex(0);
        return mark;
    }

    /// <summary>The "pause when the window is left" row: its title (F turns it over, as does a click on it), then On and Off.</summary>
    public static (GameObject on, GameObject off) FocusPauseRow(Runtime rt, GameObject card, float y, Action<int> set, float height = 60f)
    {
        var title = Button(rt, "FocusPauseTitle", card, null, new Vector2(0.5f, 0f), new Vector2(-225, y), new Vector2(370, height), () => set(-1),
            new Color(0, 0, 0, 0), keys: Bindings.Of(rt).PauseOnLeave.Keys);
        // The row's On and Off take the highlight; the caption only turns the row over.
        title.Focusable = false;
        Label(rt, "Caption", title.GameObject, "Pause when the window is left", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(370, 40),
            BodySize, Ink, TextAlign.Left);
        return (OptionButton(rt, card, "Focus_pause_on", "On", OptionAt(1, y), () => set(1), height: height),
                OptionButton(rt, card, "Focus_pause_off", "Off", OptionAt(2, y), () => set(0), height: height));
    }

    /// <summary>The marks of the camera option rows, in the order they are built.</summary>
    public readonly record struct CameraMarks(GameObject VibrateOn, GameObject VibrateOff, GameObject ZoomLow, GameObject ZoomMedium, GameObject ZoomHigh,
        GameObject AngleStatic, GameObject AngleDynamic, GameObject LeanFull, GameObject LeanGentle, GameObject LeanOff);

    /// <summary>
    /// The four camera rows, crash shake, distance, angle and lean, the first at <paramref name="firstY"/> and
    /// <paramref name="rowGap"/> apart, each titled on the left; the angle row's title is the panel's own. The
    /// choices call the scene's conductor through <paramref name="vibrate"/> (which turns the shake over) and the
    /// zoom, angle and lean setters with the choice's index.
    /// </summary>
    public static CameraMarks CameraRows(Runtime rt, GameObject card, float firstY, float rowGap, string angleTitle,
        Action vibrate, Action<int> zoom, Action<int> angle, Action<int> lean, float height = 60f)
    {
        float shakeY = firstY, zoomY = firstY + rowGap, angleY = firstY + 2 * rowGap, leanY = firstY + 3 * rowGap;
        GameObject Option(string name, string caption, int column, float y, Action click) =>
            OptionButton(rt, card, name, caption, OptionAt(column, y), click, height: height);
        void Title(string name, string text, float y) =>
            Label(rt, name, card, text, new Vector2(0.5f, 0f), new Vector2(TitleX, y + 10), new Vector2(220, 40), BodySize, Ink, TextAlign.Left);

        Title("ShakeTitle", "Crash shake", shakeY);
        var vibrateOn = Option("Cam_vibrate_on", "On", 0, shakeY, vibrate);
        var vibrateOff = Option("Cam_vibrate_off", "Off", 1, shakeY, vibrate);
        Title("ZoomTitle", "Distance", zoomY);
        var zoomLow = Option("Cam_zoom_low", "Near", 0, zoomY, () => zoom(0));
        var zoomMedium = Option("Cam_zoom_medium", "Middle", 1, zoomY, () => zoom(1));
        var zoomHigh = Option("Cam_zoom_high", "Far", 2, zoomY, () => zoom(2));
        Title("AngleTitle", angleTitle, angleY);
        var angleStatic = Option("Cam_angle_static", "Centred", 0, angleY, () => angle(0));
        var angleDynamic = Option("Cam_angle_dynamic", "Follow", 1, angleY, () => angle(1));
        Title("LeanTitle", "Camera lean", leanY);
        var leanFull = Option("Cam_lean_full", "Full", 0, leanY, () => lean(0));
        var leanGentle = Option("Cam_lean_gentle", "Gentle", 1, leanY, () => lean(1));
        var leanOff = Option("Cam_lean_off", "Off", 2, leanY, () => lean(2));
        return new CameraMarks(vibrateOn, vibrateOff, zoomLow, zoomMedium, zoomHigh, angleStatic, angleDynamic, leanFull, leanGentle, leanOff);
    }

    /// <summary>The width of one page of the scheme strip: what its viewport shows at once.</summary>
    public const float StripPageWidth = 700f;

    /// <summary>
    /// The controls panel's strip of scheme cards, one per row of the scheme table (1, 2, ... on the keyboard
    /// pick one). Each card's first child is its selection mark. Returns the strip's content rect and the cards in scheme order.
    /// </summary>
    public static (UIRect strip, List<GameObject> cards) SchemeStrip(Runtime rt, GameObject card, Action<int> select)
    {
        var schemes = ContentTables.Of(rt).ControlSchemes;
        var viewport = Element(rt, "Viewport", card, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(StripPageWidth, 190));
        var content = Element(rt, "ScrollContent", viewport, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(StripPageWidth * schemes.Pages(), 170));
        var strip = Parts.Of<UIRect>(content);
        var scroll = viewport.AddComponent<ScrollStrip>(s => s.Content = strip);
        var cards = new List<GameObject>();
        for (int i = 0; i < schemes.Count; i++)
        {
            int id = i;
            var b = Button(rt, "Scheme" + i, content, null, new Vector2(0, 0.5f), new Vector2(20 + i * 230 + ControlSchemes.PageOf(i) * 10, 0), new Vector2(220, 150),
                () => select(id), Color.White, keys: Bindings.Of(rt).PickKey(i));
            b.TargetImage?.Sprite = UISprites.ControlUnselected;
            var mark = Element(rt, "Mark", b.GameObject, new Vector2(1, 0), new Vector2(-8, 8), new Vector2(40, 40));
            Picture(mark, UISprites.CheckMark, Accent);
            mark.Transform.SetSiblingIndex(0);
            Label(rt, "Name", b.GameObject, $"{i + 1}. {schemes[i].Name}", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(200, 110), 22, Ink, bold: true).Wrap = true;
            if (schemes[i].CardPicture is { } picture)
                Picture(Element(rt, "Picture", b.GameObject, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(40, 40)), picture, Ink);
            // After the choice: a card picked by its key while scrolled away comes into view with its mark.
            var rect = b.GetComponent<UIRect>();
            b.OnClick.Add(() => Frontend.StripReveal.Reveal(scroll, rect));
            cards.Add(b.GameObject);
        }
        return (strip, cards);
    }

    /// <summary>The line under the scheme strip telling that there is more of it than shows.</summary>
    public static Text StripHint(Runtime rt, GameObject card, float y) =>
        Label(rt, "StripHint", card, $"1\u2013{ContentTables.Of(rt).ControlSchemes.Count} choose   \u2022   drag or scroll for more", new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(600, 26), SmallSize, InkDim);

    /// <summary>
    /// A loading panel: a dark cover with a title, the spinning <see cref="Frontend.Loader"/> and a
    /// progress bar. Built hidden; returns the panel and the bar's fill image.
    /// </summary>
    public static (GameObject panel, Image fill) LoadingPanel(Runtime rt, GameObject canvas, string name, string title)
    {
        var panel = UIBuilder.Panel(canvas, name, UIRect.Fill, new Color(0.03f, 0.04f, 0.06f, 0.96f));
        panel.AddComponent<Modal>();
        // A ring with nothing to frame: while loading, Enter and the arrows reach no panel under it.
        panel.AddComponent<FocusRing>();
        Label(rt, "Title", panel, title, new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(600, 60), TitleSize, Ink, bold: true);
        var spinner = Element(rt, "Spinner", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(90, 90));
        Picture(spinner, UISprites.LoadingSpinner, Accent);
        spinner.AddComponent<Frontend.Loader>();
        var bar = Element(rt, "Bar", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(520, 26));
        Picture(bar, UISprites.ProgressBarBack, new Color(1, 1, 1, 0.15f));
        var fill = UIBuilder.FillImage(bar, "Fill", UIRect.Stretch(3, 3, 3, 3), Accent, 0f, FillMethod.Horizontal, UISprites.ProgressBarFill);
        panel.SetActive(false);
        return (panel, fill);
    }

    /// <summary>
    /// The graphics row of a settings panel: Auto, Low, Medium and High, four narrower options in the
    /// space of the first three columns of an option row, and a note under them, hidden, for a change
    /// that waits for the next start.
    /// </summary>
    public static void QualityRow(Runtime rt, GameObject card, float y, List<GameObject> marks, out GameObject note, Action<int> choose)
    {
        const float Narrow = 125f, Gap = 10f;
        string[] captions = { "Auto", "Low", "Medium", "High" };
        for (int i = 0; i < captions.Length; i++)
        {
            int option = i;
            var offset = new Vector2(FirstOptionX - (OptionWidth - Narrow) / 2f + i * (Narrow + Gap), y);
            marks.Add(OptionButton(rt, card, "Quality_" + captions[i].ToLowerInvariant(), captions[i], offset, () => choose(option), Narrow));
        }
        var text = Label(rt, "QualityNote", card, "Edge smoothing changes at the next start", new Vector2(0.5f, 0f), new Vector2(FirstOptionX + 120f, y + 62f),
            new Vector2(520, 22), SmallSize, InkDim);
        note = text.GameObject;
        note.SetActive(false);
    }

    /// <summary>
    /// The "show touch controls" row of a controls panel: its title (T steps to the next choice, as does
    /// a click on it), then Auto, Always and Never, <paramref name="height"/> tall, <paramref name="marks"/> in that order.
    /// </summary>
    public static void TouchControlsRow(Runtime rt, GameObject card, float y, List<GameObject> marks, Action<int> choose, float height = 60f)
    {
        const float Width = 150f, Gap = 15f, FirstX = -15f;
        var title = Button(rt, "TouchControlsTitle", card, null, new Vector2(0.5f, 0f), new Vector2(-255, y), new Vector2(300, 60),
            () => choose(-1), new Color(0, 0, 0, 0), keys: Bindings.Of(rt).TouchControls.Keys);
        // The row's options take the highlight; the caption only steps the row on.
        title.Focusable = false;
        Label(rt, "Caption", title.GameObject, "Show touch controls", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40),
            BodySize, Ink, TextAlign.Left);
        string[] captions = { "Auto", "Always", "Never" };
        for (int i = 0; i < captions.Length; i++)
        {
            int option = i;
            marks.Add(OptionButton(rt, card, "Touch_controls_" + captions[i].ToLowerInvariant(), captions[i], new Vector2(FirstX + i * (Width + Gap), y),
                () => choose(option), Width, height));
        }
    }
}
