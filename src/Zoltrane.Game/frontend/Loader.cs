using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The loading spinner. It turns a fixed 20° per frame, not per second: the spinner has always spun
/// faster at higher frame rates, and it only shows while a scene loads.
/// </summary>
public sealed class Loader : Behaviour
{
    protected override void OnFrame() => Transform.Rotate(Vector3.UnitZ, 20f);
}
