using System.Runtime.InteropServices;

namespace Zoltrane.Engine;

/// <summary>
/// The string behind a text that changes many times a second (a HUD counter): its owner overwrites the
/// characters of one string of its own instead of making a new one per change, so steady riding makes
/// no garbage. The string never leaves its owner's drawing path; readers get a copy
/// (<see cref="Copy"/>), so no string they keep ever changes under them.
/// </summary>
internal struct InPlaceText
{
    string? chars;
    string? copy;

    /// <summary>The string the host draws this frame, or null before the first write.</summary>
    public readonly string? Chars => chars;

    /// <summary>True when <paramref name="text"/> differs from what was written last (and is now written).</summary>
    public bool Write(ReadOnlySpan<char> text)
    {
        if (chars != null && text.SequenceEqual(chars)) return false;
        // A new length needs a new string; the HUD's numbers change length rarely (9.99 to 10.00).
        if (chars == null || chars.Length != text.Length) chars = text.Length == 0 ? "" : new string('\0', text.Length);
        if (text.Length > 0) text.CopyTo(MemoryMarshal.AsMemory(chars.AsMemory()).Span);
        copy = null;
        return true;
    }

    /// <summary>What was written, as a string of the reader's own (made once per change, when first asked for).</summary>
    public string Copy() => copy ??= chars == null ? "" : new string(chars);
}
