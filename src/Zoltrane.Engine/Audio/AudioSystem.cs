namespace Zoltrane.Engine;

/// <summary>Placeholder until the audio layer lands.</summary>
public sealed class AudioSystem : IDisposable
{
    readonly Runtime runtime;
    internal AudioSystem(Runtime runtime, IAudioBackend backend) => this.runtime = runtime;
    internal void Update(float unscaledDt) { }
    public void Dispose() { }
}

public interface IAudioBackend { }
