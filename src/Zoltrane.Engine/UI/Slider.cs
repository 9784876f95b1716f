using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, set by dragging a pointer along the slider
/// (left is Min) or from code. The value is always clamped to the range and, with
/// <see cref="WholeNumbers"/>, rounded to a whole number (halves away from zero). Every change of the
/// value, from a pointer or from code, raises <see cref="OnValueChanged"/> once;
/// <see cref="SetValueWithoutNotify"/> changes it silently (a panel showing the stored setting).
/// <see cref="Fill"/> shows the value as its fill amount, and <see cref="Handle"/> is moved along
/// the track (its anchors follow the value), both optional.
/// </summary>
public sealed class Slider : Behaviour
{
    float min, max = 1f, value;
    bool wholeNumbers;
    Image? fill;
    UIRect? handle;

    public readonly UIEvent<float> OnValueChanged = new();

    public bool Interactable { get; set; } = true;

    /// <summary>How far one left or right key moves the value: 1 for whole numbers, else a twentieth of the range.</summary>
    public float KeyStep => wholeNumbers ? 1f : MathF.Abs(max - min) / 20f;

    /// <summary>The rectangle the pointer position is read against; the slider's own when null.</summary>
    public UIRect? Track { get; set; }

    public Image? Fill
    {
        get => fill;
        set { fill = value; Refresh(); }
    }

    public UIRect? Handle
    {
        get => handle;
        set { handle = value; Refresh(); }
    }

    public float Min
    {
        get => min;
        set { if (Finite(value, nameof(Min))) { min = value; Set(this.value, true); } }
    }

    public float Max
    {
        get => max;
        set { if (Finite(value, nameof(Max))) { max = value; Set(this.value, true); } }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set { if (Finite(value, nameof(NormalizedValue))) Set(min + (max - min) * Math.Clamp(value, 0f, 1f), true); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>Clamped and rounded as <see cref="Value"/> would be.</summary>
    public float Constrain(float v)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (!wholeNumbers) return v;
        float first = MathF.Ceiling(lo), last = MathF.Floor(hi);
        // A range holding no whole number keeps the plain clamped value.
        return first <= last ? Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), first, last) : v;
    }

    void Set(float v, bool notify)
    {
        if (!Finite(v, nameof(Value))) return;
        v = Constrain(v);
        if (v == value) { Refresh(); return; }
        value = v;
        Refresh();
        if (notify && GameObject != null) OnValueChanged.Invoke(this, "OnValueChanged", v);
    }

    bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        GameObject?.Runtime.Log.Warning($"Slider '{Name}': {what} {v} is not a number; ignored");
        return false;
    }

    void Refresh()
    {
        float n = NormalizedValue;
        if (fill != null && !fill.IsDestroyed)
        {
            if (fill.FillMethod == FillMethod.None) fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = n;
        }
        if (handle != null && !handle.IsDestroyed)
        {
            handle.AnchorMin = new Vector2(n, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(n, handle.AnchorMax.Y);
        }
    }

    /// <summary>Sets the value from a window point along the track.</summary>
    internal void PointerAt(Vector2 point)
    {
        var track = Track ?? GetComponent<UIRect>();
        if (track == null) return;
        var local = track.ScreenToLocal(point);
        float width = track.Rect.Width;
        if (!(width > 0)) return;
        Set(min + (max - min) * Math.Clamp(local.X / width, 0f, 1f), true);
    }
}
