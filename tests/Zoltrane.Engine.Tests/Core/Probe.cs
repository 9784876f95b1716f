/*
 * Turns lifecycle hooks into "label.hook" strings that tests compare in order. The label is read
 * when a hook runs, so changing it affects later entries only.
 */
namespace Zoltrane.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Label = "p";
    public Action<Probe>? OnFrameAction;
    public bool ThrowOnFrame;

    void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnPhysicsStep() => Note("physics");
    /// <summary>
    /// The entry is written before the throw, so a failing frame still shows in the journal;
    /// OnFrameAction is then skipped.
    /// </summary>
    protected internal override void OnFrame()
    {
        Note("frame");
        if (ThrowOnFrame) throw new InvalidOperationException("boom");
        OnFrameAction?.Invoke(this);
    }
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisabled() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroy");
}
