using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>Placeholder until the physics layer lands: owns the Jitter2 world, bodies, colliders, triggers and ray casts.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Runtime runtime;
    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;
    internal void Step(float dt) { }
    public void Dispose() { }
}
