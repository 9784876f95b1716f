namespace Zoltrane.Engine;

/// <summary>
/// Fades everything drawn at and under its object by <see cref="Alpha"/> (groups inside groups
/// multiply). Only the drawing changes: the graphics keep their own colours, still catch pointers
/// when invisible, and the widgets under it go on answering their keys. A disabled group fades nothing.
/// </summary>
public sealed class UIGroup : Component
{
    float alpha = 1f;

    public bool Enabled { get; set; } = true;

    /// <summary>0 (nothing drawn) to 1 (as the graphics are); outside is clamped, a value that is not a number reads as 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
