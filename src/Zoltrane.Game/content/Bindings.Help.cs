using Zoltrane.Engine;

namespace Zoltrane.Game.Content;

// Help lines, written from the rows so they follow a remap.
public sealed partial class Bindings
{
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
        + "   " + First(Replay) + " replays   " + First(Back) + " quit";

    /// <summary>The stats page's help line: "Esc back".</summary>
    public string StatsHelp() => First(Back) + " " + Back.Help;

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
