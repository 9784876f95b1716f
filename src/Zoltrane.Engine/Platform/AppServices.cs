namespace Zoltrane.Engine;

/// <summary>Placeholder until the platform layer lands.</summary>
public class AppServices
{
    protected readonly Runtime runtime;
    public AppServices(Runtime runtime, object platform) => this.runtime = runtime;
}
