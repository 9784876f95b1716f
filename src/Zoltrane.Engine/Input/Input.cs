using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>Placeholder until the input layer lands.</summary>
public sealed class Input
{
    readonly Runtime runtime;
    internal Input(Runtime runtime) => this.runtime = runtime;
    internal void BeginFrame(InputSnapshot snapshot, float unscaledDt) { }
}

