using System.Text;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// A player's own pad mappings: a file in the community format ("GUID,name,a:b0,b:b1,…,platform:Linux,"
/// one pad a line, # for comments) named <see cref="FileName"/> in the game's config folder, handed to
/// raylib once the window is open so a pad it does not know maps its buttons as the player wrote. A
/// missing file says nothing; an unreadable, oversized or empty one gets one line and the built-in
/// mappings stay.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>The community file for every platform is about 0.6 MB; anything past this is not such a file.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    /// <summary>Reads the file in <paramref name="configFolder"/> and passes its mappings to <paramref name="apply"/> (raylib's, which answers non-zero when it took them).</summary>
    public static void Load(string configFolder, Log log, Func<string, int> apply)
    {
        string path = Path.Combine(configFolder, FileName);
        string? text = Read(path, log);
        if (text == null) return;
        int count = Count(text);
        if (count == 0)
        {
            log.Warning($"gamepad: {path} holds no mapping lines (GUID,name,button:input,…); the built-in mappings are used");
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
        else log.Info($"gamepad: {count} mapping{(count == 1 ? "" : "s")} read from {path}");
    }

    /// <summary>The file's text, or null: absent (no line), a folder, too big, unreadable or not UTF-8 (one line each).</summary>
    public static string? Read(string path, Log log)
    {
        try
        {
            if (Directory.Exists(path))
            {
                log.Warning($"gamepad: {path} is a folder, not a mapping file; the built-in mappings are used");
                return null;
            }
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes)
            {
                log.Warning($"gamepad: {path} is {info.Length} bytes, more than a mapping file's {MaxBytes}; it is not read");
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // A pipe or a device reports no length: read no more than the limit allows.
            var buffer = new byte[MaxBytes + 1];
            int n = 0;
            for (int got; n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0;) n += got;
            if (n > MaxBytes)
            {
                log.Warning($"gamepad: {path} is longer than a mapping file's {MaxBytes} bytes; it is not read");
                return null;
            }
            // A byte-order mark (some editors save one) would otherwise stick to the first line's GUID.
            int start = n >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, start, n - start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            log.Warning($"gamepad: {path} could not be read ({e.Message}); the built-in mappings are used");
            return null;
        }
    }

    /// <summary>The mapping lines of a file: not blank, not a comment, a GUID of 32 hex digits, a name and at least one binding.</summary>
    public static int Count(string text)
    {
        int count = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var fields = line.Split(',');
            if (fields.Length < 3 || fields[0].Length != 32 || !IsHex(fields[0]) || !fields[2].Contains(':')) continue;
            count++;
        }
        return count;
    }

    static bool IsHex(string s)
    {
        foreach (char c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
