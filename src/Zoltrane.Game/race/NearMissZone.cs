using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Race;

/// <summary>
/// Shows where "close" begins round a vehicle: a thin line along the outer edge of its near-miss zone
/// (the <see cref="ScoreTrigger"/>'s box) on the side the bike is. It shows faintly while the bike comes
/// up alongside, within <see cref="previewAhead"/> of the zone and <see cref="previewWidth"/> outside its
/// edge, and lights up, with a glowing sheet above it, while the bike's box is inside the zone (and for
/// <see cref="afterglow"/> seconds after). When the zone pays, it tells the ride's <see cref="ComboMeter"/>
/// on which side of the screen the vehicle went by.
/// </summary>
public sealed class NearMissZone : Behaviour
{
    public enum Glow { Off, Near, Inside }

    public ScoreTrigger trigger;
    /// <summary>The zone's box (on the trigger's object).</summary>
    public BoxCollider zone;
    /// <summary>The edge marks, one at each side of the zone: a line on the road and a sheet over it.</summary>
    public MeshRenderer leftLine, rightLine, leftSheet, rightSheet;
    public Material nearMaterial, insideMaterial, sheetMaterial;
    /// <summary>How far ahead of the zone (its length along the road) the faint line shows.</summary>
    public float previewAhead = 22f;
    /// <summary>How far outside the zone's side the bike may be for the faint line to show.</summary>
    public float previewWidth = 2.5f;
    public float afterglow = 0.3f;

    CollisionController rider;
    BoxCollider riderBox;
    ComboMeter meter;
    bool paid;
    float lit;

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
        bool near = gapX < previewWidth && gapZ < previewAhead && !rider.dead_call;
        Show(Inside || lit > 0f ? Glow.Inside : near ? Glow.Near : Glow.Off, side);
    }

    void Show(Glow state, int side)
    {
        State = state;
        Side = state == Glow.Off ? 0 : side;
        // The marks are the zone's children: which one is on the bike's side depends on which way the vehicle faces.
        bool leftIsMinusX = leftLine == null || leftLine.Transform.Position.X <= (rightLine?.Transform.Position.X ?? 0f);
        var (line, other, sheet, otherSheet) = (Side < 0) == leftIsMinusX
            ? (leftLine, rightLine, leftSheet, rightSheet)
            : (rightLine, leftLine, rightSheet, leftSheet);
        if (other != null) other.Enabled = false;
        if (otherSheet != null) otherSheet.Enabled = false;
        if (line != null)
        {
            line.Enabled = state != Glow.Off;
            line.Material = state == Glow.Inside ? insideMaterial : nearMaterial;
        }
        if (sheet != null)
        {
            sheet.Enabled = state == Glow.Inside;
            sheet.Material = sheetMaterial;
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
