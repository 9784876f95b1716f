using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Race;

/// <summary>The floating score label: rises at a constant speed for as long as it lives.</summary>
public sealed class ScoreAnimation : Behaviour
{
    public float value;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + value * Time.DeltaTime, p.Z);
    }
}
