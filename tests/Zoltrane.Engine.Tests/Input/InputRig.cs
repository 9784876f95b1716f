using Zoltrane.Headless;
using EngineInput = Zoltrane.Engine.Input;

namespace Zoltrane.Engine.Tests.Input;

/// <summary>A headless host driven by a script; <see cref="In"/> is the input of the last frame stepped.</summary>
sealed class InputRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Script = new();

    public InputRig(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Script.AttachTo(Host);
    }

    public EngineInput In => Host.Runtime.Input;
    public Log Log => Host.Runtime.Log;

    public EngineInput Step(int frames = 1)
    {
        Host.Step(frames);
        return In;
    }

    public void Dispose() => Host.Dispose();
}
