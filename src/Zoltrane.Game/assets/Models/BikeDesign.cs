/*
 * Holds the measurements, colours and shape choices from which a bike is built, and derives them
 * from a row of the bike table. Make picks a recipe by family, takes the livery colours from the
 * row, and settles the rest from the bike's rank and tier. Panel and Luma choose a suit colour
 * that stands out on the faired families, and Validate checks the sizes before Make returns. Get
 * leaves the lookup by number to Content.Bikes.
 */
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// How one bike looks: family, livery and the shape choices the builder reads. Derived from its
/// row of the bike table once and checked; within a family the higher numbers get the sportier
/// shapes and the richer finishes.
/// </summary>
internal sealed record BikeDesign
{
    public int Number { get; init; }
    /// <summary>
    /// Chooses the recipe in Make and the body in the builder: 1 is built as a naked bike, 2 and 3
    /// as faired ones.
    /// </summary>
    public int Family { get; init; }
    /// <summary>0 for the first bike of the family up to 1 for the last.</summary>
    public float Tier { get; init; }
    /// <summary>
    /// Place within the family, counted from 0. Make uses its remainders to vary finishes between
    /// neighbours and its thresholds to switch features on from some rank upward.
    /// </summary>
    public int Rank { get; init; }

    public Color Main { get; init; }
    public Color Accent { get; init; }
    public Color Frame { get; init; }
    public Color Rim { get; init; }
    public Color Engine { get; init; }
    public Color Pipe { get; init; }
    public Color Seat { get; init; }
    public Color Suit { get; init; }
    /// <summary>
    /// Worn differently by family: the rider's legs take it on family 1, while on the others it
    /// colours the jacket, forearms and knee pads.
    /// </summary>
    public Color SuitAccent { get; init; }
    public Color Helmet { get; init; }
    public Color HelmetAccent { get; init; }

    /// <summary>
    /// Measured to the outside of the tyre, so the builder also uses it as the height of both
    /// axles.
    /// </summary>
    public float WheelRadius { get; init; }
    /// <summary>
    /// Besides the tyre's width, this sets how far out the front discs and calipers sit and how
    /// wide the mudguard is.
    /// </summary>
    public float FrontTyre { get; init; }
    public float RearTyre { get; init; }
    public float Wheelbase { get; init; }
    public float SeatHeight { get; init; }

    /// <summary>Tank (family 1) or fairing (2, 3) variant.</summary>
    public int Shape { get; init; }
    public int ExhaustStyle { get; init; }
    /// <summary>
    /// 0 asks for wire spokes, in which case SplitSpokes has no effect; any other value is the
    /// number of cast spokes on each face, and exactly 3 makes them broader at the hub.
    /// </summary>
    public int Spokes { get; init; }
    public bool SplitSpokes { get; init; }
    public bool Stripe { get; init; }
    public bool Winglets { get; init; }
    public bool SingleSidedArm { get; init; }
    /// <summary>
    /// Read by both Wheel and Fork, so the second disc and its caliper appear together.
    /// </summary>
    public bool TwinDiscs { get; init; }
    /// <summary>
    /// On family 1, 0 gives a round lamp and anything else a rectangular one with a fly screen. The
    /// other families store 0 to 2 from the rank.
    /// </summary>
    public int Headlamp { get; init; }

    /// <summary>Bike <paramref name="n"/>'s design in <paramref name="bikes"/>, or the nearest bike's.</summary>
    public static BikeDesign Get(Content.RowTable<Content.BikeRow> bikes, int n) => Content.Bikes.Design(bikes, n);

    /// <summary>The design of one bike row, <paramref name="rank"/> places into its family (tier 0 to 1 across it); checked here.</summary>
    internal static BikeDesign Make(Content.BikeRow row, int rank, float tier)
    {
        int n = row.Number, family = row.Family;
        var main = row.Main;
        var accent = row.Accent;

        var black = Color.Hex("#18191c");
        var silver = Color.Hex("#b9bec4");
        var gold = Color.Hex("#d4a52a");

        // Each arm sets every size that Validate checks, since one left out would stay 0 and be
        // refused. For example, family 1 at rank 7 gets the grey frame (7 % 3 is 1), a silver rim,
        // a brown seat (7 % 4 is 3), 6 spokes and a stripe, but keeps exhaust style 0 because its
        // rank is odd and below 10. Tier only stretches the sizes: at 0.5 its rear tyre is 0.12
        // and its wheelbase 1.36.
        var design = family switch
        {
            1 => new BikeDesign
            {
                Number = n, Family = 1, Rank = rank, Tier = tier,
                Main = main, Accent = accent,
                Frame = rank % 3 == 0 ? black : rank % 3 == 1 ? Color.Hex("#3a3d42") : ModelKit.Shade(main, 0.55f),
                Rim = rank >= 11 ? accent : rank % 2 == 0 ? black : silver,
                Engine = rank % 2 == 0 ? Color.Hex("#4a4d52") : Color.Hex("#8d9298"),
                Pipe = rank >= 9 ? Color.Hex("#2a2b2e") : Color.Hex("#c9cdd2"),
                Seat = rank % 4 == 3 ? Color.Hex("#5a3a22") : Color.Hex("#1b1b1d"),
                Suit = rank % 3 == 0 ? Color.Hex("#2d3a52") : rank % 3 == 1 ? Color.Hex("#3b3b3f") : Color.Hex("#4a3b2c"),
                SuitAccent = Color.Hex("#2a4e8a"),
                Helmet = rank % 2 == 0 ? main : Color.Hex("#ededed"),
                HelmetAccent = accent,
                WheelRadius = 0.31f, FrontTyre = 0.09f, RearTyre = 0.11f + 0.02f * tier,
                Wheelbase = 1.34f + 0.04f * tier, SeatHeight = 0.78f,
                Shape = rank % 3, ExhaustStyle = rank < 5 ? 0 : rank < 10 ? (rank % 2 == 0 ? 1 : 0) : 2,
                Spokes = rank < 4 ? 0 : 5 + rank % 2, SplitSpokes = false,
                Stripe = rank >= 6, Winglets = false, SingleSidedArm = false, TwinDiscs = false,
                Headlamp = rank >= 10 ? 1 : 0,
            },
            2 => new BikeDesign
            {
                Number = n, Family = 2, Rank = rank, Tier = tier,
                Main = main, Accent = accent,
                Frame = rank % 4 == 2 ? Color.Hex("#c0392b") : rank % 2 == 0 ? black : silver,
                Rim = rank % 3 == 0 ? accent : rank % 3 == 1 ? black : gold,
                Engine = Color.Hex("#3a3c40"),
                Pipe = rank % 2 == 0 ? silver : Color.Hex("#26272a"),
                Seat = Color.Hex("#1a1a1c"),
                Suit = rank % 2 == 0 ? Color.Hex("#1c1d21") : Color.Hex("#e9e9e6"), SuitAccent = Panel(main, accent, rank % 2 == 0 ? Color.Hex("#1c1d21") : Color.Hex("#e9e9e6")),
                Helmet = rank % 2 == 0 ? main : accent, HelmetAccent = rank % 2 == 0 ? accent : main,
                WheelRadius = 0.32f, FrontTyre = 0.11f, RearTyre = 0.15f + 0.02f * tier,
                Wheelbase = 1.38f + 0.04f * tier, SeatHeight = 0.80f,
                Shape = rank % 3, ExhaustStyle = rank % 3, Spokes = rank % 2 == 0 ? 3 : 5, SplitSpokes = rank >= 7,
                Stripe = rank % 2 == 1 || rank >= 6, Winglets = false, SingleSidedArm = rank >= 9, TwinDiscs = rank >= 4,
                Headlamp = rank % 3,
            },
            _ => new BikeDesign
            {
                Number = n, Family = 3, Rank = rank, Tier = tier,
                Main = main, Accent = accent,
                Frame = rank % 2 == 0 ? silver : black,
                Rim = rank switch { 0 => gold, 1 => gold, 2 => Color.Hex("#c8102e"), 3 => Color.Hex("#b6ff00"), 4 => black, _ => Color.Hex("#22e6ff") },
                Engine = Color.Hex("#2d2f33"),
                Pipe = rank % 2 == 0 ? Color.Hex("#9aa6b3") : Color.Hex("#2a2b2f"),
                Seat = Color.Hex("#151517"),
                Suit = rank % 2 == 0 ? Color.Hex("#f0f0ee") : Color.Hex("#17181b"), SuitAccent = Panel(main, accent, rank % 2 == 0 ? Color.Hex("#f0f0ee") : Color.Hex("#17181b")),
                Helmet = rank % 2 == 0 ? main : accent, HelmetAccent = rank % 2 == 0 ? accent : main,
                WheelRadius = 0.33f, FrontTyre = 0.12f, RearTyre = 0.20f + 0.02f * tier,
                Wheelbase = 1.42f + 0.04f * tier, SeatHeight = 0.83f,
                Shape = rank % 3, ExhaustStyle = rank % 2, Spokes = rank % 2 == 0 ? 5 : 7, SplitSpokes = rank >= 3,
                Stripe = true, Winglets = rank >= 2, SingleSidedArm = rank % 2 == 1, TwinDiscs = true,
                Headlamp = rank % 3,
            },
        };
        // Has to wait until the initializer has filled in the properties; a bad size then throws
        // here, before a caller receives the design.
        design.Validate();
        return design;
    }

    /// <summary>The livery colour for the leathers' panels: the main colour unless it would vanish against the suit.</summary>
    static Color Panel(Color main, Color accent, Color suit) => Luma(main) - Luma(suit) is > 0.25f or < -0.25f ? main : accent;

    /// <summary>
    /// Brightness weighted towards green. The weights add up to 1, so a grey of 0.5 gives 0.5.
    /// Panel keeps the main colour only if it differs from the suit by more than 0.25: 0.5 against
    /// 0.1 keeps it, while 0.3 against 0.1 falls back to the accent, which is not tested itself.
    /// </summary>
    static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>
    /// Stops at the first rule broken and throws with the bike's number, so the faulty table row
    /// can be found.
    /// </summary>
    void Validate()
    {
        if (Family is < 1 or > 3) throw new InvalidOperationException($"bike {Number}: family {Family}");
        // The names travel with the values so the message can say which size is wrong. IsFinite is
        // needed because NaN <= 0 is false and NaN would otherwise pass, both here and in the
        // comparison below.
        foreach (var (name, v) in new[] { ("WheelRadius", WheelRadius), ("FrontTyre", FrontTyre), ("RearTyre", RearTyre), ("Wheelbase", Wheelbase), ("SeatHeight", SeatHeight) })
            if (!float.IsFinite(v) || v <= 0f) throw new InvalidOperationException($"bike {Number}: {name} must be positive, is {v}");
        // Both axles are at the same height, so the tyres touch once the wheelbase is down to two
        // radii; equality is refused too. Family 3 at tier 0 has 0.66 against 1.42.
        if (WheelRadius * 2f >= Wheelbase) throw new InvalidOperationException($"bike {Number}: the wheels overlap");
    }
}
