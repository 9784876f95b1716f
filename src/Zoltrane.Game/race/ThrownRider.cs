using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Race;

/// <summary>
/// The rider's body through its fall (<see cref="RiderThrow"/>): the mesh measured once at the crash, so
/// the tumbling figure is kept out of the vehicles and above the road, and placed each frame from the plan.
/// </summary>
sealed class ThrownRider
{
    /// <summary>Rough size of the curled-up rider, for keeping the throw out of the vehicles.</summary>
    const float Radius = 0.55f;
    const float GroundSkin = 0.02f;

    readonly Transform rider;
    readonly Quaternion pose;
    readonly Vector3 centre;      // the mesh's centre in the rider's own frame, scaled to the world
    readonly Vector3[] hull;      // extreme points of the mesh, same frame, for keeping it above the road
    readonly Vector3 start;
    RiderThrow fall;

    ThrownRider(Transform rider, Mesh mesh)
    {
        this.rider = rider;
        float scale = rider.LossyScale.X;
        centre = mesh.Bounds.Center * scale;
        hull = Hull(mesh, scale);
        pose = rider.Rotation;
        start = rider.Position + Vector3.Transform(centre, pose);
    }

    /// <summary>The rider as it is at the crash; null when it has no mesh to measure.</summary>
    public static ThrownRider? Measure(Transform rider)
    {
        var mesh = rider.GetComponent<MeshRenderer>()?.Mesh;
        return mesh == null || mesh.VertexCount == 0 ? null : new ThrownRider(rider, mesh);
    }

    public RiderThrow Fall => fall;

    /// <summary>Plans the fall: <paramref name="forward"/> along the road, to <paramref name="side"/> where the vehicles allow it.</summary>
    public void Throw(float forward, int side, int turns, float roll, float yaw, Bounds[] obstacles)
    {
        float ground = LyingHeight(RiderThrow.Plan(start, Vector3.UnitZ, forward, 0f, 0f, turns, roll, yaw));
        var plan = RiderThrow.Choose(start, forward, side, ground, obstacles, Radius, Scenery.RailX, turns, roll, yaw);
        // The lying height depends a little on which way the rider ends up facing.
        fall = RiderThrow.Plan(start, plan.Direction, plan.Forward, plan.Up, LyingHeight(plan), turns, roll, yaw);
    }

    /// <summary>Height of the rider's centre above the road when it lies in the throw's final pose.</summary>
    float LyingHeight(in RiderThrow plan) => GroundSkin - Lowest(plan.TurnAt(float.MaxValue) * pose);

    /// <summary>The lowest of the hull points below the centre, turned by <paramref name="turned"/>.</summary>
    float Lowest(Quaternion turned)
    {
        float low = float.MaxValue;
        for (int i = 0; i < hull.Length; i++)
            low = MathF.Min(low, Vector3.Transform(hull[i] - centre, turned).Y);
        return low;
    }

    /// <summary>The mesh's farthest points in 26 directions: enough to keep a tumbling figure out of the road.</summary>
    static Vector3[] Hull(Mesh mesh, float scale)
    {
        var dirs = new List<Vector3>();
        for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
        for (int z = -1; z <= 1; z++)
            if (x != 0 || y != 0 || z != 0) dirs.Add(Vector3.Normalize(new Vector3(x, y, z)));
        var hull = new Vector3[dirs.Count];
        var positions = mesh.Positions;
        for (int d = 0; d < dirs.Count; d++)
        {
            float best = float.MinValue;
            foreach (var p in positions)
            {
                float s = Vector3.Dot(p, dirs[d]);
                if (s > best) { best = s; hull[d] = p * scale; }
            }
        }
        return hull;
    }

    /// <param name="t">Seconds since the crash.</param>
    public void Place(float t)
    {
        var turned = fall.TurnAt(t) * pose;
        var c = fall.PositionAt(t);
        c.Y = MathF.Max(c.Y, GroundSkin - Lowest(turned));
        rider.Rotation = turned;
        rider.Position = c - Vector3.Transform(centre, turned);
    }
}
