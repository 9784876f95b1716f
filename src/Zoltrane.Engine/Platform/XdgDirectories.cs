namespace Zoltrane.Engine;

/// <summary>
/// Where a desktop user's files go, after the XDG base-directory convention: the variable when it
/// holds an absolute path, else the usual folder under the home directory. Every result ends in the
/// app's own folder, whose name the host passes. Nothing here creates a folder.
/// </summary>
public static class XdgDirectories
{
    /// <summary>Settings: $XDG_CONFIG_HOME/<paramref name="appFolder"/>, else ~/.config/<paramref name="appFolder"/>.</summary>
    public static string Config(string appFolder, Func<string, string?>? environment = null) => Resolve("XDG_CONFIG_HOME", ".config", appFolder, environment);

    /// <summary>Throw-away files: $XDG_CACHE_HOME/<paramref name="appFolder"/>, else ~/.cache/<paramref name="appFolder"/>.</summary>
    public static string Cache(string appFolder, Func<string, string?>? environment = null) => Resolve("XDG_CACHE_HOME", ".cache", appFolder, environment);

    /// <summary>Logs and crash notes: $XDG_STATE_HOME/<paramref name="appFolder"/>, else ~/.local/state/<paramref name="appFolder"/>.</summary>
    public static string State(string appFolder, Func<string, string?>? environment = null) => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), appFolder, environment);

    /// <summary>
    /// Runtime files (the single-copy lock): $XDG_RUNTIME_DIR/<paramref name="appFolder"/>, or null when the
    /// variable is unset or not an absolute path; this one has no stand-in under the home folder.
    /// </summary>
    public static string? Runtime(string appFolder, Func<string, string?>? environment = null)
    {
        if (string.IsNullOrWhiteSpace(appFolder)) throw new ArgumentException("the app's folder name is missing", nameof(appFolder));
        string? root = (environment ?? Environment.GetEnvironmentVariable)("XDG_RUNTIME_DIR");
        return string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root) ? null : Path.Combine(root, appFolder);
    }

    /// <param name="appFolder">The app's folder under the root; a missing name is an error of the host.</param>
    /// <param name="environment">Reads a variable; the process environment when null (tests pass a table).</param>
    public static string Resolve(string variable, string underHome, string appFolder, Func<string, string?>? environment = null)
    {
        if (string.IsNullOrWhiteSpace(appFolder)) throw new ArgumentException("the app's folder name is missing", nameof(appFolder));
        return Path.Combine(Root(variable, underHome, environment), appFolder);
    }

    /// <summary>The root itself, with no app folder: the variable when it holds an absolute path, else ~/<paramref name="underHome"/>.</summary>
    public static string Root(string variable, string underHome, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? root = environment(variable);
        // The convention says a relative value is invalid and must be ignored.
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Home(environment), underHome);
        return root;
    }

    static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home at all (a bare service account): the temp folder still lets the game run.
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return home;
    }
}
