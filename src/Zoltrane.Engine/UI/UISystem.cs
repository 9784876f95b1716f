namespace Zoltrane.Engine;

/// <summary>Placeholder until the UI layer lands.</summary>
public sealed class UISystem
{
    readonly Runtime runtime;
    internal UISystem(Runtime runtime) => this.runtime = runtime;
    internal void ProcessEvents() { }
}
