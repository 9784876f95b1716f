using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// Builds UI objects in one line each, so a screen's scene code reads like a description of it:
/// <code>
/// var canvas = UIBuilder.Canvas(runtime, "HUD");
/// var pause = UIBuilder.Panel(canvas, "pauseMenu", UIRect.Centered(600, 420), new Color(0, 0, 0, 0.7f), active: false);
/// UIBuilder.Text(pause, "Title", UIRect.Anchored(Anchor.Top, 0, 30, 500, 60), "PAUSED", 48, bold: true);
/// UIBuilder.Button(pause, "Resume", UIRect.Centered(300, 80), "RESUME", gm.Resume);
/// </code>
/// Every element gets a <see cref="UIRect"/>; the parent must be an object under a canvas (or the
/// canvas). Widgets are wired before their creation hooks run. A missing parent is a bug in the scene
/// code and throws, which fails that scene's or template's build with a log line.
/// </summary>
public static class UIBuilder
{
    public static readonly Color ButtonColor = new(0.22f, 0.24f, 0.3f);
    public static readonly Color TrackColor = new(0.15f, 0.15f, 0.18f);
    public static readonly Color FillColor = new(0.95f, 0.6f, 0.1f);

    /// <summary>A canvas covering the window, laid out for <paramref name="referenceResolution"/> (1280×720 by default).</summary>
    public static GameObject Canvas(Runtime runtime, string name, int sortOrder = 0, Vector2? referenceResolution = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var go = runtime.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (referenceResolution is Vector2 r) canvas.ReferenceResolution = r;
        go.AddComponent<UIRect>().Layout = UIRect.Fill;
        return go;
    }

    /// <summary>An empty rectangle that holds and places other elements.</summary>
    public static GameObject Group(GameObject parent, string name, UILayout layout, bool active = true)
    {
        var go = Element(parent, name, layout);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A panel: an object with a background image (a flat colour without a sprite), shown by its own active flag.</summary>
    public static GameObject Panel(GameObject parent, string name, UILayout layout, Color color, Sprite? sprite = null, bool active = true)
    {
        var go = Element(parent, name, layout);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        if (!active) go.SetActive(false);
        return go;
    }

    public static Image Image(GameObject parent, string name, UILayout layout, Sprite? sprite = null, Color? color = null, bool raycastTarget = true)
    {
        var go = Element(parent, name, layout);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>An image shown in part: progress bars, stat bars (<paramref name="fill"/> 0..1 along <paramref name="method"/>).</summary>
    public static Image FillImage(GameObject parent, string name, UILayout layout, Color color, float fill = 1f,
        FillMethod method = FillMethod.Horizontal, Sprite? sprite = null)
    {
        var image = Image(parent, name, layout, sprite, color, raycastTarget: false);
        image.FillMethod = method;
        image.FillAmount = fill;
        return image;
    }

    public static Text Text(GameObject parent, string name, UILayout layout, string value, float fontSize = 32f, Color? color = null,
        TextAlign align = TextAlign.Center, bool bold = false, bool bestFit = false, bool wrap = false)
    {
        var go = Element(parent, name, layout);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.Align = align;
        text.Bold = bold;
        text.BestFit = bestFit;
        text.Wrap = wrap;
        return text;
    }

    /// <summary>
    /// A button with a background image and, when <paramref name="label"/> is given, a child text
    /// "Label" that shrinks to fit. <paramref name="onClick"/> runs on release over the button.
    /// </summary>
    public static Button Button(GameObject parent, string name, UILayout layout, string? label = null, Action? onClick = null,
        Color? color = null, Sprite? sprite = null, float fontSize = 30f, Color? labelColor = null)
    {
        var go = Element(parent, name, layout);
        var rt = go.Runtime;
        rt.BeginBuild();
        try
        {
            var image = go.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = color ?? (sprite != null ? Color.White : ButtonColor);
            var button = go.AddComponent<Button>();
            button.TargetImage = image;
            if (onClick != null) button.OnClick.Add(onClick);
            if (label != null)
            {
                var text = Text(go, "Label", UIRect.Stretch(8, 4, 8, 4), label, fontSize, labelColor, bestFit: true);
                text.MinFontSize = Math.Min(12f, fontSize);
            }
            return button;
        }
        finally { rt.EndBuild(); }
    }

    /// <summary>
    /// A slider: the track is the slider's own image, with children "Fill" (an image filled to the
    /// value, <paramref name="fillInset"/> inside the track) and "Handle" (a knob following the value:
    /// as tall as the track plus a little and centred on the value, unless <paramref name="handleLayout"/>
    /// places it otherwise). <paramref name="onChanged"/> hears changes after building, not the starting value.
    /// </summary>
    public static Slider Slider(GameObject parent, string name, UILayout layout, float min, float max, float value,
        bool wholeNumbers = false, Action<float>? onChanged = null, Color? track = null, Color? fill = null, Color? handle = null,
        float handleWidth = 28f, Sprite? trackSprite = null, Sprite? fillSprite = null, float fillInset = 0f,
        Sprite? handleSprite = null, UILayout? handleLayout = null)
    {
        var go = Element(parent, name, layout);
        var rt = go.Runtime;
        rt.BeginBuild();
        try
        {
            var back = go.AddComponent<Image>();
            back.Color = track ?? TrackColor;
            back.Sprite = trackSprite;
            var fillImage = FillImage(go, "Fill", UIRect.Stretch(fillInset, fillInset, fillInset, fillInset), fill ?? FillColor, 0f,
                sprite: fillSprite);
            var knob = Rect(go, "Handle", handleLayout
                ?? new UILayout(new Vector2(0, 0), new Vector2(0, 1), UIRect.Middle, Vector2.Zero, new Vector2(handleWidth, 12f)));
            var knobImage = knob.GameObject.AddComponent<Image>();
            knobImage.Color = handle ?? Color.White;
            knobImage.Sprite = handleSprite;
            var slider = go.AddComponent<Slider>();
            slider.Min = min;
            slider.Max = max;
            slider.WholeNumbers = wholeNumbers;
            slider.Fill = fillImage;
            slider.Handle = knob;
            slider.SetValueWithoutNotify(value);
            if (onChanged != null) slider.OnValueChanged.Add(onChanged);
            return slider;
        }
        finally { rt.EndBuild(); }
    }

    /// <summary>
    /// A horizontally scrolling strip with a child "Content" of <paramref name="contentWidth"/>
    /// reference pixels, as tall as the strip, starting at its left edge. Put the items under
    /// <c>strip.Content.GameObject</c>.
    /// </summary>
    public static ScrollStrip ScrollStrip(GameObject parent, string name, UILayout layout, float contentWidth, Color? background = null)
    {
        var go = Element(parent, name, layout);
        var rt = go.Runtime;
        rt.BeginBuild();
        try
        {
            go.AddComponent<Image>().Color = background ?? Color.Clear;
            var content = Rect(go, "Content", new UILayout(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(contentWidth, 0)));
            var strip = go.AddComponent<ScrollStrip>();
            strip.Content = content;
            return strip;
        }
        finally { rt.EndBuild(); }
    }

    /// <summary>A bare UI object: a child of <paramref name="parent"/> with a UIRect set to <paramref name="layout"/>.</summary>
    public static GameObject Element(GameObject parent, string name, UILayout layout) => Rect(parent, name, layout).GameObject;

    static UIRect Rect(GameObject parent, string name, UILayout layout)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = parent.Runtime.CreateObject(name, parent.Transform).AddComponent<UIRect>();
        rect.Layout = layout;
        return rect;
    }
}
