using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Content;

/// <summary>
/// Every action of the game with its default keys and pad buttons: the ride's controls, the menus and
/// the panels' own keys. The controls, the menus and the help lines all read their keys from here;
/// the README's controls table is checked against the defaults. Each runtime has a table of its own
/// (<see cref="Of"/>), built from the defaults and the remapping its settings hold, so a remap in one
/// game never reaches another running in the same process; <see cref="Defaults"/> is a table nobody remaps.
/// </summary>
public sealed partial class Bindings
{
    /// <summary>What the player may remap on the keys panel, in its order.</summary>
    public IReadOnlyList<ActionBinding> Remappable { get; }

    /// <summary>
    /// Keys a capture never takes: Esc cancels the capture and always goes back (so no remap can lock
    /// the player out of the menus), F11 always turns full screen over. Where a row holds one of them by
    /// default (Back holds Esc) it keeps it, and its next key is the one the player changes.
    /// </summary>
    public static readonly Key[] ReservedKeys = { Key.Escape, Key.F11 };

    /// <summary>The store's keys of a row's remapping: "Bind_Throttle_Key" and "Bind_Throttle_Pad", lists of names ("W Up").</summary>
    public const string StorePrefix = "Bind_";
    public static string KeyStoreKey(ActionBinding b) => StorePrefix + b.Name + "_Key";
    public static string PadStoreKey(ActionBinding b) => StorePrefix + b.Name + "_Pad";

    static readonly ConditionalWeakTable<Runtime, Bindings> perRuntime = new();

    /// <summary>The rows as they came: what the README shows and what a reset goes back to.</summary>
    public static Bindings Defaults { get; } = new();

    /// <summary>The runtime's own table: made on first use from the defaults and the runtime's stored remapping, then handed to the engine.</summary>
    public static Bindings Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (perRuntime.TryGetValue(rt, out var b)) return b;
        b = new Bindings();
        perRuntime.AddOrUpdate(rt, b);
        b.runtime = rt;
        b.Load(rt.Settings, rt.Log);
        b.ApplyTo(rt);
        return b;
    }

    // None for the defaults, which no runtime reads.
    Runtime? runtime;
    public BindingTable Table { get; } = new();

    // ---- the ride -------------------------------------------------------------------------------
    public readonly ActionBinding Throttle, Brake;
    /// <summary>Tilts left on the tilt schemes, steers left on the wheel and the arrows.</summary>
    public readonly ActionBinding Left, Right;
    public readonly ActionBinding Wheelie, Horn, Camera, Pause;

    // ---- every scene ----------------------------------------------------------------------------
    /// <summary>The device back key: its release closes a panel, resumes, leaves the results.</summary>
    public readonly ActionBinding Back;
    public readonly ActionBinding FullScreen;

    // ---- menus and panels -----------------------------------------------------------------------
    /// <summary>The framed button of a panel, and a dialog's default answer.</summary>
    public readonly ActionBinding Confirm;
    /// <summary>The home screen's big button and a highlighted card; skips the splash too.</summary>
    public readonly ActionBinding Go;
    public readonly ActionBinding MenuLeft, MenuRight, MenuUp, MenuDown;
    /// <summary>What moves a panel's frame (its focus ring): the arrows only, so letters stay the panel's own keys.</summary>
    public readonly ActionBinding PanelLeft, PanelRight, PanelUp, PanelDown;
    public readonly ActionBinding Retry, Exit, Yes, No, ControlsPanel, SettingsPanel, PauseOnLeave, TouchControls, Vsync, FrameCap, Graphics;
    /// <summary>The home screen's share and rate buttons: the screen has no frame to move, so they have keys and buttons of their own.</summary>
    public readonly ActionBinding Share, Rate;
    /// <summary>The home screen's missions card: claim every ready reward, and open the stats page.</summary>
    public readonly ActionBinding Claim, Stats;

    /// <summary>The results' and the home screen's way into a replay; then the replay's own controls.</summary>
    /// <summary>The viewer's camera is the ride's Camera row: the same action, and it follows a remap.</summary>
    public readonly ActionBinding Replay, ReplayPause, ReplayStep, ReplaySlower, ReplayFaster, ReplayHud;

    /// <summary>The keys that pick the n-th card of a row (schemes, modes, tracks): 1 to 9.</summary>
    public readonly ActionBinding[] Pick = new ActionBinding[9];

    public Bindings()
    {
        var t = Table;
        Throttle = t.Add("Throttle", "throttle", new[] { Key.W, Key.Up }, new[] { GamepadButton.RightShoulder }, GamepadAxis.RightTrigger, "RT");
        Brake = t.Add("Brake", "brake", new[] { Key.S, Key.Down }, new[] { GamepadButton.LeftShoulder }, GamepadAxis.LeftTrigger, "LT");
        Left = t.Add("Left", "steer or tilt", new[] { Key.A, Key.Left }, new[] { GamepadButton.DpadLeft }, GamepadAxis.LeftX, "left stick");
        Right = t.Add("Right", "steer or tilt", new[] { Key.D, Key.Right }, new[] { GamepadButton.DpadRight }, GamepadAxis.LeftX, "left stick");
        Wheelie = t.Add("Wheelie", "wheelie", new[] { Key.Space }, new[] { GamepadButton.South });
        Horn = t.Add("Horn", "horn", new[] { Key.H }, new[] { GamepadButton.North });
        Camera = t.Add("Camera", "camera", new[] { Key.C }, new[] { GamepadButton.West });
        Pause = t.Add("Pause", "pause", new[] { Key.P }, new[] { GamepadButton.Start });

        Back = t.Add("Back", "back", new[] { Key.Escape, Key.Backspace }, new[] { GamepadButton.East, GamepadButton.Select });
        FullScreen = t.Add("FullScreen", "full screen", new[] { Key.F11 }, null);

        Confirm = t.Add("Confirm", "go on", new[] { Key.Enter }, new[] { GamepadButton.South });
        Go = t.Add("Go", "go on", new[] { Key.Enter, Key.Space }, new[] { GamepadButton.South });
        MenuLeft = t.Add("MenuLeft", "browse", new[] { Key.Left, Key.A }, new[] { GamepadButton.DpadLeft });
        MenuRight = t.Add("MenuRight", "browse", new[] { Key.Right, Key.D }, new[] { GamepadButton.DpadRight });
        MenuUp = t.Add("MenuUp", "up", new[] { Key.Up, Key.W }, new[] { GamepadButton.DpadUp });
        MenuDown = t.Add("MenuDown", "down", new[] { Key.Down, Key.S }, new[] { GamepadButton.DpadDown });
        PanelLeft = t.Add("PanelLeft", "left", new[] { Key.Left }, new[] { GamepadButton.DpadLeft });
        PanelRight = t.Add("PanelRight", "right", new[] { Key.Right }, new[] { GamepadButton.DpadRight });
        PanelUp = t.Add("PanelUp", "up", new[] { Key.Up }, new[] { GamepadButton.DpadUp });
        PanelDown = t.Add("PanelDown", "down", new[] { Key.Down }, new[] { GamepadButton.DpadDown });
        Retry = t.Add("Retry", "retry", new[] { Key.R }, null);
        Exit = t.Add("Exit", "exit", new[] { Key.X }, null);
        Yes = t.Add("Yes", "yes", new[] { Key.Y }, null);
        No = t.Add("No", "no", new[] { Key.N }, null);
        ControlsPanel = t.Add("ControlsPanel", "controls", new[] { Key.C }, null);
        SettingsPanel = t.Add("SettingsPanel", "settings", new[] { Key.S }, null);
        PauseOnLeave = t.Add("PauseOnLeave", "pause when the window is left", new[] { Key.F }, null);
        TouchControls = t.Add("TouchControls", "show touch controls", new[] { Key.T }, null);
        Vsync = t.Add("Vsync", "vsync", new[] { Key.V }, null);
        FrameCap = t.Add("FrameCap", "frame cap", new[] { Key.L }, null);
        Graphics = t.Add("Graphics", "graphics", new[] { Key.G }, null);
        Share = t.Add("Share", "share", new[] { Key.E }, new[] { GamepadButton.LeftShoulder });
        Rate = t.Add("Rate", "rate", new[] { Key.U }, new[] { GamepadButton.RightShoulder });
        Claim = t.Add("Claim", "claim", new[] { Key.M }, new[] { GamepadButton.North });
        // The right stick's click: X is the ride's camera, and a button Back may take in a trade.
        Stats = t.Add("Stats", "stats", new[] { Key.I }, new[] { GamepadButton.RightStick });
        Replay = t.Add("Replay", "replay", new[] { Key.V }, null);
        ReplayPause = t.Add("ReplayPause", "pause", new[] { Key.Space }, new[] { GamepadButton.South });
        ReplayStep = t.Add("ReplayStep", "a frame on", new[] { Key.Right }, new[] { GamepadButton.DpadRight });
        ReplaySlower = t.Add("ReplaySlower", "slower", new[] { Key.Down }, new[] { GamepadButton.LeftShoulder });
        ReplayFaster = t.Add("ReplayFaster", "faster", new[] { Key.Up }, new[] { GamepadButton.RightShoulder });
        // Keys and buttons some menu reads already, so the viewer takes nothing more from what Back may hold.
        ReplayHud = t.Add("ReplayHud", "HUD", new[] { Key.Tab }, new[] { GamepadButton.North });
        for (int i = 0; i < Pick.Length; i++)
            Pick[i] = t.Add("Pick" + (i + 1), "pick", new[] { Key.Digit1 + i }, null);

        Remappable = new[] { Throttle, Brake, Left, Right, Wheelie, Horn, Camera, Pause, Back };
    }

    /// <summary>Counts every change of any row: what labels and buttons built from the rows compare to follow a remap.</summary>
    public int Version
    {
        get
        {
            int v = 0;
            var all = Table.All;
            for (int i = 0; i < all.Count; i++) v += all[i].Version;
            return v;
        }
    }

    /// <summary>The key that picks card <paramref name="index"/> (from 0), or none past the ninth.</summary>
    public Key PickKey(int index) =>
        (uint)index < (uint)Pick.Length && Pick[index].Keys.Length > 0 ? Pick[index].Keys[0] : Key.None;

    /// <summary>Hands the engine the keys it reads itself: the tilt keys, the back key, full screen, the focus ring.</summary>
    public void ApplyTo(Runtime rt)
    {
        rt.Input.TiltKeysLeft = Left.Keys;
        rt.Input.TiltKeysRight = Right.Keys;
        rt.Input.BackKeys = Back.Keys;
        rt.Input.BackButtons = Back.Buttons;
        if (rt.App != null) rt.App.FullScreenKeys = FullScreen.Keys;
        // The frame of a panel is pressed by one key and one button: the first of the confirm row's.
        if (Confirm.Keys.Length > 0) rt.UI.FocusPressKey = Confirm.Keys[0];
        if (Confirm.Buttons.Length > 0) rt.UI.FocusPressButton = Confirm.Buttons[0];
        rt.UI.FocusLeft = PanelLeft;
        rt.UI.FocusRight = PanelRight;
        rt.UI.FocusUp = PanelUp;
        rt.UI.FocusDown = PanelDown;
    }
}
