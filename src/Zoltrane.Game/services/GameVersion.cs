using System.Reflection;

namespace Zoltrane.Game.Services;

/// <summary>The game's version, as set once for the whole build (Directory.Build.props).</summary>
public static class GameVersion
{
    /// <summary>"0.9.0": the informational version without the build's source-revision suffix.</summary>
    public static string Text { get; } = Read();

    static string Read()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "unknown";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
