using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// What Medium and High add to the plain bike: the chain, the rear brake, the tank's cap, marks on the
/// tyres that show them turning and a light belly under the engine that shows in a wheelie; at High the
/// chain's links, the fork's seals and brake hose, the exhaust's tip, a hugger and the plate's number.
/// </summary>
internal sealed partial class BikeBuilder
{
    static readonly Color Alloy = Color.Hex("#9aa0a8");
    static readonly Color Reflector = Color.Hex("#b3120c");
    static readonly Color Lettering = Color.Hex("#9b9ea3");

    // Exhaust tips the styles leave: where the gas comes out, and the pipe's radius there.
    readonly List<(Vector3 At, float Radius)> tips = new();

    /// <summary>Notes an exhaust's open end (its outlet points backwards along -z).</summary>
    void Tip(Vector3 at, float radius) => tips.Add((at, radius));

    /// <summary>The outlet of the first exhaust, for the smoke; the tail's end when none was noted.</summary>
    Vector3 ExhaustOutlet => tips.Count > 0 ? tips[0].At : new Vector3(0.15f, 0.4f, -0.1f);

    void Details()
    {
        if (!Mid) return;
        Chain();
        RearBrake();
        Belly();
        if (!Fine) return;
        ForkSeals();
        foreach (var (at, radius) in tips)
        {
            // A rolled lip and the dark bore inside it, so the outlet reads as a hole from behind.
            chassis.AddTorus(at, radius * 0.92f, radius * 0.14f, Axis.Z, Chrome, Seg(10), 4);
            chassis.AddCylinder(at + new Vector3(0, 0, 0.004f), radius * 0.8f, 0.012f, Axis.Z, Black, Seg(10));
        }
        // The rear hugger over the tyre, ahead of the mudguard.
        ModelKit.Arc(chassis, rearAxle, r + 0.018f, 5f, 70f, 4, d.RearTyre * 0.9f, 0.008f, Black);
        // Number plate's characters and a reflector under it.
        var plateAt = new Vector3(0, d.Family == 1 ? 0.52f : 0.53f, d.Family == 1 ? -0.194f : -0.224f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
        for (int i = 0; i < 5; i++)
            ModelKit.Box(chassis, plateAt + Vector3.Transform(new Vector3(-0.056f + i * 0.028f, 0f, -0.005f), tilt), new Vector3(0.016f, 0.05f, 0.004f), tilt, Black);
        ModelKit.Box(chassis, plateAt + Vector3.Transform(new Vector3(0f, -0.085f, -0.004f), tilt), new Vector3(0.06f, 0.022f, 0.01f), tilt, Reflector);
    }

    /// <summary>The filler cap on top of the tank and, at High, rubber knee pads on its flanks.</summary>
    void TankParts(ReadOnlySpan<Section> tank)
    {
        if (!Mid) return;
        float z = tank[1].Z + (tank[2].Z - tank[1].Z) * 0.4f;
        var top = ModelKit.At(tank, z);
        chassis.AddCylinder(new Vector3(0, top.Top + 0.002f, z), 0.034f, 0.012f, Axis.Y, Chrome, Seg(10));
        if (!Fine) return;
        chassis.AddCylinder(new Vector3(0, top.Top + 0.01f, z), 0.02f, 0.006f, Axis.Y, DarkMetal, Seg(8));
        float kz = tank[1].Z + 0.04f;
        var flank = ModelKit.At(tank, kz);
        float y = flank.MidY + flank.HalfHeight * 0.15f;
        float x = ModelKit.SurfaceHalfWidth(flank, y) + 0.004f;
        for (int side = -1; side <= 1; side += 2)
            ModelKit.TaperedBox(chassis, new Vector3(side * x, y - 0.045f, kz), new Vector3(side * x, y + 0.045f, kz + 0.01f), Vector3.UnitZ, 0.11f, 0.01f, 0.09f, 0.01f, Rubber);
    }

    /// <summary>The chain on the left from the gearbox sprocket to the rear one, with links at High.</summary>
    void Chain()
    {
        float x = -(d.RearTyre * 0.31f + 0.034f + 0.03f);
        float rearR = r * 0.34f;
        var rear = new Vector3(x, r, 0f);
        var front = new Vector3(x, swingPivot.Y - 0.015f, swingPivot.Z + 0.05f);
        const float FrontR = 0.05f;
        chassis.AddCylinder(front, FrontR, 0.012f, Axis.X, DarkMetal, Seg(10));
        // A cover over the front sprocket.
        chassis.AddBox(front + new Vector3(-0.012f, 0.01f, 0.01f), new Vector3(0.012f, 0.13f, 0.14f), Black);
        for (int run = -1; run <= 1; run += 2)
        {
            var a = rear + new Vector3(0, run * rearR, 0);
            var b = front + new Vector3(0, run * FrontR, 0);
            ModelKit.TaperedBox(chassis, a, b, Vector3.UnitX, 0.014f, 0.012f, 0.014f, 0.012f, DarkMetal);
            if (!Fine) continue;
            float length = Vector3.Distance(a, b);
            int links = (int)(length / 0.032f);
            for (int i = 0; i < links; i += 2)
            {
                var at = Vector3.Lerp(a, b, (i + 0.5f) / links);
                chassis.AddBox(at + new Vector3(-0.008f, 0, 0), new Vector3(0.004f, 0.016f, 0.02f), Chrome);
            }
        }
    }

    /// <summary>The caliper on the rear disc (right), its torque arm along the swingarm.</summary>
    void RearBrake()
    {
        float x = d.RearTyre * 0.31f + 0.034f + 0.03f + 0.014f;
        var caliper = rearAxle + new Vector3(x, r * 0.3f, r * 0.28f);
        chassis.AddBox(caliper, new Vector3(0.026f, 0.07f, 0.06f), d.Family == 3 ? Color.Hex("#c8102e") : DarkMetal);
        ModelKit.TaperedBox(chassis, caliper, rearAxle + new Vector3(x, 0.03f, 0.34f), Vector3.UnitY, 0.022f, 0.012f, 0.018f, 0.012f, Black);
        if (Fine) ModelKit.Tube(chassis, caliper + new Vector3(0, 0.035f, 0), new Vector3(x, 0.62f, 0.3f), 0.006f, Black, 4);
    }

    /// <summary>
    /// A light belly under the engine: from behind and above it is hidden, but a wheelie turns it towards
    /// the camera, so the pitch reads as the bike showing its underside, not the rider growing taller.
    /// </summary>
    void Belly()
    {
        var colour = d.Family == 1 ? Alloy : d.Main;
        float front = d.Family == 1 ? 0.96f : wb - 0.44f;
        // On the faired bikes it closes the gap up to the fairing's lower edge, so it reads as part of it.
        float deep = d.Family == 1 ? 0.05f : 0.1f, up = d.Family == 1 ? 0f : 0.025f;
        ModelKit.TaperedBox(chassis, new Vector3(0, 0.225f + up, 0.62f), new Vector3(0, 0.215f + up, front), Vector3.UnitX, 0.16f, deep, 0.22f, deep + 0.01f, colour);
        // Its underside in a lighter shade, with a dark oil drain that marks it out as the bottom.
        float bottom = 0.22f + up - deep * 0.5f;
        chassis.AddBox(new Vector3(0, bottom - 0.002f, 0.8f), new Vector3(0.14f, 0.006f, 0.22f), ModelKit.Shade(colour, 1.25f));
        chassis.AddCylinder(new Vector3(0, bottom - 0.006f, 0.76f), 0.018f, 0.008f, Axis.Y, Black, Seg(8));
    }

    /// <summary>Dust seals where each fork leg's slider meets its tube, and the front brake hose.</summary>
    void ForkSeals()
    {
        float span = (headTop - frontAxle).Length();
        float legX = d.Family == 1 ? 0.085f : 0.095f;
        float radius = d.Family > 1 ? 0.026f : 0.036f;
        for (int side = -1; side <= 1; side += 2)
        {
            var at = frontAxle + new Vector3(side * legX, 0, 0) + rakeUp * (span * 0.42f + (d.Family > 1 ? 0.04f : 0f));
            var saved = chassis.Transform;
            chassis.Transform = Matrix4x4.CreateFromQuaternion(ModelKit.FromUp(rakeUp)) * Matrix4x4.CreateTranslation(at) * saved;
            chassis.AddTorus(Vector3.Zero, radius, 0.008f, Axis.Y, Black, Seg(10), 4);
            chassis.Transform = saved;
        }
        float discX = d.FrontTyre * 0.31f + 0.034f;
        var caliper = frontAxle + new Vector3(-discX - 0.01f, r * 0.36f, -r * 0.36f);
        ModelKit.Tube(chassis, caliper + new Vector3(0, 0.045f, 0), headTop - rakeUp * 0.17f + new Vector3(-0.05f, 0, -0.02f), 0.006f, Black, 4);
    }

    /// <summary>Light marks on each sidewall, far enough apart that the turning wheel shows them going round.</summary>
    void TyreMarks(MeshBuilder w, float width, float profile)
    {
        if (!Mid) return;
        float markR = r * (1f - profile * 0.5f);
        int marks = Fine ? 3 : 2;
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < marks; i++)
            {
                float a = MathF.Tau * i / marks + 0.4f;
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
                var at = new Vector3(side * (width * 0.5f + 0.001f), MathF.Cos(a) * markR, MathF.Sin(a) * markR);
                ModelKit.Box(w, at, new Vector3(0.004f, r * profile * 0.32f, r * 0.42f), rot, Lettering);
            }
    }
}
