namespace Zoltrane.Engine;

/// <summary>Which kind of device the game runs on. The desktop host reports <see cref="Desktop"/>.</summary>
public enum AppPlatform { Desktop, Android, IPhone }

/// <summary>
/// The few things only the operating system can do for <see cref="AppServices"/>. Arguments arrive
/// already checked (an absolute URL of an allowed scheme, an absolute path to something that exists).
/// Each call returns whether the request was handed to the system; none may throw on ordinary failure.
/// </summary>
public interface IAppPlatform
{
    bool OpenUrl(string url);
    bool OpenFile(string path);
    bool SetClipboardText(string text);
}

/// <summary>
/// The platform of the headless host and of tests: it records each request and reaches nothing
/// outside the process.
/// </summary>
public sealed class RecordingPlatform : IAppPlatform
{
    public readonly List<string> OpenedUrls = new();
    public readonly List<string> OpenedFiles = new();
    public readonly List<string> ClipboardTexts = new();

    /// <summary>What every call reports; false plays a system that refuses.</summary>
    public bool Succeeds { get; set; } = true;

    /// <summary>The last text put on the clipboard, or null.</summary>
    public string? Clipboard => ClipboardTexts.Count == 0 ? null : ClipboardTexts[^1];

    public bool OpenUrl(string url) { OpenedUrls.Add(url); return Succeeds; }
    public bool OpenFile(string path) { OpenedFiles.Add(path); return Succeeds; }
    public bool SetClipboardText(string text) { ClipboardTexts.Add(text); return Succeeds; }
}
