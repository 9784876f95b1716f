using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// One pointer (a finger, or the mouse acting as finger 0) as the UI sees it this frame.
/// A pointer that lifted shows once with <see cref="Up"/> set, then is gone.
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, Vector2 Delta, bool Down, bool Held, bool Up);
