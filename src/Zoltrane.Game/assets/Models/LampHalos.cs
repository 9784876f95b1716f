using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// The halos of one model's lamps: each a spot in the space of <see cref="At"/> (its middle, its size
/// and whether it is a head lamp, shining along +z, or a tail lamp, shining along −z). It draws
/// nothing itself: <see cref="HaloBatch"/> lays every set's halos into one mesh while the set is in it.
/// A head lamp shines at one strength; a tail lamp burns dim and small until the brake lights it
/// (<see cref="Braking"/>). A plain object, not a component: a traffic vehicle's behaviour puts its
/// set in the batch for as long as it drives, and the vehicle carries nothing more for it.
/// </summary>
public sealed class HaloSet(Transform at, HaloSet.Spot[] spots)
{
    public enum Kind { Head, Tail }

    public readonly record struct Spot(Vector3 Centre, float Size, Kind Kind);

    // Daylight halos: enough to read a lamp as lit at a glance, not so much that a queue of
    // vehicles turns into a bloom. A braking tail lamp grows and brightens well past a running one,
    // so the rider sees from far back which vehicles are slowing.
    public static readonly Color HeadColor = new(1f, 0.93f, 0.78f);
    public static readonly Color TailColor = new(1f, 0.1f, 0.05f);
    public const float HeadStrength = 0.55f, TailRunningStrength = 0.3f, TailBrakingStrength = 1f;
    public const float TailRunningGrow = 0.7f, TailBrakingGrow = 2f;
    /// <summary>A halo spreads this many times its lamp's larger side.</summary>
    public const float Spread = 3.2f;

    public Transform At { get; } = at;
    public Spot[] Spots { get; } = spots;
    /// <summary>The tail lamps' brake is on (the bike's brake light sets it).</summary>
    public bool braking;
    /// <summary>
    /// A vehicle's lamps and their braking twin: its tail halos brighten while the lamps show the twin,
    /// so they follow whatever lights the lamps themselves.
    /// </summary>
    public MeshRenderer? lamps;
    public Mesh? lampsBraking;

    /// <summary>The brake lights the tail lamps now.</summary>
    public bool Braking => braking || (lampsBraking != null && lamps != null && ReferenceEquals(lamps.Mesh, lampsBraking));

    public static Color ColorOf(Kind kind) => kind == Kind.Head ? HeadColor : TailColor;

    /// <summary>How strong a lamp of <paramref name="kind"/> glows, with the brake on or off.</summary>
    public static float StrengthOf(Kind kind, bool braking) =>
        kind == Kind.Head ? HeadStrength : braking ? TailBrakingStrength : TailRunningStrength;

    /// <summary>Across now: a tail lamp's halo is smaller than its spot's size running and larger braking.</summary>
    public static float SizeOf(in Spot spot, bool braking) =>
        spot.Kind == Kind.Head ? spot.Size : spot.Size * (braking ? TailBrakingGrow : TailRunningGrow);

    /// <summary>A halo at a lamp of <paramref name="kind"/> with these bounds, <see cref="Spread"/> times the lamp's larger side.</summary>
    public static Spot SpotAt(Bounds lamp, Kind kind) => new(lamp.Center, MathF.Max(lamp.Size.X, lamp.Size.Y) * Spread, kind);

    /// <summary>A halo at each lamp of a lamps mesh, <see cref="Spread"/> times the lamp's larger side.</summary>
    public static IEnumerable<Spot> SpotsOf(Mesh lamps, Kind kind) =>
        Lamps(lamps).Select(l => new Spot(l.Centre, l.Size * Spread, kind));

    /// <summary>
    /// The separate lamps of a lamps mesh (the corners of each lamp touch or lie close; lamps stand
    /// apart): each one's middle and its larger side, left to right. Made once per mesh.
    /// </summary>
    public static (Vector3 Centre, float Size)[] Lamps(Mesh lamps)
    {
        const float Near = 0.05f;
        var boxes = new List<Bounds>();
        var p = lamps.Positions;
        var idx = lamps.Indices;
        // A box per triangle, merged with every box it touches until none touch.
        for (int t = 0; t + 2 < idx.Length; t += 3)
            boxes.Add(Bounds.FromMinMax(Vector3.Min(p[idx[t]], Vector3.Min(p[idx[t + 1]], p[idx[t + 2]])),
                                        Vector3.Max(p[idx[t]], Vector3.Max(p[idx[t + 1]], p[idx[t + 2]]))));
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = boxes.Count - 1; j > i; j--)
                {
                    if (!Touch(boxes[i], boxes[j], Near)) continue;
                    var b = boxes[i];
                    b.Encapsulate(boxes[j]);
                    boxes[i] = b;
                    boxes.RemoveAt(j);
                    merged = true;
                }
        }
        return boxes.OrderBy(b => b.Center.X).ThenBy(b => b.Center.Y)
            .Select(b => (b.Center, MathF.Max(b.Size.X, b.Size.Y))).ToArray();
    }

    static bool Touch(Bounds a, Bounds b, float gap)
    {
        var d = Vector3.Abs(a.Center - b.Center) - a.Extents - b.Extents;
        return d.X <= gap && d.Y <= gap && d.Z <= gap;
    }
}

/// <summary>
/// Halos that come and go with the object they sit on (a bike's lamps, in every scene that shows a
/// bike): the set is in the scene's batch while the object is in the scene.
/// </summary>
public sealed class LampHalos : Component
{
    HaloSet? set;
    HaloBatch? batch;

    /// <summary>The halos; null until <see cref="Add"/> gives them.</summary>
    public HaloSet? Set => set;

    /// <summary>Gives <paramref name="on"/> these halos (spots in its space).</summary>
    public static HaloSet Add(GameObject on, params HaloSet.Spot[] spots)
    {
        var halos = on.AddComponent<LampHalos>();
        halos.set = new HaloSet(on.Transform, spots);
        halos.batch = HaloBatch.Of(on.Runtime);
        halos.batch.Enlist(halos.set);
        return halos.set;
    }

    protected override void OnAttached()
    {
        // Back from a tree kept for reuse: the same scene's batch.
        if (set == null) return;
        if (!Alive(batch)) batch = HaloBatch.Of(Runtime);
        batch.Enlist(set);
    }

    protected override void OnDetached()
    {
        if (set != null) batch?.Release(set);
    }
}

/// <summary>
/// Every lamp halo of the scene in one dynamic mesh, drawn in one call, added to what lies behind it:
/// late in each frame each halo in the scene lays a soft round quad turned to the camera, a little in
/// front of its lamp so the body round the lamp does not cut it, as strong as its lamp faces the
/// camera (a head lamp seen from behind lays none) and somewhat larger far off, so distant lamps still
/// read. A halo on an inactive object or turned away lays a quad of no size; one out of the scene (a
/// vehicle's tree kept for reuse) leaves the batch until it comes back. The mesh is made with the
/// scene with room for <see cref="Room"/> halos, well past a dense ride's (some 260), so no frame of a
/// ride makes new arrays; only the halos in the batch are in use, so the room is neither drawn nor
/// counted against the frame's triangle budget. Past the room it doubles.
/// </summary>
public sealed class HaloBatch : Behaviour
{
    const int Room = 512;
    /// <summary>A halo grows by its own size every this many units from the camera.</summary>
    const float GrowDistance = 100f;
    /// <summary>How far in front of its lamp, towards the camera, a halo stands: a share of its size.</summary>
    const float StandOut = 0.45f;

    readonly List<HaloSet> sets = new();
    Mesh mesh = null!;
    // Both made by OnCreate, which runs before every other hook.
    MeshRenderer renderer = null!;
    int capacity;

    static readonly Lazy<Sprite> glow = new(Glow);
    static readonly Lazy<Material> material = new(() =>
        new Material(Color.White, "lamp_halos") { Unlit = true, Additive = true, DoubleSided = true, Texture = glow.Value });

    /// <summary>The one mesh every halo is drawn from.</summary>
    public Mesh Mesh => mesh;

    /// <summary>Halos in the batch (in the scene).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < sets.Count; i++) n += sets[i].Spots.Length;
            return n;
        }
    }

    /// <summary>Halos laid with a size in the last refresh.</summary>
    public int Shown { get; private set; }

    internal static Material HaloMaterial => material.Value;

    /// <summary>The scene's batch, made with the first halos.</summary>
    internal static HaloBatch Of(Runtime rt)
    {
        var batch = rt.FindObjectOfType<HaloBatch>();
        if (batch == null || batch.IsDestroyed)
            batch = rt.CreateObject("HaloBatch").AddComponent<HaloBatch>();
        return batch;
    }

    /// <summary>Puts a set's halos in the batch (once however often it is called) until <see cref="Release"/>.</summary>
    public void Enlist(HaloSet set)
    {
        if (!sets.Contains(set)) sets.Add(set);
    }

    public void Release(HaloSet set) => sets.Remove(set);

    /// <summary>Where spot <paramref name="spot"/> of <paramref name="set"/> lies in the mesh (its corners from 4 × this); −1 when the set is not in the batch.</summary>
    internal int IndexOf(HaloSet set, int spot)
    {
        int first = 0;
        foreach (var s in sets)
        {
            if (s == set) return first + spot;
            first += s.Spots.Length;
        }
        return -1;
    }

    protected override void OnCreate()
    {
        renderer = GameObject.AddComponent<MeshRenderer>();
        renderer.Material = HaloMaterial;
        // Made with the scene (its first halos are the bike's), not in a frame of the ride.
        Grow(Room);
        renderer.Enabled = false;
    }

    protected override void OnLateFrame()
    {
        var camera = Camera.FindRendering(Runtime);
        if (camera == null)
        {
            renderer.Enabled = false;
            return;
        }
        var t = camera.Transform;
        Refresh(t.Position, t.Right, t.Up);
    }

    /// <summary>Lays every halo where its lamp stands now, turned to a camera at <paramref name="eye"/> with the given screen axes.</summary>
    public void Refresh(Vector3 eye, Vector3 right, Vector3 up)
    {
        int needed = Count;
        if (needed > capacity) Grow(needed);
        var positions = mesh.Positions;
        var colors = mesh.Colors;
        int shown = 0, quad = 0;
        Vector3 anchor = default;
        for (int s = 0; s < sets.Count; s++)
        {
            var set = sets[s];
            var spots = set.Spots;
            if (!set.At.GameObject.ActiveInHierarchy)
            {
                for (int k = 0; k < spots.Length; k++) Hide(positions, colors, quad++);
                continue;
            }
            var world = set.At.LocalToWorld;
            var ahead = set.At.Forward;
            bool braking = set.Braking;
            for (int k = 0; k < spots.Length; k++)
            {
                int first = quad++ * 4;
                ref readonly var spot = ref spots[k];
                var at = Vector3.Transform(spot.Centre, world);
                var toEye = eye - at;
                float distance = toEye.Length();
                float strength = 0f;
                if (distance > 1e-3f)
                {
                    toEye /= distance;
                    // Full from straight ahead of the lamp, none from its side or behind it.
                    float facing = Vector3.Dot(spot.Kind == HaloSet.Kind.Head ? ahead : -ahead, toEye);
                    strength = HaloSet.StrengthOf(spot.Kind, braking) * Smooth(facing / 0.5f);
                }
                if (strength <= 0.005f)
                {
                    Hide(positions, colors, first / 4);
                    continue;
                }
                float size = HaloSet.SizeOf(spot, braking) * (1f + distance / GrowDistance);
                at += toEye * MathF.Min(size * StandOut, distance * 0.5f);
                if (shown++ == 0) anchor = at;
                var c = HaloSet.ColorOf(spot.Kind);
                var tint = new Color(c.R, c.G, c.B, strength);
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                positions[first] = at - r + u;
                positions[first + 1] = at + r + u;
                positions[first + 2] = at + r - u;
                positions[first + 3] = at - r - u;
                colors[first] = colors[first + 1] = colors[first + 2] = colors[first + 3] = tint;
            }
        }
        // The hidden quads in use: every corner on a shown halo's middle, covering nothing and leaving
        // the bounds alone. The room past them is neither drawn nor bounded.
        for (int q = 0; q < quad; q++)
        {
            int first = q * 4;
            if (!float.IsNaN(positions[first].X)) continue;
            for (int v = 0; v < 4; v++) positions[first + v] = anchor;
        }
        Shown = shown;
        // The triangles of every quad are laid out once, in order, so the first ones are the quads in use.
        mesh.SetUsed(quad * 4, quad * 2);
        // The corners move and recolour; the picture's coordinates and the triangles stay as laid out.
        mesh.MarkChanged(MeshParts.Positions | MeshParts.Colors);
        renderer.Enabled = shown > 0;
    }

    /// <summary>Marks a quad hidden; the pass after the loop puts its corners on the anchor.</summary>
    static void Hide(Vector3[] positions, Color[] colors, int quad)
    {
        int first = quad * 4;
        positions[first] = new Vector3(float.NaN);
        for (int v = 0; v < 4; v++) colors[first + v] = Color.Clear;
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    void Grow(int needed)
    {
        capacity = Math.Max(capacity, Room);
        while (capacity < needed) capacity *= 2;
        var positions = new Vector3[capacity * 4];
        var normals = new Vector3[capacity * 4];
        var colors = new Color[capacity * 4];
        var uvs = new Vector2[capacity * 4];
        var indices = new int[capacity * 6];
        Array.Fill(normals, Vector3.UnitY);
        for (int h = 0; h < capacity; h++)
        {
            int v = h * 4;
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(1f, 0f);
            uvs[v + 2] = new Vector2(1f, 1f);
            uvs[v + 3] = new Vector2(0f, 1f);
            int i = h * 6;
            indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
            indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        }
        if (mesh == null)
        {
            mesh = new Mesh("lamp_halos", positions, normals, indices, colors, uvs) { Dynamic = true };
            renderer.Mesh = mesh;
        }
        else mesh.SetData(positions, normals, indices, colors, uvs);
    }

    /// <summary>
    /// The halo's picture: white, its alpha a bright core that falls off smoothly to nothing at the
    /// rim, like light scattered round a lamp.
    /// </summary>
    static Sprite Glow()
    {
        const int Size = 64;
        var sprite = new Sprite("lamp_halo", Size, Size);
        var px = sprite.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float fall = MathF.Max(0f, 1f - r);
                float a = 0.55f * MathF.Exp(-r * r * 28f) + 0.45f * fall * fall * fall;
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            }
        return sprite;
    }
}
