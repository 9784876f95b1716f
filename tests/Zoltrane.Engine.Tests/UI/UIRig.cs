using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.UI;

/// <summary>
/// A headless host with one canvas and a hand-filled input snapshot: set the mouse, fingers and keys,
/// then step. Positions are window pixels.
/// </summary>
sealed class UIRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly InputSnapshot Input = new();
    public readonly GameObject Canvas;

    public UIRig(float width = 1280, float height = 720)
    {
        Input.ScreenSize = new Vector2(width, height);
        Host.InputSource = () => Input;
        Canvas = UIBuilder.Canvas(Host.Runtime, "Canvas");
        Host.Step();
    }

    public Runtime Runtime => Host.Runtime;
    public Log Log => Host.Runtime.Log;

    public void Step(int frames = 1) => Host.Step(frames);

    public void MouseDown(float x, float y)
    {
        Input.MousePosition = new Vector2(x, y);
        Input.MouseLeftDown = true;
        Step();
    }

    public void MouseMove(float x, float y)
    {
        Input.MousePosition = new Vector2(x, y);
        Step();
    }

    public void MouseUp()
    {
        Input.MouseLeftDown = false;
        Step();
    }

    /// <summary>Puts finger <paramref name="id"/> down at, or moves it to, (x, y); takes effect on the next step.</summary>
    public void Finger(int id, float x, float y)
    {
        for (int i = 0; i < Input.Touches.Count; i++)
        {
            if (Input.Touches[i].Id != id) continue;
            Input.Touches[i] = new TouchPoint(id, new Vector2(x, y));
            return;
        }
        Input.Touches.Add(new TouchPoint(id, new Vector2(x, y)));
    }

    public void Lift(int id) => Input.Touches.RemoveAll(t => t.Id == id);

    public void KeyDown(Key key) { Input.KeysDown.Add(key); Step(); }
    public void KeyUp(Key key) { Input.KeysDown.Remove(key); Step(); }

    public List<UIDrawCommand> Draw() => Runtime.UI.BuildDrawList(Input.ScreenSize);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records a button's events as short words, in order.</summary>
sealed class ButtonJournal
{
    public readonly List<string> Events = new();

    public ButtonJournal(Button b, string label = "")
    {
        b.OnPress.Add(() => Events.Add(label + "press"));
        b.OnRelease.Add(() => Events.Add(label + "release"));
        b.OnClick.Add(() => Events.Add(label + "click"));
    }

    public override string ToString() => string.Join(" ", Events);
}
