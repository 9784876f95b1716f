using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.Content;

/// <summary>The on-screen controls a control set can hold.</summary>
public enum ControlPart { Brake, Throttle, Wheelie, Horn, Wheel, SteerLeft, SteerRight }

/// <summary>The screen corner a control sits in.</summary>
public enum ControlCorner { BottomLeft, BottomRight }

/// <summary>One control of a set: what it is, the corner it hangs from, and its offset from that corner.</summary>
public readonly record struct ControlPlacement(ControlPart Part, ControlCorner Corner, Vector2 Offset)
{
    public ControlPlacement(ControlPart part, ControlCorner corner, float x, float y) : this(part, corner, new Vector2(x, y)) { }
}

/// <summary>
/// One control scheme. <see cref="Number"/> is what "SelectedControl" stores, equals the row's index and
/// the index of its control set. <see cref="Name"/> is the caption of its card on the controls panels;
/// <see cref="CardPicture"/>, when there is one, is drawn on the card above the caption.
/// The set's controls are built in the order listed (later ones on top).
/// </summary>
public sealed record ControlScheme(
    int Number,
    string Name,
    ThrottleMode Throttle,
    SteerMode Steer,
    IReadOnlyList<ControlPlacement> Set,
    Sprite? CardPicture = null);

/// <summary>The control schemes, one row each, checked once when the table is built.</summary>
public static class ControlSchemes
{
    /// <summary>Scheme cards on one page of the panels' strip.</summary>
    public const int CardsPerPage = 3;

    const ControlCorner L = ControlCorner.BottomLeft, R = ControlCorner.BottomRight;

    static ControlPlacement At(ControlPart part, ControlCorner corner, float x, float y) => new(part, corner, x, y);

    static readonly ControlScheme[] Rows =
    {
        new(0, "Tilt\nauto throttle", ThrottleMode.Auto, SteerMode.Accelerometer, new[]
        {
            At(ControlPart.Brake, R, -40, -30), At(ControlPart.Wheelie, L, 40, -40), At(ControlPart.Horn, R, -230, -40),
        }),
        new(1, "Tilt\npedals left/right", ThrottleMode.Manual, SteerMode.Accelerometer, new[]
        {
            At(ControlPart.Brake, L, 40, -30), At(ControlPart.Throttle, R, -40, -30), At(ControlPart.Wheelie, R, -60, -250), At(ControlPart.Horn, L, 60, -250),
        }),
        new(2, "Tilt\npedals right", ThrottleMode.Manual, SteerMode.Accelerometer, new[]
        {
            At(ControlPart.Throttle, R, -40, -30), At(ControlPart.Brake, R, -220, -30), At(ControlPart.Wheelie, L, 40, -40), At(ControlPart.Horn, L, 190, -40),
        }),
        new(3, "Wheel left\nauto throttle", ThrottleMode.Auto, SteerMode.SteeringWheel, new[]
        {
            At(ControlPart.Wheel, L, 30, -24), At(ControlPart.Brake, R, -40, -30), At(ControlPart.Wheelie, R, -60, -250), At(ControlPart.Horn, R, -230, -40),
        }),
        new(4, "Wheel right\nauto throttle", ThrottleMode.Auto, SteerMode.SteeringWheel, new[]
        {
            At(ControlPart.Wheel, R, -30, -24), At(ControlPart.Brake, L, 40, -30), At(ControlPart.Wheelie, L, 60, -250), At(ControlPart.Horn, L, 230, -40),
        }),
        new(5, "Arrows\nauto throttle", ThrottleMode.Auto, SteerMode.Buttons, new[]
        {
            At(ControlPart.SteerLeft, L, 30, -36), At(ControlPart.SteerRight, L, 200, -36),
            At(ControlPart.Brake, R, -40, -30), At(ControlPart.Wheelie, R, -60, -250), At(ControlPart.Horn, R, -230, -40),
        }),
    };

    /// <summary>Scheme rows: checked by <see cref="Check"/>; a number outside the table has no scheme (look it up with Find).</summary>
    public static readonly RowKind<ControlScheme> Kind = new("control scheme", Check, missing: null);

    /// <summary>The game's own schemes: what every game rides unless it was given another table.</summary>
    public static readonly RowTable<ControlScheme> Standard = new(Kind, Rows);

    /// <summary>The page of the panels' strip scheme <paramref name="number"/>'s card is on.</summary>
    public static int PageOf(int number) => number / CardsPerPage;

    /// <summary>Pages the strip needs for the whole table.</summary>
    public static int Pages(this RowTable<ControlScheme> schemes) => Math.Max(1, (schemes.Count + CardsPerPage - 1) / CardsPerPage);

    /// <summary>
    /// Checks one row at its place: numbered by its row, named, and its set able to ride its scheme (a
    /// manual throttle needs a throttle control, a wheel scheme a wheel, a button scheme both arrows).
    /// </summary>
    static void Check(ControlScheme s, int i)
    {
        string at = "control scheme row " + i.ToString(CultureInfo.InvariantCulture);
        if (s == null) throw new ArgumentException(at + " is missing");
        if (s.Number != i) throw new ArgumentException($"{at} carries the number {s.Number}; a scheme's number is its row");
        if (string.IsNullOrWhiteSpace(s.Name)) throw new ArgumentException(at + " has no name");
        if (s.Set == null) throw new ArgumentException(at + " has no control set");
        bool Has(ControlPart p) { foreach (var c in s.Set) if (c.Part == p) return true; return false; }
        if (s.Throttle == ThrottleMode.Manual && !Has(ControlPart.Throttle)) throw new ArgumentException(at + " has a manual throttle and no throttle control");
        if (s.Steer == SteerMode.SteeringWheel && !Has(ControlPart.Wheel)) throw new ArgumentException(at + " steers by wheel and has none");
        if (s.Steer == SteerMode.Buttons && !(Has(ControlPart.SteerLeft) && Has(ControlPart.SteerRight)))
            throw new ArgumentException(at + " steers by buttons and lacks an arrow");
    }
}
