using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Content;

/// <summary>
/// Every action of the game with its default keys and pad buttons: the ride's controls, the menus and
/// the panels' own keys. The controls, the menus and the help lines all read their keys from here;
/// the README's controls table is checked against it. Each row keeps its defaults beside the keys in
/// use, so a binding can be changed while the game runs (<see cref="ActionBinding.Set"/>).
/// </summary>
public static class Bindings
{
    public static readonly BindingTable Table = new();

    // ---- the ride -------------------------------------------------------------------------------
    public static readonly ActionBinding Throttle = Table.Add("Throttle", "throttle", new[] { Key.W, Key.Up },
        new[] { GamepadButton.RightShoulder }, GamepadAxis.RightTrigger, "RT");
    public static readonly ActionBinding Brake = Table.Add("Brake", "brake", new[] { Key.S, Key.Down },
        new[] { GamepadButton.LeftShoulder }, GamepadAxis.LeftTrigger, "LT");
    /// <summary>Tilts left on the tilt schemes, steers left on the wheel and the arrows.</summary>
    public static readonly ActionBinding Left = Table.Add("Left", "steer or tilt", new[] { Key.A, Key.Left },
        new[] { GamepadButton.DpadLeft }, GamepadAxis.LeftX, "left stick");
    public static readonly ActionBinding Right = Table.Add("Right", "steer or tilt", new[] { Key.D, Key.Right },
        new[] { GamepadButton.DpadRight }, GamepadAxis.LeftX, "left stick");
    public static readonly ActionBinding Wheelie = Table.Add("Wheelie", "wheelie", new[] { Key.Space }, new[] { GamepadButton.South });
    public static readonly ActionBinding Horn = Table.Add("Horn", "horn", new[] { Key.H }, new[] { GamepadButton.North });
    public static readonly ActionBinding Camera = Table.Add("Camera", "camera", new[] { Key.C }, new[] { GamepadButton.West });
    public static readonly ActionBinding Pause = Table.Add("Pause", "pause", new[] { Key.P }, new[] { GamepadButton.Start });

    // ---- every scene ----------------------------------------------------------------------------
    /// <summary>The device back key: its release closes a panel, resumes, leaves the results.</summary>
    public static readonly ActionBinding Back = Table.Add("Back", "back", new[] { Key.Escape, Key.Backspace },
        new[] { GamepadButton.East, GamepadButton.Select });
    public static readonly ActionBinding FullScreen = Table.Add("FullScreen", "full screen", new[] { Key.F11 }, null);

    // ---- menus and panels -----------------------------------------------------------------------
    /// <summary>The framed button of a panel, and a dialog's default answer.</summary>
    public static readonly ActionBinding Confirm = Table.Add("Confirm", "go on", new[] { Key.Enter }, new[] { GamepadButton.South });
    /// <summary>The home screen's big button and a highlighted card; skips the splash too.</summary>
    public static readonly ActionBinding Go = Table.Add("Go", "go on", new[] { Key.Enter, Key.Space }, new[] { GamepadButton.South });
    public static readonly ActionBinding MenuLeft = Table.Add("MenuLeft", "browse", new[] { Key.Left, Key.A }, new[] { GamepadButton.DpadLeft });
    public static readonly ActionBinding MenuRight = Table.Add("MenuRight", "browse", new[] { Key.Right, Key.D }, new[] { GamepadButton.DpadRight });
    public static readonly ActionBinding MenuUp = Table.Add("MenuUp", "up", new[] { Key.Up, Key.W }, new[] { GamepadButton.DpadUp });
    public static readonly ActionBinding MenuDown = Table.Add("MenuDown", "down", new[] { Key.Down, Key.S }, new[] { GamepadButton.DpadDown });
    /// <summary>What moves a panel's frame (its focus ring): the arrows only, so letters stay the panel's own keys.</summary>
    public static readonly ActionBinding PanelLeft = Table.Add("PanelLeft", "left", new[] { Key.Left }, new[] { GamepadButton.DpadLeft });
    public static readonly ActionBinding PanelRight = Table.Add("PanelRight", "right", new[] { Key.Right }, new[] { GamepadButton.DpadRight });
    public static readonly ActionBinding PanelUp = Table.Add("PanelUp", "up", new[] { Key.Up }, new[] { GamepadButton.DpadUp });
    public static readonly ActionBinding PanelDown = Table.Add("PanelDown", "down", new[] { Key.Down }, new[] { GamepadButton.DpadDown });
    public static readonly ActionBinding Retry = Table.Add("Retry", "retry", new[] { Key.R }, null);
    public static readonly ActionBinding Exit = Table.Add("Exit", "exit", new[] { Key.X }, null);
    public static readonly ActionBinding Yes = Table.Add("Yes", "yes", new[] { Key.Y }, null);
    public static readonly ActionBinding No = Table.Add("No", "no", new[] { Key.N }, null);
    public static readonly ActionBinding ControlsPanel = Table.Add("ControlsPanel", "controls", new[] { Key.C }, null);
    public static readonly ActionBinding SettingsPanel = Table.Add("SettingsPanel", "settings", new[] { Key.S }, null);
    public static readonly ActionBinding PauseOnLeave = Table.Add("PauseOnLeave", "pause when the window is left", new[] { Key.F }, null);
    public static readonly ActionBinding TouchControls = Table.Add("TouchControls", "show touch controls", new[] { Key.T }, null);
    public static readonly ActionBinding Vsync = Table.Add("Vsync", "vsync", new[] { Key.V }, null);
    public static readonly ActionBinding FrameCap = Table.Add("FrameCap", "frame cap", new[] { Key.L }, null);
    public static readonly ActionBinding Graphics = Table.Add("Graphics", "graphics", new[] { Key.G }, null);

    /// <summary>The keys that pick the n-th card of a row (schemes, modes, tracks): 1 to 9.</summary>
    public static readonly ActionBinding[] Pick = BuildPicks();

    static ActionBinding[] BuildPicks()
    {
        var picks = new ActionBinding[9];
        for (int i = 0; i < picks.Length; i++)
            picks[i] = Table.Add("Pick" + (i + 1), "pick", new[] { Key.Digit1 + i }, null);
        return picks;
    }

    /// <summary>The key that picks card <paramref name="index"/> (from 0), or none past the ninth.</summary>
    public static Key PickKey(int index) =>
        (uint)index < (uint)Pick.Length && Pick[index].Keys.Length > 0 ? Pick[index].Keys[0] : Key.None;

    /// <summary>Hands the engine the keys it reads itself: the tilt keys, the back key, full screen, the focus ring.</summary>
    public static void ApplyTo(Runtime rt)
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

    // ---- help lines, written from the rows ------------------------------------------------------

    /// <summary>A key as a help line shows it: arrows as arrows, the rest by their short names.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        _ => Input.KeyName(key),
    };

    /// <summary>The keys of a row, "W/↑".</summary>
    public static string Keys(ActionBinding b, string separator = "/") => BindingTable.KeyText(b, separator, KeyLabel);

    /// <summary>The first key of a row, "Esc".</summary>
    public static string First(ActionBinding b) => b.Keys.Length > 0 ? KeyLabel(b.Keys[0]) : "";

    /// <summary>What the pad help line names a row by: its own words, else its first button.</summary>
    public static string Pad(ActionBinding b) => b.PadHelp ?? (b.Buttons.Length > 0 ? Input.ButtonName(b.Buttons[0]) : "");

    /// <summary>"A/D or ←/→": the left and right keys in pairs.</summary>
    public static string SteerPairs(string pairSeparator)
    {
        int n = Math.Min(Left.Keys.Length, Right.Keys.Length);
        var parts = new string[n];
        for (int i = 0; i < n; i++) parts[i] = KeyLabel(Left.Keys[i]) + "/" + KeyLabel(Right.Keys[i]);
        return string.Join(pairSeparator, parts);
    }

    /// <summary>The pause menu's two help lines.</summary>
    public static string RaceHelp() =>
        "Keys: " + SteerPairs(" or ") + " " + Left.Help
        + "   " + Keys(Throttle) + " " + Throttle.Help
        + "   " + Keys(Brake) + " " + Brake.Help
        + "   " + Keys(Wheelie) + " " + Wheelie.Help
        + "   " + Keys(Horn) + " " + Horn.Help
        + "   " + Keys(Camera) + " " + Camera.Help
        + "   " + First(Back) + " " + Back.Help
        + "   " + Keys(FullScreen) + " " + FullScreen.Help + "\n"
        + "Pad: " + Pad(Left) + " steer"
        + "   " + Pad(Throttle) + " " + Throttle.Help
        + "   " + Pad(Brake) + " " + Brake.Help
        + "   " + Pad(Wheelie) + " " + Wheelie.Help
        + "   " + Pad(Horn) + " " + Horn.Help
        + "   " + Pad(Camera) + " " + Camera.Help
        + "   " + Pad(Pause) + " " + Pause.Help
        + "   " + Pad(Back) + " " + Back.Help
        + "   D-pad arrows";

    /// <summary>The tilt keys' reminder on the ride.</summary>
    public static string TiltHint() => "Tilt: " + SteerPairs(", ") + " or the stick";

    /// <summary>The home screen's help line.</summary>
    public static string HomeHelp() =>
        KeyLabel(MenuLeft.Keys[0]) + " " + KeyLabel(MenuRight.Keys[0]) + " " + MenuLeft.Help
        + "   " + First(Confirm) + " " + Confirm.Help + "   " + First(Back) + " quit";

    /// <summary>A card row's help line: "1–6, or the arrows and Enter   •   Esc back".</summary>
    public static string CardsHelp(int cards) =>
        First(Pick[0]) + "\u2013" + First(Pick[Math.Clamp(cards, 1, Pick.Length) - 1]) + ", or the arrows and " + First(Confirm)
        + "   \u2022   " + First(Back) + " " + Back.Help;

    /// <summary>The display panel's help line.</summary>
    public static string DisplayHelp() =>
        First(FullScreen) + " " + FullScreen.Help + "   \u2022   " + First(Vsync) + " " + Vsync.Help
        + "   \u2022   " + First(FrameCap) + " " + FrameCap.Help + "   \u2022   " + First(Graphics) + " " + Graphics.Help
        + "   \u2022   " + First(Back) + " " + Back.Help;

    /// <summary>The splash screen's hint.</summary>
    public static string SkipHelp() => Keys(Go, ", ") + " or a click to skip";
}
