using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Services;

/// <summary>
/// The local date, for the daily set, read from the runtime's one clock (<see cref="AppServices.Clock"/>,
/// whose UTC date the daily ride reads). Behaviours never read the wall clock otherwise; a test gives its
/// runtime a date of its own through <see cref="Today"/>, or a clock of its own through the app services.
/// </summary>
public sealed class LocalClock
{
    static readonly ConditionalWeakTable<Runtime, LocalClock> perRuntime = new();

    /// <summary>The runtime's clock; the machine's local date until a test sets another.</summary>
    public static LocalClock Of(Runtime rt) => perRuntime.GetValue(rt, r => new LocalClock { Today = () => DateOnly.FromDateTime(r.App.Clock.GetLocalNow().DateTime) });

    public required Func<DateOnly> Today { get; set; }
}
