using System.Text;
using Raylib_cs;
using RayImage = Raylib_cs.Image;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;

namespace Zoltrane.Desktop;

/// <summary>The game's icon on its window: the sprite drawn in code, at three sizes for the window manager to choose from.</summary>
public static unsafe class WindowIcon
{
    static readonly int[] Sizes = { 256, 64, 32 };

    /// <summary>Sets the icon on the open window. A failure costs a warning line; the window keeps the system's icon.</summary>
    public static void Set(Log log)
    {
        try
        {
            var sprite = UISprites.AppIcon;
            var images = stackalloc RayImage[Sizes.Length];
            fixed (byte* p = sprite.Pixels)
            {
                var source = new RayImage { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Copies owned by raylib, so they can be resized and freed the usual way.
                for (int i = 0; i < Sizes.Length; i++)
                {
                    images[i] = Raylib.ImageCopy(source);
                    if (Sizes[i] != sprite.Width) Raylib.ImageResize(ref images[i], Sizes[i], Sizes[i]);
                }
            }
            Raylib.SetWindowIcons(images, Sizes.Length);
            for (int i = 0; i < Sizes.Length; i++) Raylib.UnloadImage(images[i]);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            log.Warning($"desktop: the window icon could not be set ({e.Message})");
        }
    }
}

/// <summary>
/// The desktop entry and its icons, installed for this user only under the XDG data folder
/// ($XDG_DATA_HOME, else ~/.local/share): applications/zoltrane.desktop and
/// icons/hicolor/NxN/apps/zoltrane.png at every size of <see cref="IconSizes"/>. The entry names its
/// icon by name, so the desktop picks the size it needs from the theme, and runs the command it is
/// given: the launcher of an installed build (./play --install passes it), or a bare name looked up
/// on the PATH (the release tarball's entry runs "zoltrane").
/// </summary>
public static class DesktopEntry
{
    /// <summary>The game's folder under each XDG root: settings, cache, logs and crash notes, installed builds.</summary>
    public const string AppFolder = "zoltrane";
    public const string EntryName = "zoltrane.desktop";
    /// <summary>The icon's name in the icon theme, as the entry gives it.</summary>
    public const string IconName = "zoltrane";
    public const string IconFile = IconName + ".png";
    /// <summary>The sizes menus, docks and task switchers ask the theme for, up to the drawn icon's own.</summary>
    public static readonly int[] IconSizes = { 16, 24, 32, 48, 64, 128, 256 };

    public static string EntryPath(Func<string, string?>? environment = null) =>
        Path.Combine(DataHome(environment), "applications", EntryName);

    public static string IconPath(int size, Func<string, string?>? environment = null) =>
        Path.Combine(IconTheme(environment), $"{size}x{size}", "apps", IconFile);

    /// <summary>The user's own part of the fallback icon theme, which every desktop searches.</summary>
    static string IconTheme(Func<string, string?>? environment) => Path.Combine(DataHome(environment), "icons", "hicolor");

    /// <summary>$XDG_DATA_HOME when it is absolute, else ~/.local/share (the convention ignores a relative value).</summary>
    static string DataHome(Func<string, string?>? environment) =>
        XdgDirectories.Root("XDG_DATA_HOME", Path.Combine(".local", "share"), environment);

    /// <summary>Why <paramref name="command"/> cannot be what the entry runs, or null when it can.</summary>
    public static string? CheckCommand(string command)
    {
        if (string.IsNullOrWhiteSpace(command)) return "it is empty";
        if (command.Any(char.IsControl)) return "it contains control characters";
        // A bare program name is looked up on the PATH when the entry is launched.
        if (!command.Contains('/'))
            return command.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') ? null : "it is neither an absolute path nor a plain program name";
        if (!Path.IsPathFullyQualified(command)) return "it is not an absolute path";
        if (!File.Exists(command)) return "no file is there";
        return null;
    }

    /// <summary>The text of the entry for <paramref name="command"/>.</summary>
    public static string Text(string command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Version=1.4\n" +
        "Name=Zoltrane\n" +
        "GenericName=Motorbike traffic game\n" +
        "Comment=Ride an endless road through traffic\n" +
        $"Exec={ExecArgument(command)}\n" +
        $"Icon={IconName}\n" +
        "Terminal=false\n" +
        "Categories=Game;ActionGame;\n" +
        "StartupWMClass=Zoltrane\n";

    /// <summary>
    /// One argument of an Exec line: quoted when it holds a space or a reserved character, with
    /// ", `, $ and \ escaped inside the quotes; % doubled; then escaped again as a string value.
    /// </summary>
    public static string ExecArgument(string argument)
    {
        var sb = new StringBuilder();
        bool quote = argument.Length == 0;
        foreach (char ch in argument)
            if (" \t\n\"'\\><~|&;$*?#()`".Contains(ch)) { quote = true; break; }
        if (quote) sb.Append('"');
        foreach (char ch in argument)
        {
            if (ch == '%') { sb.Append("%%"); continue; }
            if (quote && (ch == '"' || ch == '`' || ch == '$' || ch == '\\')) sb.Append('\\');
            sb.Append(ch);
        }
        if (quote) sb.Append('"');
        return EscapeValue(sb.ToString());
    }

    /// <summary>A string value of a desktop entry: backslashes doubled (control characters are refused before).</summary>
    static string EscapeValue(string value) => value.Replace("\\", "\\\\");

    /// <summary>Writes the icons and the entry (each to a temporary file moved into place). Returns the exit status: 0 done, 1 failed.</summary>
    public static int Install(string command, Log log, Func<string, string?>? environment = null)
    {
        string? problem = CheckCommand(command);
        if (problem != null)
        {
            log.Error($"desktop entry: the command \"{command}\" cannot be used: {problem}");
            return 1;
        }
        string entry = EntryPath(environment);
        try
        {
            foreach (int size in IconSizes) WriteAtomically(IconPath(size, environment), IconPng(size));
            // A theme's cache older than its folder is not trusted, so the new icons are seen without one.
            Directory.SetLastWriteTimeUtc(IconTheme(environment), DateTime.UtcNow);
            WriteAtomically(entry, new UTF8Encoding(false).GetBytes(Text(command)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"desktop entry: could not be written: {e.Message}");
            return 1;
        }
        log.Info($"desktop entry: {entry} runs {command}; icons {string.Join(", ", IconSizes)} px in {IconTheme(environment)}");
        return 0;
    }

    /// <summary>The game's icon as a PNG of <paramref name="size"/> pixels square, scaled down from the drawn one by raylib (no window needed).</summary>
    public static unsafe byte[] IconPng(int size)
    {
        var sprite = UISprites.AppIcon;
        if (size == sprite.Width && size == sprite.Height) return SpriteImages.ToPng(sprite);
        RayImage scaled;
        fixed (byte* p = sprite.Pixels)
        {
            var source = new RayImage { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            scaled = Raylib.ImageCopy(source);
        }
        try
        {
            Raylib.ImageResize(ref scaled, size, size);
            var pixels = new byte[size * size * 4];
            new ReadOnlySpan<byte>(scaled.Data, pixels.Length).CopyTo(pixels);
            return SpriteImages.ToPng(new Sprite($"{sprite.Name} {size}", size, size, pixels));
        }
        finally { Raylib.UnloadImage(scaled); }
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        DurableFile.Write(path, bytes);
    }
}

/// <summary>
/// The log also goes to a file: $XDG_STATE_HOME/zoltrane/logs/zoltrane.log (else under
/// ~/.local/state), this run's, with the two runs before it kept as zoltrane.1.log and zoltrane.2.log.
/// Its first lines name the version, the OpenGL renderer and the window size; the lines logged
/// before the window opened follow, then every line as it is logged, at the console's level.
/// Started once the window is open, so a copy that found the game already running leaves the
/// running copy's file alone.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "zoltrane.log";
    public const int RunsKept = 3;

    readonly Log log;
    readonly object gate = new();
    StreamWriter? writer;

    public string Path { get; }

    LogFile(Log log, string path, StreamWriter writer)
    {
        this.log = log;
        Path = path;
        this.writer = writer;
    }

    /// <summary>The file of the run <paramref name="back"/> runs ago (0: this one).</summary>
    public static string RunFile(string folder, int back) =>
        System.IO.Path.Combine(folder, back == 0 ? FileName : $"zoltrane.{back}.log");

    /// <summary>Opens this run's file after moving the older ones along; null (with one warning) when it cannot be written.</summary>
    public static LogFile? Start(Log log, string folder, string versionLine, string? renderer, int width, int height)
    {
        try
        {
            Directory.CreateDirectory(folder);
            for (int back = RunsKept - 1; back >= 1; back--)
            {
                string older = RunFile(folder, back - 1), newer = RunFile(folder, back);
                if (File.Exists(older)) File.Move(older, newer, overwrite: true);
            }
            string path = RunFile(folder, 0);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                // A crash or a kill keeps every line written so far.
                AutoFlush = true,
            };
            // The wall clock once; every line after it says its seconds since the process started.
            writer.WriteLine($"{versionLine}, started {Zoltrane.Engine.Log.WallClock(0)}");
            writer.WriteLine($"OpenGL renderer: {(string.IsNullOrEmpty(renderer) ? "unknown" : renderer)} ({Rlgl.GetVersion()})");
            writer.WriteLine($"window: {width}x{height}");
            var file = new LogFile(log, path, writer);
            foreach (var e in log.Recent())
                if (e.Level >= log.PrintLevel && e.Message != versionLine) file.Write(e);
            log.Logged += file.Write;
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"desktop: the log is not written to a file in {folder}: {e.Message}");
            return null;
        }
    }

    void Write(LogEntry e)
    {
        if (e.Level < log.PrintLevel) return;
        lock (gate)
        {
            if (writer == null) return;
            try { writer.WriteLine(e.ToString()); }
            catch (IOException) { writer.Dispose(); writer = null; }   // a full disk: the console still has the log
        }
    }

    public void Dispose()
    {
        log.Logged -= Write;
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
