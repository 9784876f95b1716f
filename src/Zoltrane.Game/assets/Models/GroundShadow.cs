using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// A shadow on the road under something that moves: a soft dark patch laid flat just over the road
/// beneath <see cref="target"/>, turned with the target's heading only (a leaning bike or a tumbling
/// rider does not tip it), fainter and wider the higher the target is. At the Low and Medium levels it
/// is a round blob under the middle; at High it takes the footprint's rounded-box shape with a tighter
/// edge, cast a little away from the sun. The shadow object is a child of whatever owns it (it ends with
/// it) but is placed in the world every frame.
/// </summary>
public sealed class GroundShadow : Behaviour
{
    /// <summary>Just over the road, under the markings' paint too.</summary>
    public const float RoadHeight = 0.035f;
    public const float Darkness = 0.6f;

    /// <summary>What casts it; the shadow sits under this transform's position.</summary>
    public Transform? target;
    /// <summary>The footprint at rest: width across, length along the target's heading.</summary>
    public Vector2 size = new(1f, 2f);
    /// <summary>Height of <see cref="target"/>'s position over the road at rest: a target higher than this is in the air.</summary>
    public float restHeight;
    /// <summary>Shift of the footprint's centre from the target's position, along its heading.</summary>
    public float alongOffset;

    // OnCreate, which runs before every other hook, finds or adds it.
    MeshRenderer renderer = null!;
    readonly Material material = new(new Color(0f, 0f, 0f, Darkness), "ground_shadow") { Unlit = true };
    bool fine;

    static readonly Lazy<Mesh> blob = new(() => Patch(0f, 0.55f, "shadow_blob"));
    static readonly Lazy<Mesh> footprint = new(() => Patch(4f, 0.28f, "shadow_footprint"));
    static readonly Lazy<Material> still = new(() => new Material(new Color(0f, 0f, 0f, Darkness), "ground_shadow_still") { Unlit = true });

    /// <summary>
    /// A shadow that needs no behaviour, for what stays upright on the road (a vehicle): a soft rounded
    /// box of the footprint under <paramref name="parent"/>'s origin, whose height is the road's.
    /// </summary>
    /// <remarks>
    /// The shadow is a placed node that draws nothing itself: every still shadow of the scene is laid
    /// into one mesh by <see cref="StillShadows"/>, drawn in one call.
    /// </remarks>
    public static Transform Still(Runtime rt, Transform parent, Vector2 size, float centreZ = 0f)
    {
        var node = ModelKit.Node(rt, "Shadow", parent, new Vector3(0f, RoadHeight, centreZ));
        // No longer than the vehicle: its soft ends fade out under the bumpers.
        node.Transform.LocalScale = new Vector3(size.X * 1.1f, 1f, size.Y);
        StillShadows.Add(rt, node.Transform);
        return node.Transform;
    }

    internal static Mesh Footprint => footprint.Value;
    internal static Material StillMaterial => still.Value;

    /// <summary>How dark the shadow is with its target <paramref name="lift"/> units above its rest height.</summary>
    public static float DarknessAt(float lift) => Darkness / (1f + MathF.Max(0f, lift) * 0.6f);

    /// <summary>How much wider the shadow spreads with its target lifted.</summary>
    public static float SpreadAt(float lift) => 1f + MathF.Max(0f, lift) * 0.25f;

    /// <summary>
    /// A unit patch (1 × 1, centred, facing up): solid to <c>1 - soft</c> of the way out, clear at its
    /// rim. <paramref name="squareness"/> 0 is round; higher values round a box's corners less.
    /// </summary>
    static Mesh Patch(float squareness, float soft, string name)
    {
        const int Around = 24;
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var dark = new Color(0f, 0f, 0f, 1f);
        var clear = new Color(0f, 0f, 0f, 0f);
        int centre = b.AddVertex(Vector3.Zero, up, dark);
        var inner = new int[Around];
        var outer = new int[Around];
        for (int i = 0; i < Around; i++)
        {
            float a = MathF.Tau * i / Around;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // A superellipse: |x|^p + |z|^p = 1, p = 2 a circle, larger a box with rounded corners.
            float p = 2f + squareness;
            float r = MathF.Pow(MathF.Pow(MathF.Abs(c), p) + MathF.Pow(MathF.Abs(s), p), -1f / p);
            var rim = new Vector3(c * r * 0.5f, 0f, s * r * 0.5f);
            inner[i] = b.AddVertex(rim * (1f - soft), up, dark);
            outer[i] = b.AddVertex(rim, up, clear);
        }
        for (int i = 0; i < Around; i++)
        {
            int j = (i + 1) % Around;
            b.AddTriangle(centre, inner[i], inner[j]);
            b.AddTriangle(inner[i], outer[i], outer[j]);
            b.AddTriangle(inner[i], outer[j], inner[j]);
        }
        return b.ToMesh(name);
    }

    /// <summary>Gives <paramref name="owner"/> a shadow under <paramref name="target"/> (its own material, so its darkness is its own).</summary>
    public static GroundShadow Attach(Runtime rt, Transform owner, Transform target, Vector2 size, float restHeight, float alongOffset = 0f)
    {
        var go = rt.CreateObject("Shadow", owner);
        return go.AddComponent<GroundShadow>(s =>
        {
            s.target = target;
            s.size = size;
            s.restHeight = restHeight;
            s.alongOffset = alongOffset;
        });
    }

    protected override void OnCreate()
    {
        renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = blob.Value;
        renderer.Material = material;
        // With the other shadows and glows, in the see-through batch.
        renderer.Batched = true;
    }

    protected override void OnLateFrame() => Place();

    protected override void OnStart() => Place();

    void Place()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            renderer.Enabled = false;
            return;
        }
        bool high = App.Quality.Level == GraphicsQuality.High;
        if (high != fine)
        {
            fine = high;
            renderer.Mesh = fine ? footprint.Value : blob.Value;
        }
        var at = target.Position;
        float lift = at.Y - restHeight;
        // The heading only: the target's forward laid flat.
        var f = target.Forward;
        var flat = new Vector2(f.X, f.Z);
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Y) : 0f;
        var heading = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var centre = new Vector3(at.X, RoadHeight, at.Z) + heading * alongOffset;
        if (fine)
        {
            // Cast away from the sun by the target's height, as a low sun would.
            var sun = Runtime.Rendering.SunDirection;
            var ground = new Vector2(sun.X, sun.Z);
            if (sun.Y < -0.1f && ground.LengthSquared() > 1e-6f)
            {
                var shift = ground / -sun.Y * MathF.Min(0.35f * MathF.Max(at.Y, 0.5f), 1.5f);
                centre += new Vector3(shift.X, 0f, shift.Y);
            }
        }
        Transform.Position = centre;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        float spread = SpreadAt(lift);
        float scale = fine ? 1.05f : 1.2f;
        Transform.LocalScale = new Vector3(size.X * spread * scale, 1f, size.Y * spread * scale);
        material.Color = new Color(0f, 0f, 0f, DarknessAt(lift) * (fine ? 1.1f : 1f));
    }
}

/// <summary>
/// The shadows of what stays upright on the road (the traffic), all in one dynamic mesh drawn in one
/// call: each frame, late, every placed shadow node that is in the scene lays the footprint patch
/// where its node puts it; a node out of the scene (a vehicle kept for reuse) lays a patch of no size.
/// The mesh has room for <see cref="Room"/> shadows and doubles when more come.
/// </summary>
public sealed class StillShadows : Behaviour
{
    // Room for a busy road from the start, so no frame of a ride makes new arrays; only the shadows
    // laid are drawn and counted (see Refresh), so room unused costs nothing. Past it the mesh doubles.
    const int Room = 64;

    readonly List<Transform> spots = new();
    Mesh? mesh;
    // Added by OnCreate, which runs before every other hook.
    MeshRenderer renderer = null!;
    int capacity;

    /// <summary>The one mesh every still shadow is drawn from; made by the first refresh.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>Shadow nodes laid into the mesh (in the scene or kept).</summary>
    public int Count => spots.Count;

    /// <summary>
    /// Lays <paramref name="spot"/>'s shadow from now on (once however often it is called). A vehicle's
    /// tree kept for reuse is out of the scene, so its node leaves the batch; the vehicle's behaviour
    /// adds it again when the tree comes back.
    /// </summary>
    internal static void Add(Runtime rt, Transform spot)
    {
        var batch = rt.FindObjectOfType<StillShadows>();
        if (batch == null || batch.IsDestroyed)
            batch = rt.CreateObject("StillShadows").AddComponent<StillShadows>();
        if (!batch.spots.Contains(spot)) batch.spots.Add(spot);
    }

    protected override void OnCreate()
    {
        renderer = GameObject.AddComponent<MeshRenderer>();
        renderer.Material = GroundShadow.StillMaterial;
        // Made with the scene's first vehicle, not in a frame of the ride.
        Grow(GroundShadow.Footprint, 0);
        renderer.Enabled = false;
    }

    protected override void OnLateFrame() => Refresh();

    /// <summary>Lays every shadow where its node stands now.</summary>
    public void Refresh()
    {
        for (int i = spots.Count - 1; i >= 0; i--)
            if (spots[i].GameObject.IsDestroyed) spots.RemoveAt(i);
        var patch = GroundShadow.Footprint;
        int per = patch.VertexCount;
        int shown = 0;
        for (int s = 0; s < spots.Count; s++)
            if (spots[s].GameObject.ActiveInHierarchy) shown++;
        if (shown > capacity || mesh == null) Grow(patch, shown);
        var positions = mesh.Positions;
        var source = patch.Positions;
        // The shadows in the scene are packed at the front, so the mesh draws those and nothing more:
        // the nodes of trees kept for reuse stay listed but cost no triangles while they wait.
        int laid = 0;
        for (int s = 0; s < spots.Count; s++)
        {
            if (!spots[s].GameObject.ActiveInHierarchy) continue;
            var world = spots[s].LocalToWorld;
            int first = laid++ * per;
            for (int v = 0; v < per; v++) positions[first + v] = Vector3.Transform(source[v], world);
        }
        mesh.SetUsed(laid * per, laid * (patch.Indices.Length / 3));
        // Only the corners move: the patches' colours and triangles stay as laid out.
        mesh.MarkChanged(MeshParts.Positions);
        renderer.Enabled = laid > 0;
    }

    [MemberNotNull(nameof(mesh))]
    void Grow(Mesh patch, int shown)
    {
        capacity = Math.Max(capacity, Room);
        while (capacity < shown) capacity *= 2;
        int per = patch.VertexCount, tri = patch.Indices.Length;
        var positions = new Vector3[capacity * per];
        var normals = new Vector3[capacity * per];
        var colors = new Color[capacity * per];
        var indices = new int[capacity * tri];
        for (int s = 0; s < capacity; s++)
        {
            Array.Copy(patch.Normals, 0, normals, s * per, per);
            Array.Copy(patch.Colors, 0, colors, s * per, per);
            for (int k = 0; k < tri; k++) indices[s * tri + k] = patch.Indices[k] + s * per;
        }
        if (mesh == null)
        {
            mesh = new Mesh("still_shadows", positions, normals, indices, colors) { Dynamic = true };
            renderer.Mesh = mesh;
        }
        else mesh.SetData(positions, normals, indices, colors);
    }
}
