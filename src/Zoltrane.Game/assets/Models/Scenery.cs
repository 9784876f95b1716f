using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// A theme's sky: colours for the sky, the fog it fades into, the sky's ambient light and the sun, the
/// sun's direction, and a fog range; the light the ground throws back and the haze round the sun.
/// </summary>
public readonly record struct SkyLook(Color Sky, Color Fog, Color Ambient, Color Sun, Vector3 SunDirection, float FogStart, float FogEnd)
{
    /// <summary>The fog ramp's shape (see <see cref="RenderSettings.FogExponent"/>).</summary>
    public float FogExponent { get; init; } = 1f;
    /// <summary>The ambient on faces turned down (see <see cref="RenderSettings.GroundAmbientColor"/>); unset, a share of <see cref="Ambient"/>.</summary>
    public Color? GroundAmbient { get; init; }
    /// <summary>See <see cref="RenderSettings.SunHaze"/>.</summary>
    public float SunHaze { get; init; }

    /// <summary>Makes this the scene's sky, light and fog.</summary>
    public void ApplyTo(RenderSettings r)
    {
        r.SetSkyAndFog(Sky, Fog, Ambient, Sun, FogStart, FogEnd, GroundAmbient);
        r.SunDirection = SunDirection;
        r.FogExponent = FogExponent;
        r.SunHaze = SunHaze;
    }
}

/// <summary>
/// What <see cref="Scenery.Dress"/> put along a segment: the placements of the set's mix (Low's
/// roadside), the posts, the renderers, and what the graphics level added (<see cref="Extras"/>:
/// placements by the road and in the back row; <see cref="Shadows"/>: props given a shadow).
/// </summary>
public readonly record struct SceneryInfo(int Props, int Posts, int Renderers)
{
    public int Extras { get; init; }
    public int Shadows { get; init; }
}

/// <summary>
/// The roadside of the track themes. <see cref="Dress"/> lines a road segment (local z 0 to
/// its length, the road along +z) with the props of the theme's scenery set (content/ScenerySets.cs) beyond the verges (|x| from
/// <see cref="PropInner"/> to <see cref="PropOuter"/>), ground out to the hills, a guard rail on each
/// side at |x| = <see cref="RailX"/> and light poles and marker posts on the verges. The graphics level
/// adds to Low's roadside (<see cref="RoadsideDetail"/>) inside the same meshes: each segment's
/// scenery is four meshes, one per material, made once per set, ground colour, sky, length, seed and
/// level and shared, so a richer level costs triangles, never draw calls.
/// </summary>
public static class Scenery
{
    // The road's cross-section is the road layout's (content/RoadLayout.cs).
    public const float RoadHalfWidth = Content.RoadLayout.HalfWidth;
    public const float VergeOuter = Content.RoadLayout.VergeOuter;
    public const float PropInner = Content.RoadLayout.PropInner;
    public const float PropOuter = Content.RoadLayout.PropOuter;
    public const float RailX = Content.RoadLayout.BarrierX;
    public const float GroundOuter = 170f;
    /// <summary>Props per 400 units of road, at most.</summary>
    public const int MaxPropsPer400 = 40;

    // The colours, sky and materials of each theme are its row in content/Themes.cs; the art's
    // values per scenery set are the set's row in content/ScenerySets.cs.

    /// <summary>How far ahead of the camera rig the skyline stands: beyond everything else, inside the camera's reach.</summary>
    public const float SkylineDistance = 560f;

    /// <summary>
    /// The theme's far skyline, in the rig's space (y 0 is the camera's eye level, the wall faces back
    /// at z 0 and a second, paler range stands behind it): hills, mesas or peaks that rise a few degrees
    /// over the horizon, fading at their feet into the fog colour so the fogged ground runs into them.
    /// Drawn unlit with its colours as they are (the row's <see cref="ThemeRow.SkylineMaterial"/>); the
    /// theme table keeps it (<see cref="Themes.SkylineOf"/>).
    /// </summary>
    internal static Mesh BuildSkyline(ThemeRow row, ScenerySet set)
    {
        var fog = row.Sky.Fog;
        var b = new MeshBuilder();
        var random = new RandomSource(4242 + set.Number * 131);
        // Back range first (paler, taller), then the front range.
        var (back, front) = (row.SkylineBack, row.SkylineFront);
        Range(b, random, set.Skyline, 60f, 1.35f, Color.Lerp(back, fog, 0.25f), fog);
        Range(b, random, set.Skyline, 0f, 1f, front, fog);
        return b.ToMesh("skyline_" + row.Name.ToLowerInvariant());
    }

    /// <summary>One range of silhouettes along x, its top coloured <paramref name="top"/> and its foot the fog.</summary>
    static void Range(MeshBuilder b, RandomSource random, SkylineShape shape, float z, float tall, Color top, Color foot)
    {
        const float HalfWidth = 1400f, Foot = -80f, Mid = -8f;
        var heights = new List<(float X, float Y)>();
        float x = -HalfWidth;
        while (x < HalfWidth)
        {
            switch (shape)
            {
                case SkylineShape.Mesas:
                    float w = random.Range(40f, 140f), h = random.Range(14f, 34f) * tall;
                    heights.Add((x, random.Range(2f, 6f)));
                    heights.Add((x + 12f, h));
                    heights.Add((x + w - 12f, h * random.Range(0.9f, 1.05f)));
                    heights.Add((x + w, random.Range(2f, 6f)));
                    x += w + random.Range(30f, 160f);
                    break;
                case SkylineShape.Peaks:
                    heights.Add((x, random.Range(12f, 26f) * tall));
                    heights.Add((x + random.Range(25f, 50f), random.Range(38f, 70f) * tall));
                    x += random.Range(55f, 110f);
                    break;
                default:
                    heights.Add((x, random.Range(8f, 30f) * tall));
                    x += random.Range(30f, 70f);
                    break;
            }
        }
        heights.Add((HalfWidth, heights[^1].Y));
        var back = -Vector3.UnitZ;
        for (int i = 0; i + 1 < heights.Count; i++)
        {
            var (x0, y0) = heights[i];
            var (x1, y1) = heights[i + 1];
            if (x1 <= x0) continue;
            // Solid near the top, sinking into the fog a little below the horizon.
            var mid = Color.Lerp(top, foot, 0.6f);
            int a = b.AddVertex(new Vector3(x0, Foot, z), back, foot);
            int m0 = b.AddVertex(new Vector3(x0, Mid, z), back, mid);
            int c0 = b.AddVertex(new Vector3(x0, y0, z), back, top);
            int c1 = b.AddVertex(new Vector3(x1, y1, z), back, top);
            int m1 = b.AddVertex(new Vector3(x1, Mid, z), back, mid);
            int d = b.AddVertex(new Vector3(x1, Foot, z), back, foot);
            b.AddTriangle(a, m0, m1);
            b.AddTriangle(a, m1, d);
            b.AddTriangle(m0, c0, c1);
            b.AddTriangle(m0, c1, m1);
        }
    }

    /// <summary>The placements a segment of <paramref name="length"/> of <paramref name="set"/> gets.</summary>
    public static int PropBudget(ScenerySet set, float length) => Math.Max(0, (int)MathF.Floor(set.PropsPer400 * length / 400f));

    static readonly Dictionary<(ScenerySet, Color, SkyLook, int, int, GraphicsQuality), SceneryDressing> cache = new();
    static readonly object cacheLock = new();
    const int CacheLimit = 48;

    /// <summary>
    /// Lines a segment with a theme row's scenery: its set's props in its ground colour, with the
    /// detail of <paramref name="level"/> (unset, the level drawn).
    /// </summary>
    public static SceneryInfo Dress(Runtime rt, ThemeRow row, Transform segmentRoot, float segmentLength, int seed, GraphicsQuality? level = null)
    {
        if (segmentRoot == null)
        {
            rt.Log.Error("scenery: no segment to dress");
            return default;
        }
        if (!float.IsFinite(segmentLength) || segmentLength <= 0f || segmentLength > 5000f)
        {
            rt.Log.Error($"scenery: a segment {segmentLength} long cannot be dressed");
            return default;
        }
        var set = SetFor(rt, row);
        if (set == null)
        {
            rt.Log.Error($"scenery: theme {row.Number} ({row.Name}) is not one this game rides; its segment stays bare");
            return default;
        }
        var d = Get(set, row, segmentLength, seed, level ?? rt.App.EffectiveQuality);
        var plain = PlainMaterial(row);
        ModelKit.Draw(rt, "Ground", segmentRoot, d.Ground, row.GroundMaterial);
        ModelKit.Draw(rt, "Props", segmentRoot, d.Props, plain);
        ModelKit.Draw(rt, "Roadside", segmentRoot, d.Roadside, plain);
        ModelKit.Draw(rt, "Lamps", segmentRoot, d.Lamps, LampsMaterial());
        return new SceneryInfo(d.PropCount, d.PostCount, 4) { Extras = d.ExtraCount, Shadows = d.ShadowCount };
    }

    static Material PlainMaterial(Content.ThemeRow row) => ModelKit.Plain("scenery_" + row.Name.ToLowerInvariant());

    static Material LampsMaterial() => ModelKit.Lamp("roadside_lamps", new Color(1f, 0.93f, 0.75f), new Color(0.85f, 0.7f, 0.4f));

    /// <summary>The set <paramref name="row"/> rides on in <paramref name="rt"/>'s theme table, or null for a row of another table.</summary>
    static ScenerySet? SetFor(Runtime rt, ThemeRow row)
    {
        var themes = ContentTables.Of(rt).Themes;
        if (themes.Has(row.Number) && ReferenceEquals(themes[row.Number], row)) return themes.SetOf(row.Number);
        return themes.Sets().Named(row.Scenery);
    }

    /// <summary>
    /// Builds and keeps theme <paramref name="number"/>'s scenery for these seeds now (some tens of milliseconds each), so
    /// the first time a segment with one of them appears during a ride costs no more than a cached one.
    /// </summary>
    /// <remarks>With the road's <paramref name="markings"/>, the merged pieces <see cref="SceneryLod"/> makes of a dressed segment are made too.</remarks>
    public static void Prepare(RowTable<ThemeRow> themes, int number, float length, IEnumerable<int> seeds, Mesh? markings = null, Material? markingsMaterial = null,
        GraphicsQuality level = GraphicsQuality.Low)
    {
        if (!float.IsFinite(length) || length <= 0f || length > 5000f) return;
        var row = themes.Of(number);
        var set = themes.SetOf(number);
        foreach (int seed in seeds)
        {
            var d = Get(set, row, length, seed, level);
            if (markings == null || markingsMaterial == null) continue;
            var plain = PlainMaterial(row);
            SceneryLod.Prepare(d.Props, plain, d.Roadside, plain, d.Lamps, LampsMaterial(), markings, markingsMaterial);
        }
    }

    static SceneryDressing Get(ScenerySet set, ThemeRow row, float length, int seed, GraphicsQuality level)
    {
        var detail = RoadsideDetail.For(level);
        var key = (set, row.Ground, row.Sky, (int)MathF.Round(length * 100f), seed, detail.Level);
        lock (cacheLock)
        {
            if (cache.TryGetValue(key, out var hit)) return hit;
            if (cache.Count >= CacheLimit) cache.Clear();
            var d = new SceneryBuilder(set, row.Ground, length, seed, detail, row.Sky).Build();
            cache[key] = d;
            return d;
        }
    }
}
