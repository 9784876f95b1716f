using Zoltrane.Engine;

namespace Zoltrane.Game.Content;

/// <summary>The roadside's pieces of art; each is one method of the scenery builder.</summary>
public enum PropKind
{
    Palm, Broadleaf, Bush, Rock, Cactus, Shrub, Mesa, Dune, Pine, Snowbank,
    /// <summary>A low fan of arching fronds.</summary>
    Fern,
    /// <summary>A bare, weathered tree with a few crooked boughs.</summary>
    DeadTree,
    /// <summary>A slim pale trunk, banded dark, with bare twigs.</summary>
    Birch,
    /// <summary>Ground detail: a tuft of grass blades in the set's grass colour.</summary>
    Tuft,
    /// <summary>Ground detail: a stone or two of the set's stone.</summary>
    Pebble,
    /// <summary>Ground detail: a few flower heads on short stems.</summary>
    Flowers,
    /// <summary>Ground detail: a small, flat drift of snow.</summary>
    Drift,
}

/// <summary>
/// What a graphics level adds to the roadside beyond Low's: more placements among the set's props
/// and its richer kinds, a second row further back on the rising ground, small ground detail, and
/// shadows of the props laid on the ground. All of it is built into the segment's meshes.
/// </summary>
public sealed record RoadsideDetail(GraphicsQuality Level, int ExtraPropsPer400, int BackRowPer400, int GroundBitsPer400, bool Shadows)
{
    public bool AddsAnything => ExtraPropsPer400 > 0 || BackRowPer400 > 0 || GroundBitsPer400 > 0 || Shadows;

    /// <summary>Low is the roadside as it always was; Medium lies between; High shows the most.</summary>
    public static readonly RoadsideDetail Low = new(GraphicsQuality.Low, 0, 0, 0, false);
    public static readonly RoadsideDetail Medium = new(GraphicsQuality.Medium, 8, 8, 60, false);
    public static readonly RoadsideDetail High = new(GraphicsQuality.High, 16, 16, 140, true);

    public static RoadsideDetail For(GraphicsQuality level) => level switch
    {
        GraphicsQuality.Low => Low,
        GraphicsQuality.Medium => Medium,
        _ => High,
    };
}

/// <summary>The outline of a set's far skyline.</summary>
public enum SkylineShape
{
    /// <summary>Rolling, forested hills.</summary>
    Hills,
    /// <summary>Flat-topped mesas with steep sides, low ground between them.</summary>
    Mesas,
    /// <summary>Jagged peaks.</summary>
    Peaks,
}

/// <summary>The marker posts just beyond the rail.</summary>
public enum MarkerPost
{
    /// <summary>White with a red band.</summary>
    RedBand,
    /// <summary>White with a black cap and a reflector.</summary>
    Reflecting,
    /// <summary>Tall, banded orange and black, so they show above drifts.</summary>
    Banded,
}

/// <summary>
/// A piece set down beside a placement's main prop: <see cref="Kind"/> out between
/// <see cref="Near"/> and <see cref="Far"/> from it, scaled between <see cref="MinScale"/> and
/// <see cref="MaxScale"/>. <see cref="MinCount"/> to <see cref="MaxCount"/> of them, or one with
/// probability <see cref="Chance"/>; with <see cref="Otherwise"/>, only when the companion before it
/// was not set down. Equal bounds and a chance of 1 draw nothing from the random source, so a row
/// says exactly what is rolled.
/// </summary>
public readonly record struct Companion(PropKind Kind, float Near, float Far, float MinScale, float MaxScale)
{
    public int MinCount { get; init; } = 1;
    public int MaxCount { get; init; } = 1;
    public float Chance { get; init; } = 1f;
    public bool Otherwise { get; init; }
}

/// <summary>One entry of a set's prop mix: how often it is picked, how far out it stands (|x|), and its company.</summary>
public sealed record PropChoice(PropKind Kind, float Weight, float Near, float Far, params Companion[] Company);

/// <summary>
/// One scenery set as data: the art that lines a road (its props and their mix, the ground's rise
/// and far colour, the skyline's shape, the marker posts, the signs' colours, the set's stone and
/// foliage) and the counts and spacings of the roadside furniture. Its number seeds the set's random
/// draws, so a set keeps its look whatever rows come after it. A theme row names its set.
/// </summary>
public sealed record ScenerySet(int Number, string Name, PropChoice[] Props, SkylineShape Skyline,
    float HillHeight, Color FarGround, MarkerPost Markers, Color SignBoard, Color SignBand, Color Stone, float StoneVariation, Color Canopy)
{
    /// <summary>The kinds the richer levels add to the mix by the road (groves, other trees), with the set's own props.</summary>
    public PropChoice[] Richer { get; init; } = Array.Empty<PropChoice>();
    /// <summary>The second row, out on the rising ground beyond the props (|x| past <see cref="RoadLayout.PropOuter"/>).</summary>
    public PropChoice[] BackRow { get; init; } = Array.Empty<PropChoice>();
    /// <summary>The small ground detail scattered among the props.</summary>
    public PropChoice[] GroundBits { get; init; } = Array.Empty<PropChoice>();
    /// <summary>The colour of the set's grass tufts.</summary>
    public Color Grass { get; init; } = Color.Hex("#5b8f3a");

    /// <summary>A cover laid over the set's rocks (snow, moss), or none.</summary>
    public Color? RockCover { get; init; }
    /// <summary>The cover's size against the rock's.</summary>
    public float RockCoverScale { get; init; } = 1f;
    /// <summary>How high the cover's lower edge sits, as a share of the rock's height.</summary>
    public float RockCoverLift { get; init; }

    /// <summary>Placements per 400 units of road (each a prop with its company).</summary>
    public int PropsPer400 { get; init; } = 40;
    /// <summary>One darker or lighter ground patch every this many units.</summary>
    public float PatchSpacing { get; init; } = 20f;
    public float RailPostSpacing { get; init; } = 4f;
    /// <summary>Light poles, sides alternating.</summary>
    public float PoleSpacing { get; init; } = 50f;
    /// <summary>Marker posts, on both sides.</summary>
    public float MarkerSpacing { get; init; } = 10f;
    /// <summary>Road signs, sides alternating.</summary>
    public float SignSpacing { get; init; } = 100f;

    /// <summary>Lower case, for mesh and material names.</summary>
    public string Key => Name.ToLowerInvariant();

    internal void Validate(int index)
    {
        string who = $"scenery set {index}";
        if (Number != index) throw new InvalidOperationException($"{who}: numbered {Number}");
        if (string.IsNullOrWhiteSpace(Name)) throw new InvalidOperationException($"{who}: no name");
        who = $"scenery set {index} ({Name})";
        if (Props == null || Props.Length == 0) throw new InvalidOperationException($"{who}: no props");
        Check(who, Props, RoadLayout.PropInner, RoadLayout.PropOuter);
        Check(who, Richer ?? throw new InvalidOperationException($"{who}: no list of richer props"), RoadLayout.PropInner, RoadLayout.PropOuter);
        Check(who, BackRow ?? throw new InvalidOperationException($"{who}: no list for the back row"), RoadLayout.PropOuter, BackRowOuter);
        Check(who, GroundBits ?? throw new InvalidOperationException($"{who}: no list of ground detail"), RoadLayout.PropInner, RoadLayout.PropOuter);
        if (!Enum.IsDefined(Skyline)) throw new InvalidOperationException($"{who}: no skyline shape {(int)Skyline}");
        if (!Enum.IsDefined(Markers)) throw new InvalidOperationException($"{who}: no marker post {(int)Markers}");
        if (!(HillHeight >= 0f && HillHeight < 100f)) throw new InvalidOperationException($"{who}: hills {HillHeight} high");
        if (PropsPer400 < 0 || PropsPer400 > Assets.Models.Scenery.MaxPropsPer400) throw new InvalidOperationException($"{who}: {PropsPer400} props per 400 units (at most {Assets.Models.Scenery.MaxPropsPer400})");
        foreach (var (what, spacing) in new[] { ("patch", PatchSpacing), ("rail post", RailPostSpacing), ("pole", PoleSpacing), ("marker", MarkerSpacing), ("sign", SignSpacing) })
            if (!(spacing >= 1f && spacing <= 1000f)) throw new InvalidOperationException($"{who}: {what} spacing {spacing}");
    }

    /// <summary>How far out the back row may stand: well inside the ground's end, where the hills are still gentle.</summary>
    public const float BackRowOuter = 140f;

    static void Check(string who, PropChoice[] choices, float inner, float outer)
    {
        foreach (var p in choices)
        {
            if (p == null || !Enum.IsDefined(p.Kind)) throw new InvalidOperationException($"{who}: a prop of no known kind");
            if (!(p.Weight > 0f)) throw new InvalidOperationException($"{who}: {p.Kind} weighs {p.Weight}");
            if (!(p.Near >= inner && p.Far >= p.Near && p.Far <= outer))
                throw new InvalidOperationException($"{who}: {p.Kind} stands from {p.Near} to {p.Far}, outside {inner} to {outer}");
            foreach (var c in p.Company ?? Array.Empty<Companion>())
            {
                if (!Enum.IsDefined(c.Kind)) throw new InvalidOperationException($"{who}: {p.Kind} keeps company of no known kind");
                if (!(c.Near >= 0f && c.Far >= c.Near && c.MinScale > 0f && c.MaxScale >= c.MinScale && c.MinCount >= 0 && c.MaxCount >= c.MinCount && c.Chance > 0f && c.Chance <= 1f))
                    throw new InvalidOperationException($"{who}: {p.Kind}'s company of {c.Kind} is out of range");
            }
        }
    }
}

/// <summary>
/// The scenery sets, one row each, checked once when the table is built. A new set is a row here
/// (and, if it needs one, a new piece of art in the scenery builder); a theme table is built over a
/// set table, and a theme row naming a set that table lacks fails the theme table's check.
/// </summary>
public static class ScenerySets
{
    static readonly Color Snow = Color.Hex("#f2f5f9");

    static readonly ScenerySet[] Rows =
    {
        new(0, "Jungle",
            new PropChoice[]
            {
                new(PropKind.Palm, 0.36f, 21f, 40f,
                    new Companion(PropKind.Palm, 2.5f, 5f, 0.8f, 1.1f) { MinCount = 0, MaxCount = 1 },
                    new Companion(PropKind.Bush, 1.5f, 4f, 0.6f, 0.9f) { MinCount = 0, MaxCount = 1 }),
                new(PropKind.Broadleaf, 0.3f, 24f, 60f,
                    new Companion(PropKind.Bush, 2.5f, 5f, 0.7f, 1f) { MinCount = 1, MaxCount = 2 }),
                new(PropKind.Bush, 0.2f, 21f, 34f),
                new(PropKind.Rock, 0.14f, 22f, 55f,
                    new Companion(PropKind.Bush, 2.5f, 4f, 0.6f, 0.9f)),
            },
            SkylineShape.Hills, HillHeight: 18f, FarGround: Color.Hex("#3d6e2e"), MarkerPost.RedBand,
            SignBoard: Color.Hex("#1d7a3e"), SignBand: Color.Hex("#f2f0ea"),
            Stone: Color.Hex("#7b7f78"), StoneVariation: 0.08f, Canopy: Color.Hex("#2f7a2c"))
        {
            RockCover = Color.Hex("#4d7a35"), RockCoverScale = 1.03f, RockCoverLift = 0.55f,
            Richer = new PropChoice[]
            {
                // A grove of palms over ferns; broadleaves in a stand; ferns under a bush.
                new(PropKind.Palm, 0.3f, 23f, 45f,
                    new Companion(PropKind.Palm, 3f, 7f, 0.7f, 1.1f) { MinCount = 1, MaxCount = 2 },
                    new Companion(PropKind.Fern, 1.5f, 5f, 0.8f, 1.2f) { MinCount = 1, MaxCount = 2 }),
                new(PropKind.Broadleaf, 0.25f, 28f, 66f,
                    new Companion(PropKind.Broadleaf, 5f, 9f, 0.7f, 1f) { MinCount = 0, MaxCount = 1 },
                    new Companion(PropKind.Fern, 2f, 6f, 0.8f, 1.3f)),
                new(PropKind.Fern, 0.25f, 21f, 40f,
                    new Companion(PropKind.Fern, 1.5f, 3.5f, 0.7f, 1.1f) { MinCount = 1, MaxCount = 2 },
                    new Companion(PropKind.Bush, 2f, 4f, 0.6f, 0.9f) { Chance = 0.5f }),
                new(PropKind.Rock, 0.2f, 22f, 55f,
                    new Companion(PropKind.Fern, 2f, 4f, 0.8f, 1.1f)),
            },
            BackRow = new PropChoice[]
            {
                new(PropKind.Broadleaf, 0.5f, 76f, 130f,
                    new Companion(PropKind.Broadleaf, 6f, 11f, 0.8f, 1.2f) { MinCount = 0, MaxCount = 2 }),
                new(PropKind.Palm, 0.5f, 76f, 120f,
                    new Companion(PropKind.Palm, 4f, 9f, 0.8f, 1.15f) { MinCount = 0, MaxCount = 2 }),
            },
            GroundBits = new PropChoice[]
            {
                new(PropKind.Tuft, 0.6f, 21f, 60f),
                new(PropKind.Flowers, 0.25f, 21f, 45f),
                new(PropKind.Pebble, 0.15f, 21f, 60f),
            },
            Grass = Color.Hex("#4f9438"),
        },
        new(1, "Desert",
            new PropChoice[]
            {
                new(PropKind.Cactus, 0.32f, 22f, 45f,
                    new Companion(PropKind.Cactus, 2f, 5f, 0.5f, 0.9f) { MinCount = 0, MaxCount = 2 },
                    new Companion(PropKind.Shrub, 1.5f, 3.5f, 1f, 1f) { Chance = 0.6f }),
                new(PropKind.Rock, 0.22f, 23f, 60f,
                    new Companion(PropKind.Rock, 2.5f, 4f, 0.4f, 0.7f) { Chance = 0.6f }),
                new(PropKind.Shrub, 0.18f, 21f, 36f),
                new(PropKind.Mesa, 0.12f, 45f, 70f),
                new(PropKind.Dune, 0.16f, 30f, 70f),
            },
            SkylineShape.Mesas, HillHeight: 9f, FarGround: Color.Hex("#c9a46f"), MarkerPost.Reflecting,
            SignBoard: Color.Hex("#1f5fae"), SignBand: Color.Hex("#f2f0ea"),
            Stone: Color.Hex("#b4643c"), StoneVariation: 0.1f, Canopy: Color.Hex("#4f7d34"))
        {
            Richer = new PropChoice[]
            {
                // Dead trees among shrubs, boulder fields, stands of cacti.
                new(PropKind.DeadTree, 0.3f, 22f, 50f,
                    new Companion(PropKind.Shrub, 1.5f, 4f, 0.7f, 1f) { MinCount = 1, MaxCount = 2 }),
                new(PropKind.Rock, 0.3f, 23f, 60f,
                    new Companion(PropKind.Rock, 2.5f, 6f, 0.35f, 0.8f) { MinCount = 1, MaxCount = 3 }),
                new(PropKind.Cactus, 0.25f, 24f, 55f,
                    new Companion(PropKind.Cactus, 2.5f, 7f, 0.6f, 1.05f) { MinCount = 1, MaxCount = 3 }),
                new(PropKind.Shrub, 0.15f, 21f, 40f,
                    new Companion(PropKind.Shrub, 1.5f, 3f, 0.6f, 0.9f) { MinCount = 1, MaxCount = 2 }),
            },
            BackRow = new PropChoice[]
            {
                new(PropKind.Mesa, 0.4f, 85f, 135f),
                new(PropKind.Dune, 0.3f, 76f, 130f),
                new(PropKind.Cactus, 0.3f, 76f, 110f,
                    new Companion(PropKind.Cactus, 3f, 8f, 0.8f, 1.2f) { MinCount = 1, MaxCount = 3 }),
            },
            GroundBits = new PropChoice[]
            {
                new(PropKind.Pebble, 0.5f, 21f, 60f),
                new(PropKind.Tuft, 0.5f, 21f, 55f),
            },
            Grass = Color.Hex("#a8955a"),
        },
        new(2, "Snow",
            new PropChoice[]
            {
                new(PropKind.Pine, 0.6f, 22f, 55f,
                    new Companion(PropKind.Pine, 3f, 6f, 0.55f, 1.05f) { MinCount = 1, MaxCount = 3 }),
                new(PropKind.Snowbank, 0.15f, 21f, 30f),
                new(PropKind.Rock, 0.25f, 22f, 55f,
                    new Companion(PropKind.Pine, 3f, 5f, 0.6f, 0.9f) { Chance = 0.6f },
                    new Companion(PropKind.Rock, 2.5f, 4f, 0.4f, 0.7f) { Chance = 0.6f, Otherwise = true }),
            },
            SkylineShape.Peaks, HillHeight: 26f, FarGround: Color.Hex("#d7e0ea"), MarkerPost.Banded,
            SignBoard: Color.Hex("#e8b21d"), SignBand: Color.Hex("#1c1c1e"),
            Stone: Color.Hex("#6d727a"), StoneVariation: 0.08f, Canopy: Color.Hex("#4f7d34"))
        {
            RockCover = Snow, RockCoverScale = 1.05f, RockCoverLift = 0.3f,
            Richer = new PropChoice[]
            {
                // Birch copses, dense stands of pines, rocks in drifts.
                new(PropKind.Birch, 0.35f, 22f, 50f,
                    new Companion(PropKind.Birch, 2f, 5f, 0.7f, 1.1f) { MinCount = 1, MaxCount = 3 }),
                new(PropKind.Pine, 0.4f, 24f, 62f,
                    new Companion(PropKind.Pine, 3f, 8f, 0.6f, 1.2f) { MinCount = 2, MaxCount = 3 }),
                new(PropKind.Rock, 0.25f, 22f, 55f,
                    new Companion(PropKind.Drift, 1.5f, 3.5f, 0.8f, 1.2f) { MinCount = 1, MaxCount = 2 }),
            },
            BackRow = new PropChoice[]
            {
                new(PropKind.Pine, 0.75f, 76f, 135f,
                    new Companion(PropKind.Pine, 4f, 10f, 0.8f, 1.3f) { MinCount = 1, MaxCount = 3 }),
                new(PropKind.Rock, 0.25f, 76f, 120f,
                    new Companion(PropKind.Pine, 4f, 7f, 0.8f, 1.1f) { MinCount = 0, MaxCount = 2 }),
            },
            GroundBits = new PropChoice[]
            {
                new(PropKind.Drift, 0.4f, 21f, 60f),
                new(PropKind.Pebble, 0.3f, 21f, 60f),
                new(PropKind.Tuft, 0.3f, 21f, 50f),
            },
            Grass = Color.Hex("#9a9470"),
        },
    };

    /// <summary>
    /// Scenery set rows: each checked at its place, at least one, no two of one name (in any case). A
    /// set is found by its name (<see cref="Named"/>); a number outside the table has none.
    /// </summary>
    public static readonly RowKind<ScenerySet> Kind = new("scenery set", static (row, n) => row.Validate(n), missing: null, static table =>
    {
        if (table.Count == 0) throw new InvalidOperationException("the scenery set table is empty");
        for (int i = 0; i < table.Count; i++)
            for (int j = 0; j < i; j++)
                if (string.Equals(table[i].Name, table[j].Name, StringComparison.OrdinalIgnoreCase))
                    throw new InvalidOperationException($"scenery sets {j} and {i} are both called {table[i].Name}");
    });

    /// <summary>The game's own sets: what the standard theme table rides on.</summary>
    public static readonly RowTable<ScenerySet> Standard = new(Kind, Rows);

    /// <summary>The set called <paramref name="name"/> (any case), or null when the table has none.</summary>
    public static ScenerySet? Named(this RowTable<ScenerySet> sets, string? name)
    {
        if (name == null) return null;
        foreach (var set in sets) if (string.Equals(set.Name, name, StringComparison.OrdinalIgnoreCase)) return set;
        return null;
    }

    /// <summary>The names of the sets, for messages.</summary>
    public static string Names(this RowTable<ScenerySet> sets) => string.Join(", ", sets.Select(s => s.Name));
}
