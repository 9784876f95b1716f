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

/// <summary>One segment's scenery meshes, and how many props and posts were set down.</summary>
internal sealed record SceneryDressing(Mesh Ground, Mesh Props, Mesh Roadside, Mesh Lamps, int PropCount, int PostCount)
{
    public int ExtraCount { get; init; }
    public int ShadowCount { get; init; }
}

/// <summary>Builds one segment's scenery. Every prop is made on its own, measured, then set down clear of the verge.</summary>
internal sealed class SceneryBuilder
{
    readonly ScenerySet set;
    readonly float length;
    readonly RandomSource random;
    readonly MeshBuilder ground = new(), props = new(), roadside = new(), lamps = new();
    readonly MeshBuilder piece = new();
    readonly RoadsideDetail detail;
    readonly Vector3 sunDirection;
    readonly SkyLook? sky;
    /// <summary>Where each prop by the road was set down and how far it reaches, for its shadow.</summary>
    readonly List<(Vector3 At, Bounds Reach)> placed = new();

    public int PropCount, PostCount, ExtraCount, ShadowCount;

    readonly Color groundColour;

    /// <summary>
    /// Without a <paramref name="detail"/>, Low's roadside. Shadows are cast away from the sun of
    /// <paramref name="sky"/> and darkened as its ambient alone would light them.
    /// </summary>
    public SceneryBuilder(ScenerySet set, Color groundColour, float length, int seed, RoadsideDetail? detail = null, SkyLook? sky = null)
    {
        this.set = set;
        this.groundColour = groundColour;
        this.length = length;
        this.detail = detail ?? RoadsideDetail.Low;
        this.sky = sky;
        sunDirection = sky?.SunDirection ?? -Vector3.UnitY;
        random = new RandomSource(seed * 31 + set.Number * 1009 + 7);
    }

    /// <summary>Theme <paramref name="number"/>'s scenery: its set in its ground colour, under its sun, at <paramref name="level"/>.</summary>
    public SceneryBuilder(RowTable<ThemeRow> themes, int number, float length, int seed, GraphicsQuality level = GraphicsQuality.Low)
        : this(themes.SetOf(number), themes.Of(number).Ground, length, seed, RoadsideDetail.For(level), themes.Of(number).Sky) { }

    public SceneryDressing Build()
    {
        Terrain();
        Patches();
        Rails();
        Poles();
        Dress();
        if (detail.AddsAnything)
        {
            // After Low's roadside, so everything Low shows stays as it is under what the level adds.
            Extras();
            BackRow();
            GroundBits();
            if (detail.Shadows) Shadows();
        }
        string t = set.Key;
        return new SceneryDressing(ground.ToMesh(t + "_ground"), props.ToMesh(t + "_props"), roadside.ToMesh(t + "_roadside"),
            lamps.ToMesh(t + "_lamps"), PropCount, PostCount) { ExtraCount = ExtraCount, ShadowCount = ShadowCount };
    }

    // ---- ground ------------------------------------------------------------------------------

    Color GroundColour => groundColour;

    /// <summary>The ground's cross-section: flat out to <see cref="FlatOuter"/>, then rising.</summary>
    static readonly float[] xs = { Scenery.VergeOuter, 26f, 45f, FlatOuter, 95f, 115f, 140f, Scenery.GroundOuter };
    const float FlatOuter = 75f;

    float Height(float x) => x <= FlatOuter ? 0f : MathF.Pow((x - FlatOuter) / (Scenery.GroundOuter - FlatOuter), 1.6f) * set.HillHeight;

    /// <summary>The ground's height at |x| = <paramref name="x"/>, straight between the cross-section's points as the mesh runs.</summary>
    float GroundHeight(float x)
    {
        x = MathF.Abs(x);
        for (int i = 0; i + 1 < xs.Length; i++)
            if (x <= xs[i + 1]) return Height(xs[i]) + (Height(xs[i + 1]) - Height(xs[i])) * Math.Clamp((x - xs[i]) / (xs[i + 1] - xs[i]), 0f, 1f);
        return Height(xs[^1]);
    }

    /// <summary>The colour of the ground's strip at |x| = <paramref name="x"/>.</summary>
    Color GroundColourAt(float x)
    {
        x = MathF.Abs(x);
        int i = 0;
        while (i + 2 < xs.Length && x > xs[i + 1]) i++;
        return StripColour(i);
    }

    Color StripColour(int i) => Color.Lerp(ModelKit.Shade(GroundColour, i == 0 ? 0.96f : 1f), set.FarGround, i / (float)(xs.Length - 2));

    /// <summary>Ground from the verge's edge outwards, flat near the road and rising into hills; the same cross-section at both ends, so segments join.</summary>
    void Terrain()
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                float x0 = xs[i], x1 = xs[i + 1];
                var c = StripColour(i);
                var p0 = new Vector3(side * x0, Height(x0), 0f);
                var p1 = new Vector3(side * x0, Height(x0), length);
                var p2 = new Vector3(side * x1, Height(x1), length);
                var p3 = new Vector3(side * x1, Height(x1), 0f);
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p3 - p0));
                if (n.Y < 0f) n = -n;
                // Texture coordinates in world units, so the ground's grain runs on across segments.
                int a = ground.AddVertex(p0, n, c, new Vector2(p0.X, p0.Z) / RoadMeshes.GroundTile);
                int b1 = ground.AddVertex(p1, n, c, new Vector2(p1.X, p1.Z) / RoadMeshes.GroundTile);
                int b2 = ground.AddVertex(p2, n, c, new Vector2(p2.X, p2.Z) / RoadMeshes.GroundTile);
                int b3 = ground.AddVertex(p3, n, c, new Vector2(p3.X, p3.Z) / RoadMeshes.GroundTile);
                ground.AddTriangle(a, b1, b2);
                ground.AddTriangle(a, b2, b3);
            }
        }
    }

    /// <summary>Low mounds of a darker or lighter shade scattered over the flat ground, so it does not read as one sheet.</summary>
    void Patches()
    {
        int count = Math.Max(1, (int)(length / set.PatchSpacing));
        var baseColour = GroundColour;
        for (int i = 0; i < count; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            var r = new Vector3(R(2.5f, 6f), R(0.08f, 0.2f), R(4f, 10f));
            float x = side * (Scenery.PropInner + r.X * 1.1f + R(0f, 30f));
            float z = (i + R(0.1f, 0.9f)) * length / count;
            var c = ModelKit.Shade(baseColour, random.Value < 0.5f ? R(0.86f, 0.93f) : R(1.04f, 1.1f));
            float reach = r.Z * 1.2f;
            if (reach * 2f > length) continue;
            ModelKit.Blob(ground, new Vector3(x, 0f, Math.Clamp(z, reach, length - reach)), r, 0.15f, NextSeed(), c, 0, 0f);
        }
    }

    // ---- roadside furniture ------------------------------------------------------------------

    void Rails()
    {
        var beam = Color.Hex("#b4b9bf");
        var post = Color.Hex("#6c7177");
        float spacing = set.RailPostSpacing;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * Scenery.RailX;
            roadside.AddBox(new Vector3(x, 0.66f, length * 0.5f), new Vector3(0.07f, 0.3f, length), beam);
            roadside.AddBox(new Vector3(x + side * 0.035f, 0.66f, length * 0.5f), new Vector3(0.02f, 0.12f, length), ModelKit.Shade(beam, 0.8f));
            int posts = Math.Max(1, (int)MathF.Round(length / spacing));
            float step = length / posts;
            for (int k = 0; k < posts; k++)
            {
                float z = (k + 0.5f) * step;
                roadside.AddBox(new Vector3(x + side * 0.12f, 0.4f, z), new Vector3(0.14f, 0.8f, 0.14f), post);
                // A reflector on every other post, facing the rider: at speed a string of lights streams past
                // at the road's edge, close to the eye.
                if (k % 2 == 0) Reflector(x - side * 0.04f, 0.66f, z, side < 0 ? ReflectorWhite : ReflectorAmber);
            }
        }
    }

    static readonly Color ReflectorWhite = Color.Hex("#f4f1ea"), ReflectorAmber = Color.Hex("#ffad1f");

    /// <summary>A small glowing plate facing back along the road (towards the oncoming rider).</summary>
    void Reflector(float x, float y, float z, Color colour)
    {
        const float HalfWidth = 0.07f, HalfHeight = 0.09f;
        var n = -Vector3.UnitZ;
        lamps.AddQuad(new Vector3(x - HalfWidth, y - HalfHeight, z), new Vector3(x - HalfWidth, y + HalfHeight, z),
            new Vector3(x + HalfWidth, y + HalfHeight, z), new Vector3(x + HalfWidth, y - HalfHeight, z), n, colour);
    }

    void Poles()
    {
        // Light poles every 50 units, sides alternating; the set's marker posts every 10 on both sides, just
        // beyond the rail, so at speed something whips past on each side several times a second; a road
        // sign every 100, sides alternating, near enough to the road to rush by the eye (the set's spacings).
        var pole = Color.Hex("#8d939b");
        int poles = Math.Max(1, (int)MathF.Round(length / set.PoleSpacing));
        float poleStep = length / poles;
        for (int k = 0; k < poles; k++)
        {
            int side = k % 2 == 0 ? -1 : 1;
            float z = (k + 0.5f) * poleStep;
            float x = side * 15.5f;
            roadside.AddBox(new Vector3(x, 0.25f, z), new Vector3(0.6f, 0.5f, 0.6f), Color.Hex("#9a9a96"));
            ModelKit.Tube(roadside, new Vector3(x, 0.4f, z), new Vector3(x, 9.6f, z), 0.14f, pole, 8);
            ModelKit.Tube(roadside, new Vector3(x, 9.4f, z), new Vector3(side * 13.0f, 9.9f, z), 0.09f, pole, 6);
            roadside.AddBox(new Vector3(side * 12.7f, 9.9f, z), new Vector3(1.1f, 0.22f, 0.42f), ModelKit.Shade(pole, 0.7f));
            lamps.AddBox(new Vector3(side * 12.7f, 9.78f, z), new Vector3(0.9f, 0.05f, 0.3f), Color.White);
            PostCount++;
        }

        int markers = Math.Max(1, (int)MathF.Round(length / set.MarkerSpacing));
        float markerStep = length / markers;
        for (int k = 0; k < markers; k++)
        {
            float z = (k + 0.25f) * markerStep;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * 13.6f;
                switch (set.Markers)
                {
                    case MarkerPost.Banded:
                        for (int b = 0; b < 3; b++)
                            roadside.AddCylinder(new Vector3(x, 0.4f + b * 0.8f, z), 0.07f, 0.8f, Axis.Y, b % 2 == 0 ? Color.Hex("#f06a16") : Color.Hex("#1c1c1e"), 5, caps: b == 2);
                        break;
                    case MarkerPost.Reflecting:
                        roadside.AddBox(new Vector3(x, 0.55f, z), new Vector3(0.16f, 1.1f, 0.16f), Color.Hex("#f2f0ea"));
                        roadside.AddBox(new Vector3(x, 0.95f, z), new Vector3(0.17f, 0.12f, 0.17f), Color.Hex("#202022"));
                        lamps.AddBox(new Vector3(x - side * 0.05f, 0.8f, z - 0.09f), new Vector3(0.06f, 0.14f, 0.02f), Color.White);
                        break;
                    default:
                        roadside.AddBox(new Vector3(x, 0.5f, z), new Vector3(0.14f, 1.0f, 0.14f), Color.Hex("#f2f0ea"));
                        roadside.AddBox(new Vector3(x, 0.85f, z), new Vector3(0.15f, 0.1f, 0.15f), Color.Hex("#d11f2a"));
                        break;
                }
                PostCount++;
            }
        }

        int signs = Math.Max(1, (int)MathF.Round(length / set.SignSpacing));
        float signStep = length / signs;
        for (int k = 0; k < signs; k++)
            Sign(k % 2 == 0 ? 1 : -1, (k + 0.62f) * signStep, k);
    }

    /// <summary>Where the signs' boards are centred across the road: their inner edge just clear of the rail's post.</summary>
    public const float SignX = 15.4f;

    /// <summary>A roadside sign on two legs, facing the oncoming rider: the set's colours, a pale border and a bold band.</summary>
    void Sign(int side, float z, int n)
    {
        var (board, band) = (set.SignBoard, set.SignBand);
        float x = side * SignX;
        var leg = Color.Hex("#8d939b");
        roadside.AddBox(new Vector3(x - 1.1f, 1.9f, z), new Vector3(0.14f, 3.8f, 0.14f), leg);
        roadside.AddBox(new Vector3(x + 1.1f, 1.9f, z), new Vector3(0.14f, 3.8f, 0.14f), leg);
        roadside.AddBox(new Vector3(x, 3.2f, z - 0.1f), new Vector3(3.2f, 1.7f, 0.08f), Color.Hex("#f2f0ea"));
        roadside.AddBox(new Vector3(x, 3.2f, z - 0.15f), new Vector3(3.0f, 1.5f, 0.06f), board);
        // A chevron pointing along the road on every other sign, two bars of text on the rest.
        if (n % 2 == 0)
        {
            ModelKit.Box(roadside, new Vector3(x - 0.35f, 3.2f, z - 0.2f), new Vector3(0.22f, 1.0f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.6f), band);
            ModelKit.Box(roadside, new Vector3(x + 0.35f, 3.2f, z - 0.2f), new Vector3(0.22f, 1.0f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.6f), band);
        }
        else
        {
            roadside.AddBox(new Vector3(x, 3.5f, z - 0.2f), new Vector3(2.2f, 0.26f, 0.03f), band);
            roadside.AddBox(new Vector3(x - 0.3f, 2.9f, z - 0.2f), new Vector3(1.6f, 0.26f, 0.03f), band);
        }
        PostCount++;
    }

    // ---- props -------------------------------------------------------------------------------

    void Dress()
    {
        int count = Scenery.PropBudget(set, length);
        if (count == 0) return;
        var menu = set.Props;
        float total = 0f;
        foreach (var m in menu) total += m.Weight;
        float slot = length / count;
        int firstSide = random.Value < 0.5f ? -1 : 1;
        for (int i = 0; i < count; i++)
        {
            float pick = random.Value * total;
            var choice = menu[^1];
            foreach (var m in menu)
            {
                if (pick < m.Weight) { choice = m; break; }
                pick -= m.Weight;
            }
            int side = i % 2 == 0 ? firstSide : -firstSide;
            float z = (i + 0.15f + 0.7f * random.Value) * slot;
            float x = random.Range(choice.Near, choice.Far);
            piece.Clear();
            Make(choice, side);
            Place(side, x, z);
            PropCount++;
        }
    }

    /// <summary>Moves the finished piece out to |x| = <paramref name="x"/> (or further, so nothing reaches the verge) and adds it.</summary>
    void Place(int side, float x, float z)
    {
        if (piece.VertexCount == 0) return;
        var mesh = piece.ToMesh("piece");
        var b = mesh.Bounds;
        float cx = side > 0 ? MathF.Max(x, Scenery.PropInner - b.Min.X) : MathF.Min(-x, -Scenery.PropInner - b.Max.X);
        // Keep far props inside the outer limit where they can be.
        if (side > 0 && cx + b.Max.X > Scenery.PropOuter) cx = MathF.Max(Scenery.PropInner - b.Min.X, Scenery.PropOuter - b.Max.X);
        if (side < 0 && cx + b.Min.X < -Scenery.PropOuter) cx = MathF.Min(-Scenery.PropInner - b.Max.X, -Scenery.PropOuter - b.Min.X);
        float cz = Math.Clamp(z, MathF.Min(-b.Min.Z, length * 0.5f), MathF.Max(length - b.Max.Z, length * 0.5f));
        props.Add(mesh, Matrix4x4.CreateTranslation(cx, 0f, cz), Color.White);
        if (detail.Shadows) placed.Add((new Vector3(cx, 0f, cz), b));
    }

    // ---- what the richer levels add ----------------------------------------------------------

    static int PerLength(int per400, float length) => Math.Max(0, (int)MathF.Floor(per400 * length / 400f));

    /// <summary>More placements by the road, from the set's mix and its richer kinds, spread evenly along the segment.</summary>
    void Extras()
    {
        int count = PerLength(detail.ExtraPropsPer400, length);
        if (count == 0) return;
        var menu = set.Richer.Length > 0 ? set.Richer : set.Props;
        float slot = length / count;
        for (int i = 0; i < count; i++)
        {
            // Every third from the set's own mix, so the richer kinds add to what Low shows rather than replace it.
            var choice = i % 3 == 2 ? Pick(set.Props) : Pick(menu);
            int side = random.Value < 0.5f ? -1 : 1;
            float z = (i + 0.1f + 0.8f * random.Value) * slot;
            piece.Clear();
            Make(choice, side);
            Place(side, random.Range(choice.Near, choice.Far), z);
            ExtraCount++;
        }
    }

    /// <summary>A second row out on the rising ground, each placement standing where the ground is lowest under it.</summary>
    void BackRow()
    {
        int count = PerLength(detail.BackRowPer400, length);
        if (count == 0 || set.BackRow.Length == 0) return;
        float slot = length / count;
        for (int i = 0; i < count; i++)
        {
            var choice = Pick(set.BackRow);
            int side = i % 2 == 0 ? -1 : 1;
            float z = (i + 0.1f + 0.8f * random.Value) * slot;
            float x = random.Range(choice.Near, choice.Far);
            piece.Clear();
            Make(choice, side);
            if (piece.VertexCount == 0) continue;
            var mesh = piece.ToMesh("piece");
            var b = mesh.Bounds;
            // Clear of the props' band, inside the back row's limit.
            float cx = side > 0 ? MathF.Max(x, Scenery.PropOuter - b.Min.X) : MathF.Min(-x, -Scenery.PropOuter - b.Max.X);
            float inner = side > 0 ? cx + b.Min.X : -(cx + b.Max.X);
            float cz = Math.Clamp(z, MathF.Min(-b.Min.Z, length * 0.5f), MathF.Max(length - b.Max.Z, length * 0.5f));
            // The ground rises outwards: stand on its height at the piece's inner edge and let the rest sink in.
            props.Add(mesh, Matrix4x4.CreateTranslation(cx, GroundHeight(inner) - 0.2f, cz), Color.White);
            ExtraCount++;
        }
    }

    /// <summary>Small detail on the ground between the props: tufts, stones, flowers, drifts.</summary>
    void GroundBits()
    {
        int count = PerLength(detail.GroundBitsPer400, length);
        if (count == 0 || set.GroundBits.Length == 0) return;
        for (int i = 0; i < count; i++)
        {
            var choice = Pick(set.GroundBits);
            int side = i % 2 == 0 ? -1 : 1;
            float x = side * random.Range(choice.Near + 0.8f, choice.Far);
            float z = random.Range(1f, length - 1f);
            piece.Clear();
            Piece(choice.Kind, side);
            if (piece.VertexCount == 0) continue;
            props.Add(piece.ToMesh("bit"), Matrix4x4.CreateRotationY(R(0f, MathF.Tau)) * Matrix4x4.CreateTranslation(x, 0f, z), Color.White);
        }
    }

    PropChoice Pick(PropChoice[] menu)
    {
        float total = 0f;
        foreach (var m in menu) total += m.Weight;
        float pick = random.Value * total;
        foreach (var m in menu)
        {
            if (pick < m.Weight) return m;
            pick -= m.Weight;
        }
        return menu[^1];
    }

    /// <summary>Longest shadow, as a multiple of the prop's height (a low winter sun would lay them far longer).</summary>
    const float LongestShadow = 2.4f;
    const float ShadowLift = 0.06f;
    const int ShadowSides = 12;

    /// <summary>
    /// A shadow on the flat ground for every prop by the road: an ellipse from the prop's foot out to
    /// where the sun lays its top, in the ground's own colour as the sky's ambient alone would light it
    /// (darker where the sun is strong, bluer under a blue sky), kept off the verge and the hills.
    /// </summary>
    void Shadows()
    {
        var up = Vector3.UnitY;
        foreach (var (at, b) in placed)
        {
            float h = b.Max.Y;
            if (h < 0.6f) continue;
            // The crown's radius, a little inside the bounds: they take in every leaf tip.
            float r = 0.35f * MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);
            var foot = new Vector2(at.X + (b.Min.X + b.Max.X) * 0.5f, at.Z + (b.Min.Z + b.Max.Z) * 0.5f);
            var shape = ShadowShape(foot, h, r, sunDirection);
            if (shape is null) return;
            var (centre, dir, major, minor) = shape.Value;
            var across = new Vector2(-dir.Y, dir.X);
            int side = at.X < 0f ? -1 : 1;
            var colour = Shaded(GroundColourAt(centre.X));
            int first = -1;
            for (int k = 0; k <= ShadowSides; k++)
            {
                Vector2 p;
                if (k == 0) p = centre;
                else
                {
                    float a = MathF.Tau * (k - 1) / ShadowSides;
                    p = centre + dir * (MathF.Cos(a) * major) + across * (MathF.Sin(a) * minor);
                }
                float x = side * Math.Clamp(side * p.X, Scenery.VergeOuter + 0.2f, FlatOuter - 0.5f);
                float z = Math.Clamp(p.Y, 0f, length);
                var v = new Vector3(x, ShadowLift, z);
                int index = ground.AddVertex(v, up, colour, new Vector2(v.X, v.Z) / RoadMeshes.GroundTile);
                if (k == 0) first = index;
            }
            for (int k = 0; k < ShadowSides; k++)
            {
                int a = first + 1 + k, c = first + 1 + (k + 1) % ShadowSides;
                ground.AddTriangle(first, c, a);
            }
            ShadowCount++;
        }
    }

    /// <summary>
    /// The ellipse a prop standing at <paramref name="foot"/>, <paramref name="height"/> tall and
    /// <paramref name="radius"/> round, lays on flat ground under light travelling along
    /// <paramref name="sun"/>: from its foot out to where its top falls (at most
    /// <see cref="LongestShadow"/> heights away), as wide as the prop. None with the sun near or under the horizon.
    /// </summary>
    internal static (Vector2 Centre, Vector2 Along, float Major, float Minor)? ShadowShape(Vector2 foot, float height, float radius, Vector3 sun)
    {
        if (sun.Y > -0.1f) return null;
        var cast = new Vector2(sun.X, sun.Z) / -sun.Y;
        if (cast.Length() > LongestShadow) cast = Vector2.Normalize(cast) * LongestShadow;
        float along = cast.Length();
        var dir = along > 1e-4f ? cast / along : Vector2.UnitY;
        return (foot + cast * (height * 0.5f), dir, radius + along * height * 0.5f, radius);
    }

    /// <summary>The ground colour as the sky's ambient alone lights it: lit by the same shader, it shows what the sun no longer reaches.</summary>
    Color Shaded(Color c)
    {
        if (sky is not SkyLook s) return ModelKit.Shade(c, 0.55f);
        float cos = MathF.Max(0f, -sunDirection.Y);
        static float Share(float ambient, float sun, float cos) => Math.Clamp(ambient / MathF.Max(ambient + sun * cos, 1e-3f), 0.3f, 0.85f);
        return new Color(c.R * Share(s.Ambient.R, s.Sun.R, cos), c.G * Share(s.Ambient.G, s.Sun.G, cos), c.B * Share(s.Ambient.B, s.Sun.B, cos), c.A);
    }

    float R(float a, float b) => random.Range(a, b);

    Color Vary(Color c, float amount = 0.08f) => ModelKit.Vary(c, random, amount);

    int NextSeed() => random.Range(0, int.MaxValue);

    /// <summary>
    /// One placement: a prop with the company its set gives it (a stand of palms over a bush, a few
    /// pines, cacti with a shrub), so a budget of placements still reads as a lived-in roadside.
    /// </summary>
    void Make(PropChoice choice, int side)
    {
        Piece(choice.Kind, side);
        bool placed = false;
        foreach (var c in choice.Company)
        {
            if (c.Otherwise && placed) continue;
            int n = c.MinCount == c.MaxCount ? c.MinCount : random.Range(c.MinCount, c.MaxCount + 1);
            if (c.Chance < 1f && !(random.Value < c.Chance)) n = 0;
            placed = n > 0;
            for (; n > 0; n--) With(Around(c.Near, c.Far), c.MinScale == c.MaxScale ? c.MinScale : R(c.MinScale, c.MaxScale), c.Kind, side);
        }
    }

    void Piece(PropKind kind, int side)
    {
        switch (kind)
        {
            case PropKind.Palm: Palm(side); break;
            case PropKind.Broadleaf: Broadleaf(); break;
            case PropKind.Bush: Bush(); break;
            case PropKind.Rock: Rock(); break;
            case PropKind.Cactus: Cactus(); break;
            case PropKind.Shrub: Shrub(); break;
            case PropKind.Mesa: Mesa(); break;
            case PropKind.Dune: Dune(); break;
            case PropKind.Pine: Pine(); break;
            case PropKind.Snowbank: Snowbank(); break;
            case PropKind.Fern: Fern(); break;
            case PropKind.DeadTree: DeadTree(); break;
            case PropKind.Birch: Birch(); break;
            case PropKind.Tuft: Tuft(); break;
            case PropKind.Pebble: Pebble(); break;
            case PropKind.Flowers: Flowers(); break;
            default: Drift(); break;
        }
    }

    Vector3 Around(float near, float far)
    {
        float a = R(0f, MathF.Tau), d = R(near, far);
        return new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d);
    }

    /// <summary>Builds a companion piece moved by <paramref name="offset"/> and scaled by <paramref name="scale"/>.</summary>
    void With(Vector3 offset, float scale, PropKind kind, int side)
    {
        var saved = piece.Transform;
        piece.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset) * saved;
        Piece(kind, side);
        piece.Transform = saved;
    }

    void Palm(int side)
    {
        float h = R(8.5f, 13.5f);
        // Palms lean, mostly towards the road.
        float leanX = -side * R(0.5f, 2.6f), leanZ = R(-1.2f, 1.2f);
        var top = new Vector3(leanX, h, leanZ);
        var ctrl = new Vector3(leanX * 0.15f, h * 0.55f, leanZ * 0.15f);
        var bark = Vary(Color.Hex("#8a6a45"));
        const int Segments = 5;
        // An upright foot, so the leaning trunk's end never dips into the ground.
        var prev = new Vector3(0, 0.4f, 0);
        ModelKit.Frustum(piece, Vector3.Zero, 0.5f, 0.36f, 0.45f, 7, ModelKit.Shade(bark, 0.82f));
        for (int i = 1; i <= Segments; i++)
        {
            float t = i / (float)Segments;
            var p = (1 - t) * (1 - t) * new Vector3(0, 0.4f, 0) + 2 * (1 - t) * t * ctrl + t * t * top;
            float radius = 0.36f - 0.16f * t;
            ModelKit.Tube(piece, prev, p, radius, i % 2 == 0 ? bark : ModelKit.Shade(bark, 0.82f), 6, caps: false);
            prev = p;
        }
        var leaf = Vary(Color.Hex("#3f8a2e"));
        int fronds = random.Range(6, 9);
        float turn = R(0f, MathF.Tau);
        for (int f = 0; f < fronds; f++)
        {
            float a = turn + MathF.Tau * f / fronds + R(-0.15f, 0.15f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var across = Vector3.Cross(Vector3.UnitY, dir);
            float len = R(3.4f, 4.6f);
            float droop = R(0.9f, 1.6f);
            var c = f % 2 == 0 ? leaf : ModelKit.Shade(leaf, 0.85f);
            var p0 = top;
            var p1 = top + dir * (len * 0.45f) + new Vector3(0, 0.45f, 0);
            var p3 = top + dir * len - new Vector3(0, droop, 0);
            ModelKit.TaperedBox(piece, p0, p1, across, 0.35f, 0.08f, 1.05f, 0.08f, c);
            ModelKit.TaperedBox(piece, p1, p3, across, 1.05f, 0.08f, 0.15f, 0.05f, c);
        }
        var nut = Color.Hex("#6b4a22");
        for (int k = 0; k < 2; k++)
        {
            float a = MathF.PI * k + turn;
            piece.AddSphere(top + new Vector3(MathF.Cos(a) * 0.32f, -0.35f, MathF.Sin(a) * 0.32f), 0.22f, nut, 5, 3);
        }
    }

    void Broadleaf()
    {
        float trunkH = R(3.2f, 5f);
        float crown = R(2.8f, 4.2f);
        var bark = Vary(Color.Hex("#6a4e36"));
        ModelKit.Frustum(piece, Vector3.Zero, 0.55f, 0.32f, trunkH + 0.6f, 7, bark, R(0, 1));
        // Two boughs reaching into the crown.
        for (int k = 0; k < 2; k++)
        {
            float a = R(0, MathF.Tau);
            ModelKit.Tube(piece, new Vector3(0, trunkH * 0.7f, 0), new Vector3(MathF.Cos(a) * crown * 0.5f, trunkH + crown * 0.4f, MathF.Sin(a) * crown * 0.5f), 0.16f, bark, 5);
        }
        var green = Vary(set.Canopy, 0.12f);
        int blobs = random.Range(3, 5);
        var centre = new Vector3(0, trunkH + crown * 0.55f, 0);
        for (int b = 0; b < blobs; b++)
        {
            var off = b == 0 ? Vector3.Zero : new Vector3(R(-1f, 1f) * crown * 0.6f, R(-0.3f, 0.6f) * crown * 0.5f, R(-1f, 1f) * crown * 0.6f);
            float s = b == 0 ? crown : crown * R(0.55f, 0.8f);
            var c = b % 2 == 0 ? green : ModelKit.Shade(green, R(0.82f, 1.12f));
            ModelKit.Blob(piece, centre + off, new Vector3(s, s * 0.72f, s), 0.22f, NextSeed(), c, 0);
        }
    }

    void Bush()
    {
        var green = Vary(Color.Hex("#3c7f2f"), 0.12f);
        int n = random.Range(2, 4);
        for (int i = 0; i < n; i++)
        {
            float s = R(1.0f, 1.8f);
            var at = new Vector3(R(-1.2f, 1.2f), s * 0.45f, R(-1.4f, 1.4f));
            ModelKit.Blob(piece, at, new Vector3(s, s * 0.75f, s), 0.25f, NextSeed(), i % 2 == 0 ? green : ModelKit.Shade(green, 0.85f), 0, -at.Y);
        }
    }

    void Rock()
    {
        var stone = Vary(set.Stone, set.StoneVariation);
        var r = new Vector3(R(1.4f, 3.6f), R(1.0f, 2.6f), R(1.4f, 3.4f));
        var at = new Vector3(0, r.Y * 0.35f, 0);
        int s = NextSeed();
        ModelKit.Blob(piece, at, r, 0.28f, s, stone, 0, -at.Y);
        // Snow or moss on top: the same blob a shade larger, cut off above its lower edge.
        if (set.RockCover is Color cover)
            ModelKit.Blob(piece, at, r * set.RockCoverScale, 0.28f, s, cover, 0, r.Y * set.RockCoverLift);
        if (random.Value < 0.5f)
        {
            var small = r * R(0.35f, 0.5f);
            var at2 = new Vector3(r.X * 0.9f, small.Y * 0.3f, R(-1f, 1f) * r.Z);
            ModelKit.Blob(piece, at2, small, 0.3f, NextSeed(), ModelKit.Shade(stone, 0.9f), 0, -at2.Y);
        }
    }

    void Cactus()
    {
        var green = Vary(Color.Hex("#5a7d3a"), 0.1f);
        float h = R(3.5f, 7f), r = R(0.38f, 0.55f);
        piece.AddCapsule(new Vector3(0, h * 0.5f, 0), r, h, Axis.Y, green, 8, 6);
        int arms = random.Range(1, 3);
        float turn = R(0, MathF.Tau);
        for (int a = 0; a < arms; a++)
        {
            float ang = turn + a * MathF.PI + R(-0.3f, 0.3f);
            var dir = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
            float y = h * R(0.35f, 0.6f);
            float reach = R(0.9f, 1.4f);
            float up = R(1.2f, 2.4f);
            var elbow = dir * reach + new Vector3(0, y, 0);
            ModelKit.Limb(piece, new Vector3(0, y, 0), elbow, r * 0.7f, green, 8, 4);
            ModelKit.Limb(piece, elbow, elbow + new Vector3(0, up, 0), r * 0.7f, ModelKit.Shade(green, 0.92f), 8, 4);
        }
    }

    void Shrub()
    {
        var dry = Vary(Color.Hex("#8a7a4a"), 0.12f);
        int n = random.Range(3, 6);
        for (int i = 0; i < n; i++)
        {
            float s = R(0.5f, 1.0f);
            var at = new Vector3(R(-1f, 1f), s * 0.5f, R(-1f, 1f));
            ModelKit.Blob(piece, at, new Vector3(s, s * 0.7f, s), 0.4f, NextSeed(), i % 2 == 0 ? dry : ModelKit.Shade(dry, 0.8f), 0, -at.Y);
        }
    }

    void Mesa()
    {
        var rock = Vary(Color.Hex("#b9643a"), 0.08f);
        var band = Vary(Color.Hex("#d48a55"), 0.06f);
        float r = R(8f, 13f), h1 = R(6f, 10f), h2 = R(4f, 8f);
        int sides = random.Range(7, 10);
        float turn = R(0, 1);
        ModelKit.Frustum(piece, Vector3.Zero, r, r * 0.82f, h1, sides, rock, turn, bottomCap: false);
        ModelKit.Frustum(piece, new Vector3(0, h1, 0), r * 0.8f, r * 0.77f, 1.2f, sides, band, turn, bottomCap: false);
        ModelKit.Frustum(piece, new Vector3(r * 0.1f, h1 + 1.2f, 0), r * 0.6f, r * 0.5f, h2, sides, ModelKit.Shade(rock, 1.06f), turn + 0.2f, bottomCap: false);
        // Scree at the foot.
        for (int k = 0; k < 3; k++)
        {
            float a = R(0, MathF.Tau);
            var s = new Vector3(R(1.5f, 3f), R(1f, 2f), R(1.5f, 3f));
            ModelKit.Blob(piece, new Vector3(MathF.Cos(a) * r * 0.95f, 0, MathF.Sin(a) * r * 0.95f), s, 0.3f, NextSeed(), ModelKit.Shade(rock, 0.9f), 0, 0f);
        }
    }

    void Dune()
    {
        var sand = Vary(Color.Hex("#d3ad74"), 0.04f);
        var r = new Vector3(R(8f, 14f), R(2.5f, 5f), R(12f, 22f));
        ModelKit.Blob(piece, Vector3.Zero, r, 0.07f, NextSeed(), sand, 2, 0f);
    }

    void Pine()
    {
        float scale = R(0.8f, 1.35f);
        var needles = Vary(Color.Hex("#1f4a33"), 0.1f);
        var snow = Color.Hex("#f1f4f8");
        ModelKit.Frustum(piece, Vector3.Zero, 0.32f * scale, 0.22f * scale, 2f * scale, 6, Color.Hex("#4e3a2a"));
        int tiers = random.Range(3, 5);
        float y = 1.2f * scale;
        float turn = R(0, 1);
        for (int t = 0; t < tiers; t++)
        {
            float k = 1f - t / (float)(tiers + 0.5f);
            float rr = (3.0f * k + 0.6f) * scale;
            float hh = (3.4f - t * 0.3f) * scale;
            var c = t % 2 == 0 ? needles : ModelKit.Shade(needles, 1.12f);
            ModelKit.Frustum(piece, new Vector3(0, y, 0), rr, 0f, hh, 7, c, turn + t * 0.4f);
            // Snow on the upper part of each tier, a shade proud of the needles.
            const float From = 0.5f;
            ModelKit.Frustum(piece, new Vector3(0, y + hh * From, 0), rr * (1f - From) * 1.08f, 0f, hh * (1f - From) * 1.04f, 7, snow, turn + t * 0.4f, bottomCap: false);
            y += hh * 0.55f;
        }
    }

    void Snowbank()
    {
        var r = new Vector3(R(1.8f, 3.2f), R(0.7f, 1.4f), R(5f, 10f));
        ModelKit.Blob(piece, Vector3.Zero, r, 0.06f, NextSeed(), Color.Hex("#eef2f7"), 2, 0f);
        ModelKit.Blob(piece, new Vector3(r.X * 0.6f, 0, r.Z * 0.4f), r * 0.55f, 0.08f, NextSeed(), Color.Hex("#e2e8f0"), 1, 0f);
    }

    void Fern()
    {
        var green = Vary(Color.Hex("#3f8f35"), 0.12f);
        int fronds = random.Range(6, 10);
        float turn = R(0f, MathF.Tau);
        for (int f = 0; f < fronds; f++)
        {
            float a = turn + MathF.Tau * f / fronds + R(-0.2f, 0.2f);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var across = Vector3.Cross(Vector3.UnitY, dir);
            float len = R(1.3f, 2.3f);
            var p0 = new Vector3(0f, 0.05f, 0f);
            var p1 = dir * (len * 0.45f) + new Vector3(0f, R(0.7f, 1.1f), 0f);
            var p2 = dir * len + new Vector3(0f, 0.12f, 0f);
            var c = f % 2 == 0 ? green : ModelKit.Shade(green, 0.84f);
            ModelKit.TaperedBox(piece, p0, p1, across, 0.1f, 0.04f, 0.42f, 0.04f, c);
            ModelKit.TaperedBox(piece, p1, p2, across, 0.42f, 0.04f, 0.06f, 0.03f, c);
        }
    }

    void DeadTree()
    {
        var wood = Vary(Color.Hex("#8b7b68"), 0.08f);
        float h = R(3.5f, 6f);
        var top = new Vector3(R(-0.6f, 0.6f), h, R(-0.6f, 0.6f));
        ModelKit.Frustum(piece, Vector3.Zero, 0.32f, 0.22f, 0.5f, 6, ModelKit.Shade(wood, 0.85f));
        ModelKit.Tube(piece, new Vector3(0f, 0.4f, 0f), top, 0.2f, wood, 6);
        int boughs = random.Range(2, 5);
        float turn = R(0f, MathF.Tau);
        for (int k = 0; k < boughs; k++)
        {
            float a = turn + MathF.Tau * k / boughs + R(-0.4f, 0.4f);
            var from = Vector3.Lerp(new Vector3(0f, 0.4f, 0f), top, R(0.4f, 0.85f));
            var reach = new Vector3(MathF.Cos(a), R(0.5f, 1.1f), MathF.Sin(a)) * R(1.2f, 2.2f);
            ModelKit.Tube(piece, from, from + reach, 0.1f, wood, 5);
            // A crooked twig off each bough's end.
            var twig = new Vector3(MathF.Cos(a + 0.9f), 0.8f, MathF.Sin(a + 0.9f)) * R(0.5f, 0.9f);
            ModelKit.Tube(piece, from + reach, from + reach + twig, 0.05f, ModelKit.Shade(wood, 0.9f), 4, caps: false);
        }
    }

    void Birch()
    {
        float h = R(6f, 9f);
        var bark = Vary(Color.Hex("#e9e6dc"), 0.04f);
        var band = Color.Hex("#2d2b29");
        ModelKit.Frustum(piece, Vector3.Zero, 0.22f, 0.12f, h, 6, bark, R(0f, 1f));
        int bands = random.Range(3, 6);
        for (int k = 0; k < bands; k++)
        {
            float y = R(0.6f, h * 0.8f);
            float r = 0.22f - 0.1f * y / h;
            piece.AddBox(new Vector3(0f, y, 0f), new Vector3(r * 2.1f, 0.08f, r * 2.1f), band);
        }
        int twigs = random.Range(3, 6);
        float turn = R(0f, MathF.Tau);
        var dark = Color.Hex("#5a4a3e");
        for (int k = 0; k < twigs; k++)
        {
            float a = turn + MathF.Tau * k / twigs;
            var from = new Vector3(0f, h * R(0.5f, 0.92f), 0f);
            var to = from + new Vector3(MathF.Cos(a) * R(0.9f, 1.7f), R(0.8f, 1.6f), MathF.Sin(a) * R(0.9f, 1.7f));
            ModelKit.Tube(piece, from, to, 0.05f, dark, 4, caps: false);
        }
    }

    // Ground detail is small and many: blades and stems are single two-sided triangles, heads and
    // stones a handful of flat faces, so a level's hundreds of bits cost little.

    void Tuft()
    {
        var grass = Vary(set.Grass, 0.1f);
        int blades = random.Range(5, 9);
        float turn = R(0f, MathF.Tau);
        for (int k = 0; k < blades; k++)
        {
            float a = turn + MathF.Tau * k / blades;
            var lean = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var across = Vector3.Cross(Vector3.UnitY, lean) * 0.06f;
            var tip = lean * R(0.15f, 0.4f) + new Vector3(0f, R(0.35f, 0.8f), 0f);
            var foot = lean * 0.05f;
            Blade(foot - across, foot + across, tip, k % 2 == 0 ? grass : ModelKit.Shade(grass, 0.85f));
        }
    }

    void Pebble()
    {
        var stone = Vary(set.Stone, set.StoneVariation);
        int n = random.Range(1, 3);
        for (int k = 0; k < n; k++)
        {
            var size = new Vector3(R(0.35f, 0.9f), R(0.18f, 0.4f), R(0.35f, 0.9f));
            var turn = Quaternion.CreateFromYawPitchRoll(R(0f, MathF.Tau), R(-0.25f, 0.25f), R(-0.25f, 0.25f));
            ModelKit.Box(piece, new Vector3(R(-0.5f, 0.5f), size.Y * 0.3f, R(-0.5f, 0.5f)), size, turn, k == 0 ? stone : ModelKit.Shade(stone, 0.88f));
        }
    }

    static readonly Color[] petals = { Color.Hex("#e8463c"), Color.Hex("#f2c531"), Color.Hex("#f4f0e8"), Color.Hex("#e77fb3"), Color.Hex("#ee8a2a") };

    void Flowers()
    {
        var stem = Color.Hex("#3f7f30");
        var petal = petals[random.Range(0, petals.Length)];
        int n = random.Range(3, 6);
        for (int k = 0; k < n; k++)
        {
            var at = new Vector3(R(-0.45f, 0.45f), 0f, R(-0.45f, 0.45f));
            float h = R(0.25f, 0.55f);
            var head = at + new Vector3(0f, h, 0f);
            Blade(at - new Vector3(0.03f, 0f, 0f), at + new Vector3(0.03f, 0f, 0f), head, stem);
            Diamond(head, R(0.07f, 0.11f), petal);
        }
    }

    /// <summary>One triangle seen from both sides.</summary>
    void Blade(Vector3 a, Vector3 b, Vector3 tip, Color colour)
    {
        var n = Vector3.Cross(b - a, tip - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        int i0 = piece.AddVertex(a, n, colour), i1 = piece.AddVertex(b, n, colour), i2 = piece.AddVertex(tip, n, colour);
        piece.AddTriangle(i0, i1, i2);
        int j0 = piece.AddVertex(a, -n, colour), j1 = piece.AddVertex(b, -n, colour), j2 = piece.AddVertex(tip, -n, colour);
        piece.AddTriangle(j0, j2, j1);
    }

    /// <summary>An eight-faced gem, flat-shaded: a flower head.</summary>
    void Diamond(Vector3 centre, float r, Color colour)
    {
        Span<Vector3> ring = stackalloc Vector3[4];
        ring[0] = new Vector3(r, 0f, 0f); ring[1] = new Vector3(0f, 0f, r); ring[2] = new Vector3(-r, 0f, 0f); ring[3] = new Vector3(0f, 0f, -r);
        var top = centre + new Vector3(0f, r * 0.8f, 0f);
        var bottom = centre - new Vector3(0f, r * 0.8f, 0f);
        for (int k = 0; k < 4; k++)
        {
            var p0 = centre + ring[k];
            var p1 = centre + ring[(k + 1) % 4];
            Face(p1, p0, top, colour);
            Face(p0, p1, bottom, colour);
        }
    }

    void Face(Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = piece.AddVertex(a, n, colour), i1 = piece.AddVertex(b, n, colour), i2 = piece.AddVertex(c, n, colour);
        piece.AddTriangle(i0, i1, i2);
    }

    void Drift()
    {
        var r = new Vector3(R(0.8f, 1.8f), R(0.2f, 0.45f), R(1.2f, 2.6f));
        ModelKit.Blob(piece, Vector3.Zero, r, 0.08f, NextSeed(), Color.Hex("#eef2f7"), 0, 0f);
    }
}
