using System.Globalization;

namespace Zoltrane.Game.Content;

/// <summary>Which way the traffic of a mode rides, as the rider sees it.</summary>
public enum TrafficFlow
{
    /// <summary>Every lane rides the rider's way.</summary>
    SameWay,
    /// <summary>The two left lanes (0 and 1) come at the rider.</summary>
    TwoWay,
    /// <summary>Every lane comes at the rider.</summary>
    Oncoming,
    /// <summary>No traffic at all: the spawner removes itself and no opening vehicles are placed.</summary>
    None,
}

/// <summary>How the results panel lays out its rows for a mode.</summary>
public enum ResultsLayout
{
    /// <summary>The rows stay as the panel was built.</summary>
    AsBuilt,
    /// <summary>Distance and close overtakes only, in the short layout.</summary>
    Plain,
    /// <summary>The checkpoint row shows, in the long layout.</summary>
    Checkpoints,
    /// <summary>The distance-bonus row shows with the mode's title and multiplier, in the long layout.</summary>
    Bonus,
}

/// <summary>
/// One game mode. <see cref="Number"/> is what "SelectedDriveType" stores and equals the row's index.
/// A close overtake at combo step s pays <see cref="OvertakePoints"/> × s, or <see cref="LeftSidePoints"/> × s
/// while the rider is left of <see cref="Modes.LeftSideX"/>. The results pay the distance coins × <see cref="DistanceBonus"/>.
/// </summary>
public sealed record Mode(
    int Number,
    string Name,
    string About,
    bool TimeTrial,
    bool Checkpoints,
    int OvertakeSetsClock,
    TrafficFlow Traffic,
    int OvertakePoints,
    int LeftSidePoints,
    float DistanceBonus,
    ResultsLayout Results,
    string BonusTitle = "",
    string BonusMultiplier = "")
{
    /// <summary>Whether the spawner turns a vehicle of <paramref name="lane"/> to face the rider.</summary>
    public bool Oncoming(int lane) => Traffic == TrafficFlow.Oncoming || (Traffic == TrafficFlow.TwoWay && lane < Modes.TwoWayLanes);

    /// <summary>Points of a close overtake at combo step <paramref name="step"/>.</summary>
    public int Points(int step, float riderX) => (riderX < Modes.LeftSideX ? LeftSidePoints : OvertakePoints) * step;
}

/// <summary>
/// The game modes, one row each, checked once when the table is built. Every rule that differs between
/// modes reads its row in its runtime's table; a stored number the table has no row for rides <see cref="Modes.Unknown"/>.
/// </summary>
public static class Modes
{
    /// <summary>Lanes 0 and 1 come at the rider in a two-way mode.</summary>
    public const int TwoWayLanes = 2;

    /// <summary>Left of this x the rider rides against two-way traffic, and its overtakes pay the left-side points.</summary>
    public const float LeftSideX = -6.0f;

    /// <summary>The clock an overtake time trial sets on every close overtake (s).</summary>
    const int OvertakeClock = 6;

    static readonly Mode[] Rows =
    {
        new(0, "ENDLESS", "Traffic rides your way. Ride as far as you dare.",
            TimeTrial: false, Checkpoints: false, OvertakeSetsClock: 0, TrafficFlow.SameWay, 10, 10, 1f, ResultsLayout.Plain),
        new(1, "TWO-WAY", "The two left lanes come at you. Distance pays \u00d71.5.",
            TimeTrial: false, Checkpoints: false, OvertakeSetsClock: 0, TrafficFlow.TwoWay, 10, 20, 1.5f, ResultsLayout.Bonus, "Two way Bonus :", "X 1.5"),
        new(2, "WRONG SIDE", "Every lane comes at you. Overtakes score double, distance pays \u00d72.",
            TimeTrial: false, Checkpoints: false, OvertakeSetsClock: 0, TrafficFlow.Oncoming, 20, 20, 2f, ResultsLayout.Bonus, "Wrong side Bonus :", "X 2"),
        new(3, "CHECKPOINT RUSH", "Reach each gate before the clock runs out.",
            TimeTrial: true, Checkpoints: true, OvertakeSetsClock: 0, TrafficFlow.SameWay, 10, 10, 1f, ResultsLayout.Checkpoints),
        new(4, "OVERTAKE RUSH", "Each close overtake sets the clock back to 6 s.",
            TimeTrial: true, Checkpoints: false, OvertakeSetsClock: OvertakeClock, TrafficFlow.SameWay, 10, 10, 1f, ResultsLayout.Plain),
        new(5, "FREE RIDE", "No traffic at all. The distance earns no coins.",
            TimeTrial: false, Checkpoints: false, OvertakeSetsClock: 0, TrafficFlow.None, 0, 0, 0f, ResultsLayout.AsBuilt),
    };

    /// <summary>
    /// What a number outside the table rides: traffic the rider's way, no clock, no gates, overtakes and
    /// distance paying nothing, the results as built.
    /// </summary>
    public static readonly Mode Unknown = new(-1, "", "", false, false, 0, TrafficFlow.SameWay, 0, 0, 0f, ResultsLayout.AsBuilt);

    /// <summary>Mode rows: checked by <see cref="Check"/>; a number outside the table rides <see cref="Unknown"/>.</summary>
    public static readonly RowKind<Mode> Kind = new("mode", Check, static (_, _) => Unknown);

    /// <summary>The game's own modes: what every game rides unless it was given another table.</summary>
    public static readonly RowTable<Mode> Standard = new(Kind, Rows);

    /// <summary>Checks one row at its place: numbered by its row, named, and each rule consistent with the others.</summary>
    static void Check(Mode m, int i)
    {
        string at = "mode row " + i.ToString(CultureInfo.InvariantCulture);
        if (m == null) throw new ArgumentException(at + " is missing");
        if (m.Number != i) throw new ArgumentException($"{at} carries the number {m.Number}; a mode's number is its row");
        if (string.IsNullOrWhiteSpace(m.Name)) throw new ArgumentException(at + " has no name");
        if ((m.Checkpoints || m.OvertakeSetsClock > 0) && !m.TimeTrial)
            throw new ArgumentException(at + " refills a clock it does not run");
        if (m.OvertakeSetsClock < 0 || m.OvertakePoints < 0 || m.LeftSidePoints < 0 || !(m.DistanceBonus >= 0f))
            throw new ArgumentException(at + " pays or sets a negative amount");
        if (m.Results == ResultsLayout.Bonus && (string.IsNullOrEmpty(m.BonusTitle) || string.IsNullOrEmpty(m.BonusMultiplier)))
            throw new ArgumentException(at + " shows a bonus row without its title and multiplier");
    }
}
