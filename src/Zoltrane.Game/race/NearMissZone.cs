using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Race;

/// <summary>
/// Shows where "close" begins round a vehicle: a thin line along the outer edge of its near-miss zone
/// (the <see cref="ScoreTrigger"/>'s box) on the side the bike is, while the bike comes up alongside,
/// within <see cref="previewAhead"/> of the zone and <see cref="previewWidth"/> outside its edge; while
/// the bike's box is inside the zone (and for <see cref="afterglow"/> seconds after) the mark widens into
/// a lit band over the whole close gap, from the vehicle's side to that edge. One mark each side, on the
/// road, so a vehicle carries two objects more, not four. When the zone pays, it tells the ride's <see cref="ComboMeter"/>
/// on which side of the screen the vehicle went by.
/// </summary>
public sealed class NearMissZone : Behaviour
{
    public enum Glow { Off, Near, Inside }

    public ScoreTrigger? trigger;
    /// <summary>The zone's box (on the trigger's object).</summary>
    public BoxCollider? zone;
    /// <summary>The marks on the road, one at each side of the zone (at its own -x and +x), unit boxes sized here.</summary>
    public MeshRenderer? leftMark, rightMark;
    public Material? nearMaterial, insideMaterial;
    /// <summary>The air between the vehicle's side and the zone's edge, and the width of the edge line.</summary>
    public float closeGap = 1.1f, lineWidth = 0.28f;
    /// <summary>How far ahead of the zone (its length along the road) the faint line shows.</summary>
    public float previewAhead = 22f;
    /// <summary>How far outside the zone's side the bike may be for the faint line to show.</summary>
    public float previewWidth = 2.5f;
    public float afterglow = 0.3f;

    CollisionController? rider;
    BoxCollider? riderBox;
    ComboMeter? meter;
    bool paid;
    float lit;
    Glow leftShown = (Glow)(-1), rightShown = (Glow)(-1);

    /// <summary>What shows this frame.</summary>
    public Glow State { get; private set; }
    /// <summary>The world side (-1 toward -x, 1 toward +x) of the zone the bike is on; 0 when nothing shows.</summary>
    public int Side { get; private set; }
    /// <summary>True in frames where the bike's box overlaps the zone's.</summary>
    public bool Inside { get; private set; }

    protected override void OnStart()
    {
        rider = Find<CollisionController>();
        riderBox = rider?.GetComponent<BoxCollider>();
        meter = Find<ComboMeter>();
        paid = trigger != null && trigger.entered;
        Show(Glow.Off, 0);
    }

    // The zone pays in the physics steps, before the ticks: told here, the meter has the side when it reads the step late in the frame.
    protected override void OnFrame()
    {
        if (paid || trigger == null || zone == null || !trigger.entered) return;
        paid = true;
        if (meter != null && !meter.IsDestroyed && riderBox != null)
            meter.Passed(ScreenSide(Runtime, riderBox.WorldBounds.Center, zone.WorldBounds.Center));
    }

    protected override void OnLateFrame()
    {
        if (trigger == null || zone == null) return;
        if (rider == null || rider.IsDestroyed) { rider = Find<CollisionController>(); riderBox = rider?.GetComponent<BoxCollider>(); }
        if (riderBox == null) { Show(Glow.Off, 0); return; }
        var z = zone.WorldBounds;
        var b = riderBox.WorldBounds;
        Inside = z.Intersects(b);
        int side = b.Center.X < z.Center.X ? -1 : 1;
        lit = Inside ? afterglow : MathF.Max(0f, lit - Time.DeltaTime);
        float gapX = MathF.Abs(b.Center.X - z.Center.X) - z.Extents.X - b.Extents.X;
        float gapZ = MathF.Abs(b.Center.Z - z.Center.Z) - z.Extents.Z - b.Extents.Z;
        bool near = gapX < previewWidth && gapZ < previewAhead && rider is { dead_call: false };
        Show(Inside || lit > 0f ? Glow.Inside : near ? Glow.Near : Glow.Off, side);
    }

    void Show(Glow state, int side)
    {
        State = state;
        Side = state == Glow.Off ? 0 : side;
        if (zone == null) return;
        // Which mark is on the bike's side depends on which way the vehicle faces.
        bool leftIsMinusX = zone.Transform.Right.X >= 0f;
        bool left = (Side < 0) == leftIsMinusX;
        Mark(zone, leftMark, -1f, left ? state : Glow.Off, ref leftShown);
        Mark(zone, rightMark, 1f, left ? Glow.Off : state, ref rightShown);
    }

    void Mark(BoxCollider zone, MeshRenderer? mark, float localSide, Glow state, ref Glow shown)
    {
        if (mark == null || state == shown) return;
        shown = state;
        mark.Enabled = state != Glow.Off;
        if (state == Glow.Off) return;
        float edge = zone.Size.X / 2f, reach = zone.Size.Z;
        var t = mark.Transform;
        if (state == Glow.Inside)
        {
            t.LocalPosition = new Vector3(localSide * (edge - closeGap / 2f), 0.04f, zone.Center.Z);
            t.LocalScale = new Vector3(closeGap, 0.03f, reach);
            mark.Material = insideMaterial;
        }
        else
        {
            t.LocalPosition = new Vector3(localSide * edge, 0.05f, zone.Center.Z);
            t.LocalScale = new Vector3(lineWidth, 0.04f, reach);
            mark.Material = nearMaterial;
        }
    }

    /// <summary>The side of the screen (-1 left, 1 right) a point is on, seen from <paramref name="from"/> along the rendering camera's right.</summary>
    public static int ScreenSide(Runtime rt, Vector3 from, Vector3 point)
    {
        var camera = Camera.FindRendering(rt);
        var right = camera != null ? camera.Transform.Right : Vector3.UnitX;
        return Vector3.Dot(point - from, right) < 0f ? -1 : 1;
    }
}
