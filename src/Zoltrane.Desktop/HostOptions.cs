namespace Zoltrane.Desktop;

/// <summary>
/// The desktop app's few command-line switches, for diagnostics and the smoke test:
/// <c>--frames N</c> quits after N frames, <c>--screenshot PATH</c> saves the last frame as a PNG,
/// <c>--size WxH</c> opens the window at that size, <c>--scene gallery[:VIEW]</c> opens the art gallery instead of the game,
/// <c>--press KEY@FRAME,...</c> holds keys down at given frames (to walk the menus from a script),
/// <c>--diagnostics CHECK,...</c> runs platform checks (advert views, the share sheet, the crash-reporting tester).
/// </summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>--size was given: the run opens at it instead of the size kept from the last run, and keeps no size.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>0: run until the window closes.</summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>Diagnostics: each race ends this many seconds into the ride (0: never).</summary>
    public float EndRunAfter { get; private set; }
    /// <summary>Diagnostics: the bike holds this measured speed from the gate on (0: ride as usual).</summary>
    public float HoldSpeed { get; private set; }
    /// <summary>
    /// Diagnostics: the frame time handed to the game every frame, whatever the clock measured (0: the
    /// measured one), so a scripted run rides the same on a loaded machine as on a quiet one.
    /// </summary>
    public float FrameTime { get; private set; }
    /// <summary>The shortest and longest frame <see cref="FrameTime"/> takes: from 1000 frames a second down to 10.</summary>
    public const float FrameTimeMin = 0.001f, FrameTimeMax = 0.1f;
    /// <summary>Diagnostics: a scene to open instead of the game ("gallery" or "gallery:VIEW"); null for the game.</summary>
    public string? Scene { get; private set; }
    /// <summary>Diagnostics: keys pressed by script, each held from its frame (counted from 0) for <see cref="PressFrames"/> frames.</summary>
    public List<(long Frame, Zoltrane.Engine.Key Key)> Presses { get; } = new();
    public const int PressFrames = 3;
    /// <summary>Diagnostics: the platform checks asked for, as given (comma lists; the game checks the names).</summary>
    public List<string> Diagnostics { get; } = new();
    /// <summary>Problems met while reading the switches; any one of them stops the app with the usage line.</summary>
    public List<string> Problems { get; } = new();
    /// <summary>--help: print the switches and end.</summary>
    public bool Help { get; private set; }
    /// <summary>--version: print the version and end.</summary>
    public bool Version { get; private set; }
    /// <summary>--seed N: the random seed of this run (null: a fresh one from the clock).</summary>
    public int? Seed { get; private set; }
    /// <summary>--replay FILE: open the window on that replay.</summary>
    public string? ReplayPath { get; private set; }
    /// <summary>--verify-replay FILE: re-run that replay without a window and say whether it comes out as recorded.</summary>
    public string? VerifyReplayPath { get; private set; }
    /// <summary>--install-desktop-entry COMMAND: install the desktop entry (running COMMAND) and its icons for this user, and end.</summary>
    public string? DesktopEntryCommand { get; private set; }

    public const string Usage = "usage: Zoltrane.Desktop [--frames N] [--screenshot PATH] [--size WxH] [--end-run-after SECONDS] [--hold-speed SPEED] [--frame-time SECONDS] [--scene gallery[:VIEW]] [--press KEY@FRAME,...] [--diagnostics CHECK,...] [--seed N] [--replay FILE] [--verify-replay FILE] [--install-desktop-entry COMMAND] [--help] [--version]";

    /// <summary>What --help prints under the usage line.</summary>
    public static readonly (string Switch, string Effect)[] Switches =
    {
        ("--frames N", "quit cleanly after N frames (N a whole number, 1 or more)"),
        ("--screenshot PATH", "save the last frame of a --frames run as a PNG (folders are made); exit status 1 when it could not be written"),
        ("--size WxH", "open the window at W x H pixels (320x240 to 7680x4320) for this run, instead of the size kept from the last run (1280x720 at first)"),
        ("--end-run-after SECONDS", "end every race that many seconds into the ride, to look at the results"),
        ("--hold-speed SPEED", "the bike rides at this speed (20 to 400, as the speedometer shows it) whatever the throttle, to look at the ride at a speed"),
        ("--frame-time SECONDS", "hand the game this frame time every frame (0.001 to 0.1; 0.016666667 is 60 a second) instead of the measured one, so a scripted run rides the same however fast the machine draws"),
        ("--scene gallery[:VIEW]", "open the art gallery instead of the game; VIEW picks a camera preset"),
        ("--press KEY@FRAME,...", "hold each named key (Enter, Escape, Right, Digit2, S, C ...) for 3 frames from the given frame"),
        ("--diagnostics CHECK,...", "run platform checks: rewarded, interstitial, banner, app-open, inspector, share, crash-tester"),
        ("--seed N", "ride with this random seed (a whole number) instead of a fresh one, so a scripted run repeats its traffic"),
        ("--replay FILE", "open the window on that replay (a .zrp file; the game keeps its runs in $XDG_STATE_HOME/zoltrane/replays); Esc ends; the player's settings are not read"),
        ("--verify-replay FILE", "re-run that replay without a window as fast as it goes and print \"replay ok: score S, distance D, crash frame F\" (exit 0) or what differs (exit 1); exit 2 for a file that cannot be used"),
        ("--install-desktop-entry COMMAND", "install zoltrane.desktop (running COMMAND, an absolute path or a name on the PATH; ./play --install passes the installed launcher) and its icons under the user's XDG data folder, and end"),
        ("--help", "print this and end"),
        ("--version", "print the version and end"),
    };

    public static string HelpText()
    {
        var sb = new System.Text.StringBuilder(Usage).Append('\n');
        int width = Switches.Max(s => s.Switch.Length) + 2;
        foreach (var (name, effect) in Switches) sb.Append("  ").Append(name.PadRight(width)).Append(effect).Append('\n');
        sb.Append("Exit status: 0 done, 1 a requested screenshot was not written, 2 bad switches or no display, 3 the game is already running.\n");
        sb.Append("With --verify-replay: 0 the replay comes out as recorded, 1 it differs, 2 the file cannot be used.\n");
        return sb.ToString();
    }

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (a)
            {
                case "--frames":
                    if (int.TryParse(value, out int n) && n > 0) o.Frames = n;
                    else o.Problems.Add($"--frames wants a positive whole number, not \"{value}\"");
                    i++;
                    break;
                case "--screenshot":
                    if (!string.IsNullOrWhiteSpace(value)) o.ScreenshotPath = Path.GetFullPath(value);
                    else o.Problems.Add("--screenshot wants a file path");
                    i++;
                    break;
                case "--size":
                    if (TryParseSize(value, out int w, out int h)) { o.Width = w; o.Height = h; o.SizeGiven = true; }
                    else o.Problems.Add($"--size wants WIDTHxHEIGHT between 320x240 and 7680x4320, not \"{value}\"");
                    i++;
                    break;
                case "--end-run-after":
                    if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) && float.IsFinite(s) && s > 0) o.EndRunAfter = s;
                    // Infinity parses as a number, and a run that never ends is not what the switch is for.
                    else o.Problems.Add($"--end-run-after wants a finite, positive number of seconds, not \"{value}\"");
                    i++;
                    break;
                case "--hold-speed":
                    if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float held) && held is >= 20f and <= 400f) o.HoldSpeed = held;
                    else o.Problems.Add($"--hold-speed wants a speed from 20 to 400, not \"{value}\"");
                    i++;
                    break;
                case "--frame-time":
                    if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float step) && step is >= FrameTimeMin and <= FrameTimeMax) o.FrameTime = step;
                    else o.Problems.Add($"--frame-time wants seconds from {FrameTimeMin.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {FrameTimeMax.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not \"{value}\"");
                    i++;
                    break;
                case "--scene":
                    if (!string.IsNullOrWhiteSpace(value)) o.Scene = value;
                    else o.Problems.Add("--scene wants a scene name");
                    i++;
                    break;
                case "--press":
                    if (!o.ParsePresses(value)) o.Problems.Add($"--press wants KEY@FRAME[,KEY@FRAME...] (keys as Enter, Escape, Right, Digit2), not \"{value}\"");
                    i++;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--seed":
                    if (int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int seed)) o.Seed = seed;
                    else o.Problems.Add($"--seed wants a whole number, not \"{value}\"");
                    i++;
                    break;
                case "--replay":
                    if (IsValue(value)) o.ReplayPath = value;
                    else o.Problems.Add("--replay wants a replay file");
                    i++;
                    break;
                case "--verify-replay":
                    if (IsValue(value)) o.VerifyReplayPath = value;
                    else o.Problems.Add("--verify-replay wants a replay file");
                    i++;
                    break;
                case "--install-desktop-entry":
                    if (IsValue(value)) o.DesktopEntryCommand = value;
                    else o.Problems.Add("--install-desktop-entry wants the command the entry runs, an absolute path or a name on the PATH (./play --install passes the installed launcher)");
                    i++;
                    break;
                case "--diagnostics":
                    if (!string.IsNullOrWhiteSpace(value)) o.Diagnostics.Add(value);
                    else o.Problems.Add("--diagnostics wants a list of checks, such as rewarded,banner");
                    i++;
                    break;
                default:
                    o.Problems.Add($"unknown switch \"{a}\"");
                    break;
            }
        }
        return o;
    }

    bool ParsePresses(string? s)
    {
        if (string.IsNullOrWhiteSpace(s)) return false;
        var found = new List<(long, Zoltrane.Engine.Key)>();
        foreach (var item in s.Split(','))
        {
            var parts = item.Trim().Split('@');
            // Keys by name only: a number would be taken as a raw key code.
            if (parts.Length != 2 || parts[0].Length == 0 || !char.IsLetter(parts[0][0])
                || !Enum.TryParse(parts[0], ignoreCase: true, out Zoltrane.Engine.Key key) || key == Zoltrane.Engine.Key.None || !Enum.IsDefined(key)
                || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame))
                return false;
            found.Add((frame, key));
        }
        Presses.AddRange(found);
        return true;
    }

    /// <summary>
    /// Adds the scripted keys held in frame <paramref name="frame"/> to what the devices reported. A
    /// scripted run keeps the focus: its keys do not come from the window's keyboard, so another window
    /// taking the focus of a shared display must neither drop them nor pause the ride under them.
    /// </summary>
    public void ApplyPresses(Zoltrane.Engine.InputSnapshot snapshot, long frame)
    {
        if (Presses.Count > 0) snapshot.Focused = true;
        foreach (var (at, key) in Presses)
            if (frame >= at && frame < at + PressFrames) snapshot.KeysDown.Add(key);
    }

    /// <summary>A switch's file or command: something, and not the next switch (which is what a missing one reads).</summary>
    static bool IsValue([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? value) =>
        !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--", StringComparison.Ordinal);

    static bool TryParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s == null) return false;
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h)
            && w >= 320 && h >= 240 && w <= 7680 && h <= 4320;
    }
}
