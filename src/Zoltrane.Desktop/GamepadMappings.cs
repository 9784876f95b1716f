using System.Text;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// A player's own pad mappings: a file in the community format ("GUID,name,a:b0,b:b1,…,platform:Linux,"
/// one pad a line, # for comments) named <see cref="FileName"/> in the game's config folder, handed to
/// raylib once the window is open so a pad it does not know maps its buttons as the player wrote. A
/// missing file says nothing; one that is not a regular file, unreadable, oversized or empty gets one
/// line and the built-in mappings stay.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>The community file for every platform is about 0.6 MB; anything past this is not such a file.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    /// <summary>The name the community file gives this system in a line's "platform:" field.</summary>
    public static string ThisPlatform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : OperatingSystem.IsAndroid() ? "Android" : "Linux";

    /// <summary>Reads the file in <paramref name="configFolder"/> and passes its mappings to <paramref name="apply"/> (raylib's, which answers non-zero when it took them).</summary>
    public static void Load(string configFolder, Log log, Func<string, int> apply)
    {
        string path = Path.Combine(configFolder, FileName);
        string? text = Read(path, log);
        if (text == null) return;
        int all = Count(text);
        if (all == 0)
        {
            log.Warning($"gamepad: {path} holds no mapping lines (GUID,name,button:input,…); the built-in mappings are used");
            return;
        }
        // The community file carries every system's lines; only this one's (and lines naming none) can map a pad here.
        int count = Count(text, ThisPlatform);
        string lines = all == count ? "" : $" (of {all} for every system)";
        if (count == 0)
        {
            log.Warning($"gamepad: {path} holds {all} mappings, none for {ThisPlatform}; the built-in mappings are used");
            return;
        }
        int taken;
        try { taken = apply(text); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            log.Warning($"gamepad: the mappings of {path} could not be handed over ({e.GetType().Name}); the built-in mappings are used");
            return;
        }
        if (taken == 0) log.Warning($"gamepad: {count} mappings read from {path}, but they were refused; the built-in mappings are used");
        else log.Info($"gamepad: {count} mapping{(count == 1 ? "" : "s")} for {ThisPlatform} read from {path}{lines}");
    }

    /// <summary>The file's text, or null: absent (no line), not a regular file, too big, unreadable or not UTF-8 (one line each).</summary>
    public static string? Read(string path, Log log)
    {
        // A missing file says nothing; a dangling link is there and gets its line below.
        if (!Path.Exists(path) && new FileInfo(path).LinkTarget == null) return null;
        // Opened without waiting: a named pipe in its place once hung the start before the home screen.
        if (!RegularFile.TryRead(path, MaxBytes, $"a mapping file (at most {MaxBytes})", out byte[]? bytes, out string? problem))
        {
            log.Warning($"gamepad: {path} is not read: {problem}; the built-in mappings are used");
            return null;
        }
        try
        {
            // A byte-order mark (some editors save one) would otherwise stick to the first line's GUID.
            int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            log.Warning($"gamepad: {path} could not be read ({e.Message}); the built-in mappings are used");
            return null;
        }
    }

    /// <summary>
    /// The mapping lines of a file: not blank, not a comment, a GUID of 32 hex digits, a name and at least
    /// one binding; with <paramref name="platform"/>, only those whose "platform:" field names it or that name none.
    /// </summary>
    public static int Count(string text, string? platform = null)
    {
        int count = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var fields = line.Split(',');
            if (fields.Length < 3 || fields[0].Length != 32 || !IsHex(fields[0]) || !fields[2].Contains(':')) continue;
            if (platform != null && PlatformOf(fields) is string p && p != platform) continue;
            count++;
        }
        return count;
    }

    static string? PlatformOf(string[] fields)
    {
        foreach (var f in fields)
            if (f.StartsWith("platform:", StringComparison.Ordinal)) return f["platform:".Length..].Trim();
        return null;
    }

    static bool IsHex(string s)
    {
        foreach (char c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
