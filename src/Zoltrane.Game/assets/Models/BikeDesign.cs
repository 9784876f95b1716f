using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// How one of the 32 bikes looks: family, livery and the shape choices the builder reads. Derived
/// from the bike number once and checked; within a family the higher numbers get the sportier
/// shapes and the richer finishes.
/// </summary>
internal sealed record BikeDesign
{
    public int Number { get; init; }
    public int Family { get; init; }
    /// <summary>0 for the first bike of the family up to 1 for the last.</summary>
    public float Tier { get; init; }
    public int Rank { get; init; }

    public Color Main { get; init; }
    public Color Accent { get; init; }
    public Color Frame { get; init; }
    public Color Rim { get; init; }
    public Color Engine { get; init; }
    public Color Pipe { get; init; }
    public Color Seat { get; init; }
    public Color Suit { get; init; }
    public Color SuitAccent { get; init; }
    public Color Helmet { get; init; }
    public Color HelmetAccent { get; init; }

    public float WheelRadius { get; init; }
    public float FrontTyre { get; init; }
    public float RearTyre { get; init; }
    public float Wheelbase { get; init; }
    public float SeatHeight { get; init; }

    /// <summary>Tank (family 1) or fairing (2, 3) variant.</summary>
    public int Shape { get; init; }
    public int ExhaustStyle { get; init; }
    public int Spokes { get; init; }
    public bool SplitSpokes { get; init; }
    public bool Stripe { get; init; }
    public bool Winglets { get; init; }
    public bool SingleSidedArm { get; init; }
    public bool TwinDiscs { get; init; }
    public int Headlamp { get; init; }

    public const int Count = 32;

    public static int FamilyOf(int n) => n < 15 ? 1 : n <= 25 ? 2 : 3;


    public static BikeDesign Get(int n) => all[Math.Clamp(n, 0, Count - 1)];

    // Liveries, plainer first. Main, accent.
    static readonly (string Main, string Accent)[] commuter =
    {
        ("#1d1f24", "#c8ccd2"), ("#b3202a", "#f2f2f2"), ("#1f4fa8", "#e8e8e8"), ("#e9e6df", "#2a2d33"),
        ("#3f5f3a", "#d8c9a0"), ("#d56a1c", "#1c1c1c"), ("#f0c419", "#222222"), ("#177d7a", "#f0f0f0"),
        ("#6e1b2d", "#e6c36a"), ("#9aa3ad", "#c1272d"), ("#4a2f73", "#f2b233"), ("#2b6fd6", "#ffd31a"),
        ("#7fbf2a", "#141414"), ("#e23a2e", "#1a1a1a"), ("#0f1012", "#ff7a00"),
    };

    static readonly (string Main, string Accent)[] sport =
    {
        ("#c41c24", "#1a1a1a"), ("#1d5bd8", "#f4f4f4"), ("#f2d300", "#111111"), ("#2aa84a", "#101010"),
        ("#f46a10", "#f5f5f5"), ("#f4f4f4", "#1e4fc4"), ("#222428", "#d4a017"), ("#5b2a9c", "#20e0d0"),
        ("#0e8f8a", "#ff5a36"), ("#b0b6bf", "#d3121b"), ("#111214", "#8cff1a"),
    };

    static readonly (string Main, string Accent)[] superbike =
    {
        ("#a8121c", "#f0c24a"), ("#0c0d10", "#e0b13c"), ("#f5f5f5", "#c8102e"), ("#1a1c20", "#b6ff00"),
        ("#c7ccd3", "#ff6a00"), ("#2b1250", "#22e6ff"),
    };

    // After the palettes: static fields initialise in the order they are written.
    static readonly BikeDesign[] all = BuildAll();

    static BikeDesign[] BuildAll()
    {
        var list = new BikeDesign[Count];
        for (int n = 0; n < Count; n++)
        {
            var d = Make(n);
            d.Validate();
            list[n] = d;
        }
        return list;
    }

    static BikeDesign Make(int n)
    {
        int family = FamilyOf(n);
        int first = family switch { 1 => 0, 2 => 15, _ => 26 };
        int size = family switch { 1 => 15, 2 => 11, _ => 6 };
        int rank = n - first;
        float tier = size > 1 ? rank / (float)(size - 1) : 0f;
        var livery = family switch { 1 => commuter[rank], 2 => sport[rank], _ => superbike[rank] };
        var main = Color.Hex(livery.Main);
        var accent = Color.Hex(livery.Accent);

        var black = Color.Hex("#18191c");
        var silver = Color.Hex("#b9bec4");
        var gold = Color.Hex("#d4a52a");

        return family switch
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
    }

    /// <summary>The livery colour for the leathers' panels: the main colour unless it would vanish against the suit.</summary>
    static Color Panel(Color main, Color accent, Color suit) => Luma(main) - Luma(suit) is > 0.25f or < -0.25f ? main : accent;

    static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    void Validate()
    {
        if (Family is < 1 or > 3) throw new InvalidOperationException($"bike {Number}: family {Family}");
        foreach (var (name, v) in new[] { ("WheelRadius", WheelRadius), ("FrontTyre", FrontTyre), ("RearTyre", RearTyre), ("Wheelbase", Wheelbase), ("SeatHeight", SeatHeight) })
            if (!float.IsFinite(v) || v <= 0f) throw new InvalidOperationException($"bike {Number}: {name} must be positive, is {v}");
        if (WheelRadius * 2f >= Wheelbase) throw new InvalidOperationException($"bike {Number}: the wheels overlap");
    }

    static readonly string[] names =
    {
        "Pelta 110", "Nimo 125", "Corra 125", "Vinto 150", "Lumo 150", "Kerro 160", "Tasso 180", "Orvel 200",
        "Bexa 200", "Quenta 220", "Rasko 250", "Ferrin 250", "Zenna 300", "Vardo 300", "Sorvo 350",
        "Kyro 400", "Arvex 450", "Zephon 500", "Marrak 550", "Volant 600", "Ostrel 600 S", "Kaziro 650",
        "Veyla 700", "Torvik 750", "Aurek 800 S", "Drevan 850 R",
        "Hexar 1000", "Valkor 1100", "Nyxen 1200", "Solvane 1200 R", "Ultrix 1300", "Apexar 1400 Ultima",
    };

    public static string NameOf(int n) => (uint)n < (uint)names.Length ? names[n] : "Bike " + n;
}
