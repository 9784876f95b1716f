using System.Runtime.CompilerServices;

namespace Zoltrane;

/// <summary>
/// Runs before any test of the assembly: points HOME and the XDG folders of this test process at a
/// temporary folder made for it, and removes that folder when the process ends. Whatever a test or
/// the app it starts writes to "the user's folders" (settings, logs, crash notes, the share picture,
/// the shader cache) lands there, never in the real home folder, and processes the tests start
/// inherit it. A test that needs folders of its own still makes them.
/// </summary>
static class TestFolders
{
    /// <summary>The temporary home of this test process.</summary>
    public static string Home { get; private set; } = "";

    /// <summary>The variables that were set when the test process began, as they were before they were pointed here.</summary>
    static readonly Dictionary<string, string> original = new();

    static readonly (string Variable, string UnderHome)[] Roots =
    {
        ("XDG_CONFIG_HOME", ".config"),
        ("XDG_CACHE_HOME", ".cache"),
        ("XDG_STATE_HOME", Path.Combine(".local", "state")),
        ("XDG_DATA_HOME", Path.Combine(".local", "share")),
        ("XDG_RUNTIME_DIR", "runtime"),
    };

    /// <summary>Every variable pointed here: the folders', HOME and the X cookie's.</summary>
    static readonly string[] Pointed = Roots.Select(r => r.Variable).Append("HOME").Append("XAUTHORITY").ToArray();

#pragma warning disable CA2255 // a test assembly's own set-up, which must run before its first test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        var realHome = Environment.GetEnvironmentVariable("HOME");
        foreach (var variable in Pointed)
            if (Environment.GetEnvironmentVariable(variable) is { } value) original[variable] = value;
        var root = Directory.CreateTempSubdirectory("zoltrane-test-home-");
        Home = root.FullName;
        Environment.SetEnvironmentVariable("HOME", Home);
        foreach (var (variable, underHome) in Roots)
        {
            string folder = Path.Combine(Home, underHome);
            Directory.CreateDirectory(folder);
            Environment.SetEnvironmentVariable(variable, folder);
        }
        // The runtime folder is private to its user, as the convention asks.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(Home, "runtime"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // An X server that asks for a cookie (the session's own display, when no Xvfb is there) finds it
        // through XAUTHORITY, else in the home folder, which is now the temporary one.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XAUTHORITY")) && !string.IsNullOrEmpty(realHome))
        {
            string cookie = Path.Combine(realHome, ".Xauthority");
            if (File.Exists(cookie)) Environment.SetEnvironmentVariable("XAUTHORITY", cookie);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { root.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }

    /// <summary>
    /// Gives a process the test starts the user's real folders back: for a build tool (the .NET SDK)
    /// that must find its own caches and settings there, never for the game.
    /// </summary>
    public static void UseRealFolders(System.Diagnostics.ProcessStartInfo info)
    {
        foreach (var variable in Pointed)
            if (original.TryGetValue(variable, out var value)) info.Environment[variable] = value;
            else info.Environment.Remove(variable);
    }
}
