namespace Zoltrane.Engine;

/// <summary>
/// Where a desktop user's files go, after the XDG base-directory convention: the variable when it
/// holds an absolute path, else the usual folder under the home directory. Every result ends in the
/// game's own "zoltrane" folder. Nothing here creates a folder.
/// </summary>
public static class XdgDirectories
{
    public const string AppFolder = "zoltrane";

    /// <summary>Settings: $XDG_CONFIG_HOME/zoltrane, else ~/.config/zoltrane.</summary>
    public static string Config(Func<string, string> environment = null) => Resolve("XDG_CONFIG_HOME", ".config", environment);

    /// <summary>Throw-away files (the share picture): $XDG_CACHE_HOME/zoltrane, else ~/.cache/zoltrane.</summary>
    public static string Cache(Func<string, string> environment = null) => Resolve("XDG_CACHE_HOME", ".cache", environment);

    /// <summary>Logs and crash notes: $XDG_STATE_HOME/zoltrane, else ~/.local/state/zoltrane.</summary>
    public static string State(Func<string, string> environment = null) => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), environment);

    /// <param name="environment">Reads a variable; the process environment when null (tests pass a table).</param>
    public static string Resolve(string variable, string underHome, Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string root = environment(variable);
        // The convention says a relative value is invalid and must be ignored.
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Home(environment), underHome);
        return Path.Combine(root, AppFolder);
    }

    static string Home(Func<string, string> environment)
    {
        string home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home at all (a bare service account): the temp folder still lets the game run.
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return home;
    }
}
