using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// Text floating in the world at its object's position (plus <see cref="Offset"/>), drawn by the host
/// over the 3D picture, shrinking with distance and fading into the fog like the scene behind it.
/// </summary>
public sealed class TextLabel3D : Component
{
    string text = "";
    // Set while the label shows the string Write overwrites in place; Text then hands out copies.
    InPlaceText inPlace;
    bool showsInPlace;

    public string Text
    {
        get => showsInPlace ? inPlace.Copy() : text;
        set
        {
            text = value ?? "";
            showsInPlace = false;
        }
    }

    /// <summary>Sets the text from characters without making a string (a counter rewritten many times a second).</summary>
    public void Write(ReadOnlySpan<char> chars)
    {
        inPlace.Write(chars);
        text = inPlace.Chars!;
        showsInPlace = true;
    }

    /// <summary>The characters the host draws this frame; it reads them then and keeps nothing.</summary>
    public string Drawn => text;
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line of text in world units.</summary>
    public float Size { get; set; } = 0.5f;
    /// <summary>True: always upright and facing the viewer. False: turned with the object, its +x the text's reading direction.</summary>
    public bool FaceCamera { get; set; } = true;
    /// <summary>Outline colour; fully clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness as a fraction of <see cref="Size"/>.</summary>
    public float OutlineWidth { get; set; } = 0.06f;
    public bool Bold { get; set; } = true;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>World-space offset from the object's position (a label above a car's roof).</summary>
    public Vector3 Offset { get; set; }
    public bool Enabled { get; set; } = true;

    public bool IsVisible => Enabled && text.Length > 0 && !IsDestroyed && GameObject.ActiveInHierarchy;

    public Vector3 WorldPosition => Transform.Position + Offset;
}
