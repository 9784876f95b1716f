using System.Numerics;

namespace Zoltrane.Engine;

public enum UIDrawKind { Rect, Image, Text }

public enum TextAlign { Left, Center, Right }

/// <summary>A screen rectangle in window pixels, origin top left.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>
/// One thing the UI asks the host to draw, in order (later commands on top). The UI layer fills a list of
/// these each frame; the desktop host draws them, the headless host can inspect them.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public RectF Rect;
    public Color Color;
    /// <summary>Image only; null draws a flat rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite;
    /// <summary>Image only: 0..1 of the image shown, filled from the left (horizontal) or bottom (vertical), or radially.</summary>
    public float Fill;
    public FillMethod FillMethod;
    /// <summary>Degrees clockwise about the rect centre (spinners, needles).</summary>
    public float Rotation;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Bold;
    /// <summary>Everything drawn is clipped to this rect (scrolling strips); null means the whole window.</summary>
    public RectF? Clip;
    /// <summary>The image or text this command draws (for tests and diagnostics; hosts need not look).</summary>
    public Graphic? Source;
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>Measures text in the host's font; the headless host uses a fixed-width estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the widest line and height of all lines ('\n' separated), in the units of <paramref name="fontSize"/>.</summary>
    Vector2 Measure(string text, float fontSize);

    /// <summary>As <see cref="Measure(string, float)"/> in the bold face; a measurer with one face measures both alike.</summary>
    Vector2 Measure(string text, float fontSize, bool bold) => Measure(text, fontSize);
}
