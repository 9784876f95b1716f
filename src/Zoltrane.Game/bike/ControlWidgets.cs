using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Bike;

/// <summary>
/// A held on-screen control (throttle, brake, horn, a steering arrow, the wheelie): press and release
/// reach the input system, and its touch mark fades in where it was touched. Steering arrows steer
/// every frame while held, so holding one keeps easing the bike towards the arrow's value.
/// </summary>
public sealed class HoldControl : Behaviour
{
    /// <summary>The control's button (its object's own unless set).</summary>
    public Button? button;
    public GameObject? touchMark;
    public Action<bool>? onHold;
    public Action? whileHeld;
    /// <summary>A pad trigger that works the control too (throttle and brake pedals).</summary>
    public GamepadAxis? padAxis;
    public float padThreshold = 0.3f;
    bool held;
    bool heldByPad;

    protected override void OnCreate()
    {
        var b = button ??= GetComponent<Button>();
        if (b == null) return;
        b.OnPress.Add(() => Press(b.PressPosition));
        b.OnRelease.Add(() => Release(b.PressPosition));
    }

    void Press(Vector2 position)
    {
        held = true;
        if (GameObject.Alive(touchMark)) InputSystem.Instance?.icon_image_on(touchMark, position);
        onHold?.Invoke(true);
    }

    void Release(Vector2 position)
    {
        if (!held) return;
        held = false;
        // When the scene is torn down with the control held, its mark may already be gone.
        if (GameObject.Alive(touchMark)) InputSystem.Instance?.icon_image_off(touchMark);
        onHold?.Invoke(false);
    }

    Vector2 ScreenCentre() => GetComponent<UIRect>()?.ScreenRect.Center ?? Vector2.Zero;

    protected override void OnDisabled()
    {
        // A control set swapped out mid-press lets go, so nothing stays held.
        if (held) Release(Vector2.Zero);
    }

    protected override void OnFrame()
    {
        if (padAxis is GamepadAxis axis)
        {
            bool pressed = Input.GetGamepadAxis(axis) > padThreshold;
            if (pressed && !held) { heldByPad = true; Press(ScreenCentre()); }
            else if (!pressed && held && heldByPad) { heldByPad = false; Release(Vector2.Zero); }
        }
        if (held) whileHeld?.Invoke();
    }
}

/// <summary>
/// The on-screen steering wheel: touch down records the start point, dragging steers towards the side of
/// the start point the finger is on, release straightens up. The wheel picture turns with the drag.
/// Keys (and the pad) drive it like a finger dragged from the wheel's centre.
/// </summary>
public sealed class SteeringWheelControl : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public InputSystem? input;
    public Transform? wheelPicture;
    public GameObject? touchMark;
    /// <summary>The rows whose keys turn it (the runtime's own Left and Right unless set); read every frame, so a remap applies at once.</summary>
    public ActionBinding? leftKeys, rightKeys;
    public float keyDragPixels = 80f;
    public float maxTurn = 110f;

    Vector2 start;
    bool fingerDown;
    bool dragged;
    bool keyDown;

    InputSystem? System => input ?? InputSystem.Instance;

    public void OnPointerDown(PointerEvent e)
    {
        fingerDown = true;
        dragged = false;
        start = e.Position;
        System?.Steer_analog_start(e.Position);
        if (GameObject.Alive(touchMark)) System?.icon_image_on(touchMark, e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!fingerDown) return;
        // The first drag of a touch swishes; the rest of the same drag steers on quietly.
        if (dragged) System?.SteerAnalogHeld(e.Position);
        else { dragged = true; System?.Steer_analog(e.Position); }
        Turn(e.Position.X - start.X);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!fingerDown) return;
        fingerDown = false;
        System?.SteerUp();
        if (GameObject.Alive(touchMark)) System?.icon_image_off(touchMark);
        Turn(0f);
    }

    void Turn(float dx)
    {
        if (wheelPicture == null || wheelPicture.GameObject.IsDestroyed) return;
        float angle = Math.Clamp(dx / keyDragPixels * 45f, -maxTurn, maxTurn);
        // A positive turn is counter-clockwise on screen; a drag to the right turns the wheel clockwise.
        wheelPicture.LocalRotation = Rotations.Euler(0f, 0f, -angle);
    }


    protected override void OnCreate()
    {
        leftKeys ??= Bindings.Of(Runtime).Left;
        rightKeys ??= Bindings.Of(Runtime).Right;
    }

    protected override void OnFrame()
    {
        if (fingerDown || leftKeys == null || rightKeys == null) return;
        float stick = Input.GetGamepadAxis(GamepadAxis.LeftX);
        int dir = (rightKeys.AnyKey(Input) ? 1 : 0) - (leftKeys.AnyKey(Input) ? 1 : 0);
        if (dir == 0 && MathF.Abs(stick) > 0.3f) dir = MathF.Sign(stick);
        var centre = new Vector2(640f, 600f);
        if (dir != 0)
        {
            var at = centre + new Vector2(dir * keyDragPixels, 0f);
            if (!keyDown)
            {
                keyDown = true;
                System?.Steer_analog_start(centre);
                System?.Steer_analog(at);
            }
            else System?.SteerAnalogHeld(at);
            Turn(dir * keyDragPixels);
        }
        else if (keyDown)
        {
            keyDown = false;
            System?.SteerUp();
            Turn(0f);
        }
    }

    protected override void OnDisabled()
    {
        if (fingerDown || keyDown) System?.SteerUp();
        fingerDown = keyDown = false;
        Turn(0f);
    }
}
