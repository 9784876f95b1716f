using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Assets.Sprites;

namespace Zoltrane.Game.Content;

/// <summary>
/// One track theme as data: its number (its row, the number "Scenemanager" stores and
/// "themebuttons_N" unlocks), its name, the scenery set whose art lines the road (a row of
/// <see cref="ScenerySets"/>, by name), the sky and fog, the asphalt, verge and ground colours, the skyline's two ranges, the
/// track card's picture and the unlock price (0: always open).
/// </summary>
public sealed record ThemeRow(int Number, string Name, string Scenery, SkyLook Sky,
    Color Road, Color Verge, Color Ground, Color SkylineBack, Color SkylineFront, Func<Sprite> Card, int Price)
{
    /// <summary>The card's price line: "FREE" or the coins in thousands form.</summary>
    public string PriceText => Price == 0 ? "FREE" : Price.ToString("N0", CultureInfo.InvariantCulture);

    // Materials are made once per row and shared by every segment of the theme, so a theme swap is one assignment.
    // The asphalt texture averages about 0.85, so the road tints are a shade lighter than the colour seen.
    Material? road, verge, groundMaterial, skylineMaterial;
    string Key => Name.ToLowerInvariant();
    // Made by whichever thread asks first (games in one process share the rows); every reader gets the one kept.
    public Material RoadMaterial => road ?? LazyInitializer.EnsureInitialized(ref road, () => new Material(Road, Key + "_road") { Texture = RoadMeshes.AsphaltTexture });
    public Material VergeMaterial => verge ?? LazyInitializer.EnsureInitialized(ref verge, () => new Material(Verge, Key) { Texture = RoadMeshes.GroundTexture });
    /// <summary>The land beyond the verges: its colours are the mesh's, the texture adds the grain.</summary>
    public Material GroundMaterial => groundMaterial ?? LazyInitializer.EnsureInitialized(ref groundMaterial, () => new Material(Color.Hex("#ffffff"), "ground_" + Key) { Texture = RoadMeshes.GroundTexture });
    public Material SkylineMaterial => skylineMaterial ?? LazyInitializer.EnsureInitialized(ref skylineMaterial, () => new Material(Color.White, "skyline_" + Key) { Unlit = true, FogAmount = 0f });

    internal void Validate(int index)
    {
        if (Number != index) throw new InvalidOperationException($"theme row {index}: numbered {Number}");
        if (string.IsNullOrWhiteSpace(Name)) throw new InvalidOperationException($"theme {Number}: no name");
        if (Card == null) throw new InvalidOperationException($"theme {Number}: no card picture");
        if (Price < 0) throw new InvalidOperationException($"theme {Number}: price {Price}");
        if (!(Sky.FogStart >= 0f && Sky.FogEnd > Sky.FogStart)) throw new InvalidOperationException($"theme {Number}: fog from {Sky.FogStart} to {Sky.FogEnd}");
    }
}

/// <summary>
/// The track themes, one row each, checked once when the table is built. Everything that differs by
/// theme (the race's sky and materials, the scenery, the track cards and their prices, the house
/// adverts, the bests) reads its row in its runtime's table; a stored number the table has no row for rides the first row.
/// </summary>
public static class Themes
{
    // Each theme's light is its time of day: the sun's bearing (degrees from straight ahead, the way
    // the road runs, towards the right) and height over the horizon, its colour, the sky's ambient on
    // faces turned up and the ground's bounce on faces turned down. The sky's ambient plus the sun on
    // ground lit from above comes to about 1, so colours show as chosen; faces turned from the sun
    // keep the ambient of their tilt, bluish from the sky and tinted by the ground below.
    // Jungle: a humid late morning, the sun high behind the rider on the right, green bounce, a mild haze.
    // Desert: a hot afternoon, the sun ahead and to the right above the view, its glare in the hazy
    // sky, a strong warm bounce from the sand. Snow: a low winter sun ahead and to the left, just in
    // view over the horizon, golden on every face turned to it, the shade blue from the sky and the snow.
    // The fog is measured from the camera: it closes at about 360, so the road's end (never nearer
    // than 360 ahead of the bike) and vehicles coming into being some 350 ahead emerge from it, while
    // the curved ramp keeps the first 200 units clear.
    static readonly ThemeRow[] Rows =
    {
        new(0, "Jungle", Scenery: "Jungle",
            new SkyLook(Color.Hex("#4f95dc"), Color.Hex("#b8d0c8"), new Color(0.33f, 0.38f, 0.42f), new Color(0.74f, 0.7f, 0.58f),
                SunFrom(bearing: 145f, height: 55f), 75f, 360f) { FogExponent = 1.8f, GroundAmbient = new Color(0.2f, 0.26f, 0.17f), SunHaze = 0.25f },
            Road: Color.Hex("#45484d"), Verge: Color.Hex("#55873a"), Ground: Color.Hex("#4c7d35"),
            SkylineBack: Color.Hex("#7fa79a"), SkylineFront: Color.Hex("#4f7f5c"), static () => UISprites.ThemeJungle, Price: 0),
        new(1, "Desert", Scenery: "Desert",
            new SkyLook(Color.Hex("#3f7fd0"), Color.Hex("#e6d3b0"), new Color(0.47f, 0.5f, 0.54f), new Color(0.94f, 0.82f, 0.6f),
                SunFrom(bearing: 32f, height: 26f), 90f, 365f) { FogExponent = 1.8f, GroundAmbient = new Color(0.46f, 0.37f, 0.26f), SunHaze = 0.45f },
            Road: Color.Hex("#746b62"), Verge: Color.Hex("#d8bd88"), Ground: Color.Hex("#d6b983"),
            SkylineBack: Color.Hex("#c99a72"), SkylineFront: Color.Hex("#b0704a"), static () => UISprites.ThemeDesert, Price: 10000),
        new(2, "Snow", Scenery: "Snow",
            new SkyLook(Color.Hex("#6f9fd8"), Color.Hex("#dbe4ee"), new Color(0.58f, 0.7f, 0.84f), new Color(1f, 0.82f, 0.62f),
                SunFrom(bearing: -26f, height: 12f), 60f, 355f) { FogExponent = 1.7f, GroundAmbient = new Color(0.5f, 0.54f, 0.62f), SunHaze = 0.55f },
            Road: Color.Hex("#595e66"), Verge: Color.Hex("#dde5ef"), Ground: Color.Hex("#e0e8f1"),
            SkylineBack: Color.Hex("#b9c8dc"), SkylineFront: Color.Hex("#8e9fb8"), static () => UISprites.ThemeSnow, Price: 20000),
    };

    /// <summary>
    /// The way sunlight travels from a sun <paramref name="bearing"/> degrees to the right of straight
    /// ahead (+z) and <paramref name="height"/> degrees over the horizon.
    /// </summary>
    public static Vector3 SunFrom(float bearing, float height)
    {
        float b = bearing * Rotations.Deg2Rad, h = height * Rotations.Deg2Rad;
        return -new Vector3(MathF.Sin(b) * MathF.Cos(h), MathF.Sin(h), MathF.Cos(b) * MathF.Cos(h));
    }

    /// <summary>The game's own tracks, on the game's own scenery sets: what every game rides unless it was given another table.</summary>
    public static readonly RowTable<ThemeRow> Standard = Table(Rows, ScenerySets.Standard);

    /// <summary>
    /// A theme table of <paramref name="rows"/> riding on <paramref name="sets"/>: numbered by place and
    /// complete, at least one, the first open to all, and each naming a set of <paramref name="sets"/>.
    /// A number outside the table rides the first row. Tables made with <see cref="RowTable{TRow}.With"/> keep the sets.
    /// </summary>
    public static RowTable<ThemeRow> Table(IEnumerable<ThemeRow> rows, RowTable<ScenerySet> sets) => new(KindOver(sets), rows);

    static RowKind<ThemeRow> KindOver(RowTable<ScenerySet> sets) => sets.Derived(static s => new ThemeKind(s)).Kind;

    /// <summary>The theme kind of one set table, and what each theme table of that kind rides on.</summary>
    sealed class ThemeKind
    {
        public readonly RowKind<ThemeRow> Kind;

        public ThemeKind(RowTable<ScenerySet> sets)
        {
            Kind = new("theme", static (row, n) => row.Validate(n), static (table, _) => table[0], table =>
            {
                if (table.Count == 0) throw new InvalidOperationException("the theme table is empty");
                if (table[0].Price != 0) throw new InvalidOperationException("theme 0 is the open track and cannot have a price");
                var scenery = new ScenerySet[table.Count];
                for (int i = 0; i < table.Count; i++)
                {
                    var row = table[i];
                    scenery[i] = sets.Named(row.Scenery)
                        ?? throw new InvalidOperationException($"theme {row.Number} ({row.Name}): no scenery set called \"{row.Scenery}\" (the sets are {sets.Names()})");
                }
                _ = table.Derived(_ => new Rides(sets, scenery));
            });
        }
    }

    /// <summary>The set table a theme table was built over, each row's set, and each row's skyline (made on first use).</summary>
    sealed class Rides
    {
        public readonly RowTable<ScenerySet> Sets;
        public readonly ScenerySet[] SetOfRow;
        public readonly Lazy<Mesh>?[] Skylines;

        public Rides(RowTable<ScenerySet> sets, ScenerySet[] setOfRow)
        {
            Sets = sets;
            SetOfRow = setOfRow;
            Skylines = new Lazy<Mesh>?[setOfRow.Length];
        }
    }

    static Rides RidesOf(RowTable<ThemeRow> themes) =>
        themes.Derived<Rides>(static _ => throw new InvalidOperationException("a theme table is built over a scenery set table"));

    /// <summary>The scenery sets <paramref name="themes"/> rides on.</summary>
    public static RowTable<ScenerySet> Sets(this RowTable<ThemeRow> themes) => RidesOf(themes).Sets;

    /// <summary>The scenery set of theme <paramref name="number"/> (of the first row, for a number outside the table).</summary>
    public static ScenerySet SetOf(this RowTable<ThemeRow> themes, int number) =>
        RidesOf(themes).SetOfRow[themes.Has(number) ? number : 0];

    /// <summary>
    /// Theme <paramref name="number"/>'s far skyline: its set's shapes in its own colours, made on first use
    /// and kept with the table (so every game on the standard tables shares the standard skylines).
    /// </summary>
    public static Mesh SkylineOf(this RowTable<ThemeRow> themes, int number)
    {
        var rides = RidesOf(themes);
        int n = themes.Has(number) ? number : 0;
        var lazy = rides.Skylines[n] ?? LazyInitializer.EnsureInitialized(ref rides.Skylines[n],
            () => new Lazy<Mesh>(() => Assets.Models.Scenery.BuildSkyline(themes[n], rides.SetOfRow[n])));
        return lazy.Value;
    }
}
