using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>
/// Leans the rider back on the seat as a wheelie lifts the bike's nose, a share of the pitch more than
/// the bike's own: seen from behind, the rider lying back and the helmet dropping below the raised front
/// wheel tell a wheelie from a rider sitting up. Leaves the rider alone once the ride has stopped (the
/// crash throws him from where he is).
/// </summary>
public sealed class WheelieRiderLean : Behaviour
{
    public Transform? rider;
    /// <summary>The visual body the wheelie pitches.</summary>
    public Transform? body;
    /// <summary>The rider leans back by this share of the body's nose-up pitch.</summary>
    public float share = 0.35f;

    PlayerController? controller;
    Quaternion rest;

    /// <summary>The lean applied last, degrees back.</summary>
    public float Lean { get; private set; }

    protected override void OnStart()
    {
        controller = GetComponent<PlayerController>();
        if (rider != null) rest = rider.LocalRotation;
    }

    protected override void OnLateFrame()
    {
        if (rider == null || body == null || controller == null || !controller.Enabled) return;
        float lean = share * NoseUp(body.LocalRotation);
        if (MathF.Abs(lean - Lean) < 0.01f) return;
        Lean = lean;
        rider.LocalRotation = rest * Rotations.Euler(-lean, 0f, 0f);
    }

    /// <summary>How far <paramref name="rotation"/> lifts the forward axis above level, degrees; 0 for a nose down.</summary>
    public static float NoseUp(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        float level = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        return MathF.Max(0f, MathF.Atan2(f.Y, level) * Rotations.Rad2Deg);
    }
}
