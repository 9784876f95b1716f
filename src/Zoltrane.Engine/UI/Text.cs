using System.Numerics;
using System.Text;

namespace Zoltrane.Engine;

/// <summary>
/// A line (or lines, split by '\n') of text in its object's <see cref="UIRect"/>: aligned left,
/// centred or right, centred vertically. <see cref="FontSize"/> is in reference pixels, scaled with
/// the canvas like everything else. <see cref="Wrap"/> breaks lines between words to fit the width;
/// <see cref="BestFit"/> shrinks the size (down to <see cref="MinFontSize"/>) until the text fits the
/// box. Sizes are measured with the host's font (<see cref="UISystem.TextMeasurer"/>).
/// Texts do not catch pointers unless <see cref="Graphic.RaycastTarget"/> is set: HUD numbers lying
/// over the on-screen controls must not swallow touches.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    // Set while the text shown is the one Write overwrites in place; Value then hands out copies.
    InPlaceText inPlace;
    bool showsInPlace;
    int revision;
    float fontSize = 32f;
    float minFontSize = 10f;

    // The fitted result for the last box it was fitted to; refitted only when something changes.
    string? fitValue;
    int fitRevision;
    float fitWidth = float.NaN, fitHeight, fitSize, fitMin, fitScale;
    bool fitWrap, fitBest, fitBold;
    ITextMeasurer? fitMeasurer;
    string fittedText = "";
    float fittedSize;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => showsInPlace ? inPlace.Copy() : value;
        set
        {
            this.value = value ?? "";
            showsInPlace = false;
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string: a text rewritten many times a second
    /// (a HUD counter) keeps one string of its own and overwrites it. <see cref="Value"/> reads the
    /// same characters as a string of the reader's own.
    /// </summary>
    public void Write(ReadOnlySpan<char> chars)
    {
        bool changed = inPlace.Write(chars);
        if (showsInPlace && !changed) return;
        value = inPlace.Chars!;
        showsInPlace = true;
        revision++;
    }

    /// <summary>Whether the text is empty, without a copy of it.</summary>
    internal bool IsEmpty => value.Length == 0;

    /// <summary>Reference pixels; a size that is not a positive number is ignored with a warning.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (float.IsFinite(value) && value > 0) { fontSize = value; return; }
            Runtime.Log.Warning($"Text '{Name}': font size {value} is not a size; keeping {fontSize}");
        }
    }

    /// <summary>The smallest size <see cref="BestFit"/> may shrink to, in reference pixels.</summary>
    public float MinFontSize
    {
        get => minFontSize;
        set
        {
            if (float.IsFinite(value) && value > 0) { minFontSize = value; return; }
            Runtime.Log.Warning($"Text '{Name}': minimum font size {value} is not a size; keeping {minFontSize}");
        }
    }

    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    public bool BestFit { get; set; }

    /// <summary>The size the text is drawn at in this frame's window after best fit, in reference pixels.</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (!UIRect.ResolveObject(GameObject, Runtime.Input.ScreenSize, out var r, out var world)) return fontSize;
            float scale = UIRect.VerticalScale(world);
            if (!(scale > 0)) return fontSize;
            Fit(Runtime.UI.TextMeasurer, r.Width * UIRect.HorizontalScale(world), r.Height * scale, scale);
            return fittedSize / scale;
        }
    }

    /// <summary>The text as drawn: <see cref="Value"/> with the line breaks that wrapping added.</summary>
    public string ResolvedText
    {
        get
        {
            if (!UIRect.ResolveObject(GameObject, Runtime.Input.ScreenSize, out var r, out var world)) return Value;
            float scale = UIRect.VerticalScale(world);
            if (!(scale > 0)) return Value;
            Fit(Runtime.UI.TextMeasurer, r.Width * UIRect.HorizontalScale(world), r.Height * scale, scale);
            return ReferenceEquals(fittedText, value) ? Value : fittedText;
        }
    }

    /// <summary>
    /// Fits the text to a box of window pixels, <paramref name="scale"/> window pixels per reference
    /// pixel; the result (window-pixel size, text with breaks) is kept until an input changes.
    /// </summary>
    internal void Fit(ITextMeasurer m, float width, float height, float scale, out string text, out float size)
    {
        Fit(m, width, height, scale);
        text = fittedText;
        size = fittedSize;
    }

    void Fit(ITextMeasurer m, float width, float height, float scale)
    {
        if (ReferenceEquals(fitValue, value) && fitRevision == revision && fitWidth == width && fitHeight == height && fitSize == fontSize
            && fitMin == minFontSize && fitScale == scale && fitWrap == Wrap && fitBest == BestFit && fitBold == Bold
            && ReferenceEquals(fitMeasurer, m))
            return;
        fitValue = value; fitRevision = revision; fitWidth = width; fitHeight = height; fitSize = fontSize; fitMin = minFontSize;
        fitScale = scale; fitWrap = Wrap; fitBest = BestFit; fitBold = Bold; fitMeasurer = m;

        float full = fontSize * scale;
        if (!BestFit || value.Length == 0)
        {
            fittedSize = full;
            fittedText = Wrap ? WrapLines(m, value, full, width, Bold) : value;
            return;
        }
        float low = MathF.Min(minFontSize, fontSize) * scale;
        if (Fits(m, full, width, height, out fittedText)) { fittedSize = full; return; }
        if (!Fits(m, low, width, height, out var smallest)) { fittedSize = low; fittedText = smallest; return; }
        // Largest size that fits, to within a hundredth of a pixel of the window.
        float lo = low, hi = full;
        string best = smallest;
        while (hi - lo > 0.01f)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(m, mid, width, height, out var t)) { lo = mid; best = t; }
            else hi = mid;
        }
        fittedSize = lo;
        fittedText = best;
    }

    bool Fits(ITextMeasurer m, float size, float width, float height, out string text)
    {
        text = Wrap ? WrapLines(m, value, size, width, Bold) : value;
        var extent = m.Measure(text, size, Bold);
        const float slack = 0.01f;
        return extent.X <= width + slack && extent.Y <= height + slack;
    }

    /// <summary>Breaks each line between words so it fits <paramref name="width"/>; a word wider than the box keeps a line of its own.</summary>
    internal static string WrapLines(ITextMeasurer m, string text, float size, float width, bool bold)
    {
        if (text.Length == 0 || m.Measure(text, size, bold).X <= width) return text;
        var result = new StringBuilder(text.Length + 8);
        var line = new StringBuilder();
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) result.Append('\n');
            line.Clear();
            foreach (var word in paragraphs[p].Split(' '))
            {
                if (line.Length == 0) { line.Append(word); continue; }
                string candidate = line + " " + word;
                if (m.Measure(candidate, size, bold).X <= width) { line.Append(' ').Append(word); continue; }
                result.Append(line).Append('\n');
                line.Clear().Append(word);
            }
            result.Append(line);
        }
        return result.ToString();
    }
}

/// <summary>
/// The headless host's stand-in for a font: every character is 0.55 of the size wide, lines are the
/// size tall and 1.15 sizes apart. Close enough to a sans-serif font for layout tests.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.55f;
    public const float LineSpacing = 1.15f;

    public static readonly EstimatedTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return new Vector2(0, fontSize > 0 ? fontSize : 0);
        int widest = 0, current = 0, lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n') { widest = Math.Max(widest, current); current = 0; lines++; }
            else current++;
        }
        widest = Math.Max(widest, current);
        return new Vector2(widest * CharWidth * fontSize, fontSize + (lines - 1) * LineSpacing * fontSize);
    }
}
