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
public sealed class Bindings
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

    Runtime runtime;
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

    // ---- remapping ------------------------------------------------------------------------------

    public static bool IsReserved(Key key) => Array.IndexOf(ReservedKeys, key) >= 0;

    /// <summary>Where in a row's keys the player's key sits: the first one that is not reserved (-1 when none, a new one goes last).</summary>
    public static int KeySlot(ActionBinding b)
    {
        for (int i = 0; i < b.Keys.Length; i++)
            if (!IsReserved(b.Keys[i])) return i;
        return -1;
    }

    /// <summary>The key the player changes on a row, or none.</summary>
    public static Key MainKey(ActionBinding b) => KeySlot(b) is int i and >= 0 ? b.Keys[i] : Key.None;

    /// <summary>
    /// A key some menu reads from a row nobody remaps (Enter, the arrows, the panels' letters and digits).
    /// Back acts on every screen, so a key of its that a menu also reads would do both there (Enter on
    /// Back opened the quit dialog at each press of the home screen's big button): Back takes none.
    /// </summary>
    public bool MenuReads(Key key)
    {
        var all = Table.All;
        for (int i = 0; i < all.Count; i++)
            if (!IsRemappable(all[i]) && Array.IndexOf(all[i].Keys, key) >= 0) return true;
        return false;
    }

    /// <summary>
    /// Whether <paramref name="row"/> may hold <paramref name="key"/>: Back no key a menu reads, and Pause
    /// none of the pause menu's own buttons (pressed again there out of habit, R would throw the run away).
    /// </summary>
    public bool MayHold(ActionBinding row, Key key) =>
        row == Back ? !MenuReads(key)
        : row != Pause || (Array.IndexOf(Retry.Keys, key) < 0 && Array.IndexOf(Exit.Keys, key) < 0);

    /// <summary>As <see cref="MenuReads(Key)"/>, for a pad button (South presses the frame, the D-pad moves it).</summary>
    public bool MenuReads(GamepadButton button)
    {
        var all = Table.All;
        for (int i = 0; i < all.Count; i++)
            if (!IsRemappable(all[i]) && Array.IndexOf(all[i].Buttons, button) >= 0) return true;
        return false;
    }

    /// <summary>The button the player changes on a row (its first), or null.</summary>
    public static GamepadButton? MainButton(ActionBinding b) => b.Buttons.Length > 0 ? b.Buttons[0] : null;

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="row"/> in place of its main key. When another
    /// remappable row holds the key, the two trade: that row takes the key <paramref name="row"/> gave up.
    /// Back never takes a key a menu reads, nor Pause a key of the pause menu (<see cref="MayHold"/>): given
    /// one, the row refuses; in a trade Back goes without (it keeps Esc) and Pause refuses. No trade leaves
    /// a row without a key (a row with none would store as nothing, which reads back as damaged).
    /// Stored and applied at once. Returns the row it traded with, or null; false for a key the row may
    /// not take or a row that is not remappable.
    /// </summary>
    public bool AssignKey(ActionBinding row, Key key, out ActionBinding swapped)
    {
        swapped = null;
        if (!IsRemappable(row) || key == Key.None || !Enum.IsDefined(key) || IsReserved(key)) return false;
        if (!MayHold(row, key)) return false;
        int slot = KeySlot(row);
        Key old = slot >= 0 ? row.Keys[slot] : Key.None;
        if (old == key || (old == Key.None && Array.IndexOf(row.Keys, key) >= 0)) return true;
        for (int r = 0; r < Remappable.Count; r++)
        {
            var other = Remappable[r];
            if (other == row || Array.IndexOf(other.Keys, key) < 0) continue;
            if (old != Key.None && Array.IndexOf(other.Keys, old) < 0 && MayHold(other, old)) continue;   // a plain trade
            // Else it loses the key: Back may (it keeps Esc), another row only while it keeps a key of its own.
            if (other != Back && (old != Key.None || other.Keys.Length < 2)) return false;
        }
        var keys = new List<Key>(row.Keys);
        for (int r = 0; r < Remappable.Count; r++)
        {
            var other = Remappable[r];
            int at = Array.IndexOf(other.Keys, key);
            if (at < 0) continue;
            // Its own second key: the two keys of the row change places.
            if (other == row) { keys[at] = old; continue; }
            var theirs = new List<Key>(other.Keys);
            if (old != Key.None && !theirs.Contains(old) && MayHold(other, old)) theirs[at] = old; else theirs.RemoveAt(at);
            other.Set(theirs);
            swapped = other;
        }
        if (slot >= 0 && slot < keys.Count) keys[slot] = key; else keys.Add(key);
        row.Set(keys);
        Changed(row, swapped);
        return true;
    }

    /// <summary>
    /// As <see cref="AssignKey"/>, for the row's main pad button. In a trade that would hand Back a menu's
    /// button, Back goes without while it keeps another; for its last button the trade is refused, so the
    /// pad always has a way back.
    /// </summary>
    public bool AssignButton(ActionBinding row, GamepadButton button, out ActionBinding swapped)
    {
        swapped = null;
        if (!IsRemappable(row) || !Enum.IsDefined(button)) return false;
        if (row == Back && MenuReads(button)) return false;
        var old = MainButton(row);
        if (old == button) return true;
        if (row != Back && Array.IndexOf(Back.Buttons, button) >= 0 && Back.Buttons.Length == 1 && (old == null || MenuReads(old.Value)))
            return false;
        var buttons = new List<GamepadButton>(row.Buttons);
        int slot = 0;
        for (int r = 0; r < Remappable.Count; r++)
        {
            var other = Remappable[r];
            int at = Array.IndexOf(other.Buttons, button);
            if (at < 0) continue;
            if (other == row) { buttons[at] = old ?? button; continue; }
            var theirs = new List<GamepadButton>(other.Buttons);
            if (old is GamepadButton o && !theirs.Contains(o) && !(other == Back && MenuReads(o))) theirs[at] = o; else theirs.RemoveAt(at);
            other.Set(null, theirs);
            swapped = other;
        }
        if (buttons.Count > 0 && old != null) buttons[slot] = button; else buttons.Insert(0, button);
        row.Set(null, buttons);
        Changed(row, swapped);
        return true;
    }

    /// <summary>Every remappable row back to its defaults, stored and applied at once.</summary>
    public void ResetRemappable()
    {
        for (int i = 0; i < Remappable.Count; i++) Remappable[i].Reset();
        if (runtime == null) return;
        for (int i = 0; i < Remappable.Count; i++) Store(runtime.Settings, Remappable[i]);
        ApplyTo(runtime);
        runtime.Log.Info("bindings: the controls are back to their defaults");
    }

    bool IsRemappable(ActionBinding row)
    {
        for (int i = 0; i < Remappable.Count; i++) if (Remappable[i] == row) return true;
        return false;
    }

    void Changed(ActionBinding row, ActionBinding swapped)
    {
        if (runtime == null) return;
        Store(runtime.Settings, row);
        if (swapped != null) Store(runtime.Settings, swapped);
        ApplyTo(runtime);
        runtime.Log.Info($"bindings: {row.Name} is now {Keys(row)} / {Buttons(row)}"
            + (swapped != null ? $"; {swapped.Name} took {Keys(swapped)} / {Buttons(swapped)}" : ""));
    }

    // ---- the store ------------------------------------------------------------------------------

    /// <summary>Remappings are choices the player makes one at a time: each reaches the file at the end of its frame.</summary>
    public static void Describe(SettingsStore store) => store.SaveAtOnce(StorePrefix);

    static void Store(SettingsStore store, ActionBinding b)
    {
        store.SetString(KeyStoreKey(b), Names(b.Keys));
        store.SetString(PadStoreKey(b), Names(b.Buttons));
    }

    static string Names<T>(IReadOnlyList<T> list) where T : struct, Enum
    {
        var parts = new string[list.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = list[i].ToString();
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Reads the stored remapping of every remappable row. A value that is not a list of known names, that
    /// takes a reserved key the row does not hold by default, that gives Back a menu's key or button (or
    /// Pause a key of the pause menu), or
    /// that gives two rows one key or button,
    /// is named in one log line and the row (for a clash, every row) keeps its defaults.
    /// </summary>
    public void Load(SettingsStore store, Log log)
    {
        for (int i = 0; i < Remappable.Count; i++)
        {
            var b = Remappable[i];
            bool back = b == Back;
            if (Read<Key>(store, log, KeyStoreKey(b), k => k != Key.None && (!IsReserved(k) || b.DefaultKeys.Contains(k)) && MayHold(b, k), out var keys))
            {
                // A reserved key a row holds by default stays its own (Esc is always back), whatever the file says.
                for (int d = 0; d < b.DefaultKeys.Count; d++)
                    if (IsReserved(b.DefaultKeys[d]) && !keys.Contains(b.DefaultKeys[d])) keys.Insert(Math.Min(d, keys.Count), b.DefaultKeys[d]);
                b.Set(keys);
            }
            if (Read<GamepadButton>(store, log, PadStoreKey(b), p => !(back && MenuReads(p)), out var buttons))
                b.Set(null, buttons);
        }
        if (Clash(out string what))
        {
            log?.Warning($"bindings: the stored controls give {what}; the default controls are used");
            for (int i = 0; i < Remappable.Count; i++) Remappable[i].Reset();
        }
    }

    static bool Read<T>(SettingsStore store, Log log, string key, Func<T, bool> allowed, out List<T> values) where T : struct, Enum
    {
        values = null;
        if (store == null || !store.HasKey(key)) return false;
        string text = store.GetString(key);
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Length > 4)
        {
            log?.Warning($"bindings: \"{key}\" is not a list of one to four names; the default is used");
            return false;
        }
        values = new List<T>(parts.Length);
        foreach (var p in parts)
        {
            // Enum.TryParse takes numbers too; a stored binding is always a name.
            if (char.IsAsciiLetter(p[0]) && Enum.TryParse<T>(p, ignoreCase: false, out var v) && Enum.IsDefined(v) && allowed(v))
            {
                if (!values.Contains(v)) values.Add(v);
                continue;
            }
            log?.Warning($"bindings: \"{key}\" holds \"{p}\", which is no {(typeof(T) == typeof(Key) ? "key" : "pad button")} it may take; the default is used");
            values = null;
            return false;
        }
        return true;
    }

    bool Clash(out string what)
    {
        for (int i = 0; i < Remappable.Count; i++)
            for (int j = i + 1; j < Remappable.Count; j++)
            {
                var a = Remappable[i]; var b = Remappable[j];
                foreach (var k in a.Keys)
                    if (Array.IndexOf(b.Keys, k) >= 0) { what = $"{a.Name} and {b.Name} the key {k}"; return true; }
                foreach (var p in a.Buttons)
                    if (Array.IndexOf(b.Buttons, p) >= 0) { what = $"{a.Name} and {b.Name} the button {p}"; return true; }
            }
        what = null;
        return false;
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

    /// <summary>The pad buttons of a row, "RB/LB".</summary>
    public static string Buttons(ActionBinding b, string separator = "/")
    {
        var parts = new string[b.Buttons.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = Input.ButtonName(b.Buttons[i]);
        return string.Join(separator, parts);
    }

    /// <summary>The first key of a row, "Esc".</summary>
    public static string First(ActionBinding b) => b.Keys.Length > 0 ? KeyLabel(b.Keys[0]) : "";

    /// <summary>What the pad help line names a row by: its own words, else its first button.</summary>
    public static string Pad(ActionBinding b) => b.PadHelp ?? (b.Buttons.Length > 0 ? Input.ButtonName(b.Buttons[0]) : "");

    /// <summary>"A/D or ←/→": the left and right keys in pairs.</summary>
    public string SteerPairs(string pairSeparator)
    {
        int n = Math.Min(Left.Keys.Length, Right.Keys.Length);
        var parts = new string[n];
        for (int i = 0; i < n; i++) parts[i] = KeyLabel(Left.Keys[i]) + "/" + KeyLabel(Right.Keys[i]);
        return string.Join(pairSeparator, parts);
    }

    /// <summary>The pause menu's two help lines.</summary>
    public string RaceHelp() =>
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

    /// <summary>The pause menu's own keys, under its buttons: "P resume   •   R retry   •   X exit".</summary>
    public string PauseMenuHelp() =>
        First(Pause) + " resume   \u2022   " + First(Retry) + " " + Retry.Help + "   \u2022   " + First(Exit) + " " + Exit.Help;

    /// <summary>The replay viewer's help line, keys then pad: "Space pause   → a frame on   - + slower, faster ...".</summary>
    public string ReplayHelp() =>
        First(ReplayPause) + " pause   " + First(ReplayStep) + " " + ReplayStep.Help + "   " + First(ReplaySlower) + First(ReplayFaster) + " speed   "
        + First(Camera) + " " + Camera.Help + "   " + First(ReplayHud) + " " + ReplayHud.Help + "   " + First(Back) + " " + Back.Help
        + "      Pad: " + Pad(ReplayPause) + " pause   " + Pad(ReplayStep) + " step   " + Pad(ReplaySlower) + " " + Pad(ReplayFaster) + " speed   "
        + Pad(Camera) + " camera   " + Pad(ReplayHud) + " HUD   " + Pad(Back) + " back";

    /// <summary>The tilt keys' reminder on the ride.</summary>
    public string TiltHint() => "Tilt: " + SteerPairs(", ") + " or the stick";

    /// <summary>The home screen's help line.</summary>
    public string HomeHelp() =>
        KeyLabel(MenuLeft.Keys[0]) + " " + KeyLabel(MenuRight.Keys[0]) + " " + MenuLeft.Help
        + "   " + First(Confirm) + " " + Confirm.Help + "   " + First(Share) + " " + Share.Help + "   " + First(Rate) + " " + Rate.Help
        + "   " + First(Back) + " quit";

    /// <summary>A card row's help line: "1–6, or the arrows and Enter   •   Esc back".</summary>
    public string CardsHelp(int cards) =>
        First(Pick[0]) + "\u2013" + First(Pick[Math.Clamp(cards, 1, Pick.Length) - 1]) + ", or the arrows and " + First(Confirm)
        + "   \u2022   " + First(Back) + " " + Back.Help;

    /// <summary>The display panel's help line.</summary>
    public string DisplayHelp() =>
        First(FullScreen) + " " + FullScreen.Help + "   \u2022   " + First(Vsync) + " " + Vsync.Help
        + "   \u2022   " + First(FrameCap) + " " + FrameCap.Help + "   \u2022   " + First(Graphics) + " " + Graphics.Help
        + "   \u2022   " + First(Back) + " " + Back.Help;

    /// <summary>The keys panel's help line.</summary>
    public string KeysPanelHelp() =>
        KeyLabel(PanelUp.Keys[0]) + KeyLabel(PanelDown.Keys[0]) + KeyLabel(PanelLeft.Keys[0]) + KeyLabel(PanelRight.Keys[0]) + " choose"
        + "   \u2022   " + First(Confirm) + " change"
        + "   \u2022   " + First(Back) + " " + Back.Help;

    /// <summary>The capture's line: what it waits for and how to leave it.</summary>
    public string CaptureHelp() => "Press a key or a pad button   \u2022   " + First(Back) + " cancels";

    /// <summary>The missions card's line: "M claim   I stats   (pad Y, RS)".</summary>
    public string MissionsHelp() => First(Claim) + " " + Claim.Help + "   " + First(Stats) + " " + Stats.Help + "   (pad " + Pad(Claim) + ", " + Pad(Stats) + ")";

    /// <summary>The splash screen's hint.</summary>
    public string SkipHelp() => Keys(Go, ", ") + " or a click to skip";
}
