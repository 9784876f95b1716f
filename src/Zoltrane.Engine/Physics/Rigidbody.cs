using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>Placeholder until the physics layer lands.</summary>
public sealed class Rigidbody : Component
{
}
