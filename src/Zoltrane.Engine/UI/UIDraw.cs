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
    public Sprite Sprite;
    /// <summary>Image only: 0..1 of the image shown, filled from the left (horizontal) or bottom (vertical), or radially.</summary>
    public float Fill;
    public FillMethod FillMethod;
    /// <summary>Degrees clockwise about the rect centre (spinners, needles).</summary>
    public float Rotation;
    public string Text;
    public float FontSize;
    public TextAlign Align;
    public bool Bold;
    /// <summary>Everything drawn is clipped to this rect (scrolling strips); null means the whole window.</summary>
    public RectF? Clip;
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>Measures text in the host's font; the headless host uses a fixed-width estimate.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}
