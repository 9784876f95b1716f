namespace Zoltrane.Engine;

/// <summary>
/// Something the UI draws in its object's <see cref="UIRect"/>: an <see cref="Image"/> or a <see cref="Text"/>.
/// A disabled graphic is neither drawn nor hit; its object stays shown (a mark that comes and goes).
/// </summary>
public abstract class Graphic : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Multiplies the picture; its alpha fades it (0 is invisible, and then nothing is drawn).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When true, a pointer coming down on it goes to it (and on up its parents, to the first widget).</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}

/// <summary>
/// A sprite, or a flat rectangle of <see cref="Graphic.Color"/> when there is none (a panel's
/// background). A panel is an object with an Image. <see cref="FillAmount"/> shows part of it
/// along <see cref="FillMethod"/> (progress bars, stat bars, round timers); with
/// <see cref="FillMethod.None"/> the whole image shows whatever the amount.
/// </summary>
public sealed class Image : Graphic
{
    float fill = 1f;
    bool warnedFill;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1; values outside are clamped, and a value that is not a number reads as 0 (with one warning).</summary>
    public float FillAmount
    {
        get => fill;
        set
        {
            if (float.IsFinite(value)) { fill = Math.Clamp(value, 0f, 1f); return; }
            fill = 0f;
            if (warnedFill) return;
            warnedFill = true;
            Runtime.Log.Warning($"Image '{Name}': fill amount {value} is not a number; showing none");
        }
    }

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle, instead of stretched to it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The button whose press tint colours this image when drawn; set through <see cref="Button.TargetImage"/>.</summary>
    internal Button? TintedBy;
}
