using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Services;

/// <summary>
/// One value per runtime, for the conductors the game reaches through static members
/// (<c>GameManager.manager</c>): each runtime keeps its own, so games side by side in one process (tests
/// running in parallel, a replay's runtime inside the ride that watches it) never see each other's.
/// <see cref="Current"/> is the value of the runtime of the calling thread (<see cref="Runtime.Current"/>:
/// the one that last ran a frame there); a behaviour sets its own runtime's value with <see cref="Set"/>.
/// Reading makes no garbage.
/// </summary>
public sealed class PerRuntime<T> where T : class
{
    readonly ConditionalWeakTable<Runtime, Slot> slots = new();

    sealed class Slot
    {
        public T? Value;
    }

    /// <summary>The value kept for <paramref name="rt"/>, or null.</summary>
    public T? Of(Runtime? rt) => rt != null && slots.TryGetValue(rt, out var slot) ? slot.Value : null;

    public void Set(Runtime rt, T? value)
    {
        ArgumentNullException.ThrowIfNull(rt);
        slots.GetOrCreateValue(rt).Value = value;
    }

    /// <summary>The value of the calling thread's runtime; setting it with no runtime about does nothing.</summary>
    public T? Current
    {
        get => Of(Runtime.Current);
        set
        {
            if (Runtime.Current is { } rt) Set(rt, value);
        }
    }
}
