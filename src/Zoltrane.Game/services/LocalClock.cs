using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Services;

/// <summary>
/// The one place the game reads the calendar: the local date, for the daily set. Behaviours never
/// read the wall clock otherwise; a test gives its runtime a date of its own through <see cref="Today"/>.
/// </summary>
public sealed class LocalClock
{
    static readonly ConditionalWeakTable<Runtime, LocalClock> perRuntime = new();

    /// <summary>The runtime's clock; the machine's local date until a test sets another.</summary>
    public static LocalClock Of(Runtime rt) => perRuntime.GetValue(rt, _ => new LocalClock());

    public Func<DateOnly> Today { get; set; } = static () => DateOnly.FromDateTime(DateTime.Now);
}
