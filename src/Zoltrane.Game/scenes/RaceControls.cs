using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Frontend;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

// The on-screen control sets, one per row of the control scheme table. Every control also answers to keys and the pad.
public static partial class RaceScene
{
    /// <summary>
    /// The value each steering arrow eases the bike towards (about half a second per lane at the default
    /// sensitivity). An arrow steers on its press (with the swish) and in every frame it stays held.
    /// </summary>
    public const float ArrowSteer = 0.17f;

    static readonly Color PedalColor = new(1f, 1f, 1f, 0.85f);

    // ---- the tilt the keys (and the pad's stick) stand in for -----------------------------------
    // The input system steers by tilt × frame time × steerSpeed and the bike pushes by that × frame time
    // again, accumulated into the next physics step of h; so at the frame time f a tilt a held long
    // enough slides the bike sideways at a × 4.3e7 × steerSpeed × f × h / P (P = mass × drag). The
    // emulated tilt is reported × (1/60 s) / frame time, which makes that the 60 fps figure at any frame
    // rate up to about 140 fps (the engine caps what it reports there): 23.4 units/s per unit of tilt at the default sensitivity (10, so steerSpeed 17). The keys'
    // tilt ramps up and down at one rate, so a tap of t seconds moves a × 23.4 × t in all (the drag only
    // spreads it out in time): a tap of KeyTapSeconds moves KeyTapLanes of a lane, and a held key slides
    // steadily at that rate, three lanes a second.
    public const float KeyTapSeconds = 0.1f;
    public const float KeyTapLanes = 1f / 3f;
    public const float KeyTiltReferenceFrameTime = 1f / 60f;
    public const float KeyTiltRampSeconds = 0.06f;
    const int DefaultSteerSpeed = 10 + 7;

    /// <summary>Sideways speed per unit of tilt held, at the default sensitivity (units/s).</summary>
    public static float SidewaysSpeedPerTilt =>
        4.3e7f * DefaultSteerSpeed * KeyTiltReferenceFrameTime * BikeCatalog.PhysicsStep / BikeCatalog.SteerResistance;

    /// <summary>The tilt a held tilt key stands for.</summary>
    public static float KeyTilt => RoadTemplates.LaneWidth * KeyTapLanes / KeyTapSeconds / SidewaysSpeedPerTilt;

    static void ConfigureKeyTilt(Runtime rt)
    {
        rt.Input.KeyTiltAmount = KeyTilt;
        rt.Input.TiltRampTime = KeyTiltRampSeconds;
        rt.Input.TiltFrameTimeReference = KeyTiltReferenceFrameTime;
        Bindings.Of(rt).ApplyTo(rt);
    }

    static List<GameObject> BuildControlSets(Runtime rt, GameObject parent, InputSystem input)
    {
        ConfigureKeyTilt(rt);
        var sets = new List<GameObject>();
        var tiltSets = new List<GameObject>();
        foreach (var scheme in ContentTables.Of(rt).ControlSchemes)
        {
            var set = Fill(rt, "ControlSet" + scheme.Number, parent);
            foreach (var c in scheme.Set) Place(rt, set, input, c);
            set.SetActive(false);
            sets.Add(set);
            if (scheme.Steer == SteerMode.Accelerometer) tiltSets.Add(set);
        }
        // Faded, not switched off, while the keys drive: the widgets still answer their keys.
        var fade = parent.AddComponent<TouchControlsFade>();
        foreach (var set in sets) fade.groups.Add(set.AddComponent<UIGroup>());
        BuildTiltHint(rt, parent, tiltSets);
        return sets;
    }

    static void Place(Runtime rt, GameObject set, InputSystem input, ControlPlacement c)
    {
        var anchor = c.Corner == ControlCorner.BottomLeft ? BottomLeft : BottomRight;
        switch (c.Part)
        {
            case ControlPart.Brake: Brake(rt, set, input, anchor, c.Offset); break;
            case ControlPart.Throttle: Throttle(rt, set, input, anchor, c.Offset); break;
            case ControlPart.Wheelie: Wheelie(rt, set, input, anchor, c.Offset); break;
            case ControlPart.Horn: Horn(rt, set, input, anchor, c.Offset); break;
            case ControlPart.Wheel: Wheel(rt, set, input, anchor, c.Offset); break;
            case ControlPart.SteerLeft: Arrow(rt, set, input, anchor, c.Offset, -ArrowSteer, UISprites.ArrowLeft, Bindings.Of(rt).Left); break;
            case ControlPart.SteerRight: Arrow(rt, set, input, anchor, c.Offset, ArrowSteer, UISprites.ArrowRight, Bindings.Of(rt).Right); break;
        }
    }

    /// <summary>The fading touch mark of a control: drawn over it, faint at first, brightening under the finger.</summary>
    static GameObject TouchMark(Runtime rt, GameObject control, float size)
    {
        var mark = Element(rt, "TouchMark", control, Centre, Vector2.Zero, new Vector2(size, size));
        Picture(mark, UISprites.SoftCircle, new Color(1f, 0.85f, 0.4f, 0.4f));
        mark.AddComponent<Icon_animation>();
        return mark;
    }

    static HoldControl Hold(Runtime rt, GameObject set, string name, Sprite sprite, Vector2 anchor, Vector2 offset, Vector2 size,
        ActionBinding binding, Action<bool> onHold, Action? whileHeld = null)
    {
        var go = Element(rt, name, set, anchor, offset, size);
        var image = Picture(go, sprite, PedalColor, raycast: true);
        var mark = TouchMark(rt, go, size.X * 0.9f);
        var button = go.AddComponent<Button>(b =>
        {
            b.TargetImage = image;
            foreach (var k in binding.Keys) b.Keys.Add(k);
            foreach (var p in binding.Buttons) b.GamepadButtons.Add(p);
        });
        ButtonBinding.Follow(button, binding);
        return go.AddComponent<HoldControl>(h => { h.button = button; h.touchMark = mark; h.onHold = onHold; h.whileHeld = whileHeld; });
    }

    static void Throttle(Runtime rt, GameObject set, InputSystem input, Vector2 anchor, Vector2 offset) =>
        Hold(rt, set, "Throttle", UISprites.ThrottlePedal, anchor, offset, new Vector2(150, 200), Bindings.Of(rt).Throttle,
            on => input.Throttle(on)).padAxis = Bindings.Of(rt).Throttle.Axis;

    static void Brake(Runtime rt, GameObject set, InputSystem input, Vector2 anchor, Vector2 offset) =>
        Hold(rt, set, "Brake", UISprites.BrakePedal, anchor, offset, new Vector2(150, 200), Bindings.Of(rt).Brake,
            on => input.Brake(on)).padAxis = Bindings.Of(rt).Brake.Axis;

    static void Horn(Runtime rt, GameObject set, InputSystem input, Vector2 anchor, Vector2 offset) =>
        Hold(rt, set, "Horn", UISprites.HornIcon, anchor, offset, new Vector2(110, 110), Bindings.Of(rt).Horn,
            on => input.Horn(on));

    static void Wheelie(Runtime rt, GameObject set, InputSystem input, Vector2 anchor, Vector2 offset) =>
        Hold(rt, set, "Wheelie", UISprites.WheelieIcon, anchor, offset, new Vector2(120, 120), Bindings.Of(rt).Wheelie,
            on => { if (on) input.StartWheelie(); });

    static void Arrow(Runtime rt, GameObject set, InputSystem input, Vector2 anchor, Vector2 offset, float value, Sprite sprite, ActionBinding binding) =>
        Hold(rt, set, value < 0 ? "SteerLeft" : "SteerRight", sprite, anchor, offset, new Vector2(150, 150), binding,
            on => { if (on) input.Steer(value); else input.SteerUp(); }, () => input.SteerHeld(value));

    static void Wheel(Runtime rt, GameObject set, InputSystem input, Vector2 anchor, Vector2 offset)
    {
        var go = Element(rt, "SteeringWheel", set, anchor, offset, new Vector2(250, 250));
        Picture(go, null, Color.Clear, raycast: true);
        var picture = Fill(rt, "Picture", go);
        Picture(picture, UISprites.SteeringWheel, PedalColor);
        var mark = TouchMark(rt, go, 120);
        var bindings = Bindings.Of(rt);
        go.AddComponent<SteeringWheelControl>(w =>
        {
            w.input = input; w.wheelPicture = picture.Transform; w.touchMark = mark;
            w.leftKeys = bindings.Left; w.rightKeys = bindings.Right;
        });
    }

    /// <summary>
    /// A reminder of the tilt keys for the first seconds of the ride, then out of the rider's way: one
    /// for the three tilt sets, outside their fade, as it is the keyboard rider who needs it.
    /// </summary>
    static void BuildTiltHint(Runtime rt, GameObject parent, List<GameObject> tiltSets)
    {
        var holder = Fill(rt, "TiltHint", parent);
        var hint = Element(rt, "Hint", holder, Bottom, new Vector2(0, -20), new Vector2(360, 44));
        Picture(hint, UISprites.Pill, Shade);
        var text = Label(rt, "Text", hint, Bindings.Of(rt).TiltHint(), Centre, Vector2.Zero, new Vector2(340, 34), SmallSize, InkDim);
        BindingText.Follow(text, b => b.TiltHint());
        hint.SetActive(false);
        holder.AddComponent<TiltHint>(h => { h.content = hint; h.tiltSets.AddRange(tiltSets); h.lifeTime = 8f; });
    }
}
