using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Animation;

/// <summary>A rider object with an arm and a hand under it, in a headless host at 60 frames per second.</summary>
public sealed class AnimationRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly GameObject Rider;
    public readonly GameObject Arm;
    public readonly GameObject Hand;

    public AnimationRig()
    {
        Host.Runtime.Log.Output = TextWriter.Null;
        Rider = Host.Runtime.CreateObject("Rider");
        Arm = Host.Runtime.CreateObject("Arm", Rider.Transform);
        Hand = Host.Runtime.CreateObject("Hand", Arm.Transform);
    }

    public Log Log => Host.Runtime.Log;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    /// <summary>A clip that moves the rider from the origin to (10, 0, 0) over one second: x reads as ten times the clip time.</summary>
    public static AnimationClip Slide(string name = "Slide", WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name, 1f) { WrapMode = wrap }.Move("", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));

    /// <summary>A clip that holds the rider at one position and roll for as long as it plays.</summary>
    public static AnimationClip Hold(string name, float x, float rollDegrees) =>
        new AnimationClip(name, 1f) { WrapMode = WrapMode.Loop }
            .Move("", (0f, new Vector3(x, 0, 0)))
            .Rotate("", (0f, new Vector3(0, 0, rollDegrees)));

    public static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>The roll about z in degrees, signed, for rotations that only roll.</summary>
    public static float Roll(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X) * Rotations.Rad2Deg;
    }
}
