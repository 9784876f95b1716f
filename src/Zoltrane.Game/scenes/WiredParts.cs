using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The parts a scene's builders hand one conductor, checked once as they are handed over. A conductor
/// takes every part as possibly missing and goes on without it, so a builder that left one out would
/// otherwise show only as a screen that never appears: each missing part gets one warning naming the
/// scene, the conductor and the part. A part a scene may be built without is needed only where the
/// scene has what it goes with, and the builder says so where it checks.
/// </summary>
/// <remarks>
/// A part is named by the expression that reads it (its member's name, after the last dot), taken when
/// the check is compiled: nothing is looked up at run time, so a trimmed build names them the same.
/// </remarks>
public readonly struct WiredParts
{
    readonly Runtime runtime;
    readonly string conductor;

    /// <param name="wired">The behaviour the parts are handed to.</param>
    /// <param name="conductor">The conductor named in a warning: the type whose members the parts fill.</param>
    public WiredParts(Behaviour wired, string conductor)
    {
        runtime = wired.Runtime;
        this.conductor = conductor;
    }

    /// <summary>The scene being built, which is the one whose builders did the wiring.</summary>
    string Scene => runtime.Scenes.ActiveName is { Length: > 0 } name ? name : "(no scene)";

    /// <summary>A part the scene must have: a warning if it is missing.</summary>
    public void Need(object? part, [CallerArgumentExpression(nameof(part))] string expression = "")
    {
        if (part == null) Missing(expression);
    }

    /// <summary>A row of parts the scene must have at least one of: a warning if there is none.</summary>
    public void NeedAny<T>(IReadOnlyCollection<T> parts, [CallerArgumentExpression(nameof(parts))] string expression = "")
    {
        if (parts.Count == 0) Missing(expression);
    }

    void Missing(string expression) =>
        runtime.Log.Warning($"{Scene}: {conductor} is missing its {PartName(expression)}; the scene goes on without it");

    /// <summary>"g.pauseMenu" → "pauseMenu".</summary>
    internal static string PartName(string expression)
    {
        int dot = expression.LastIndexOf('.');
        return dot < 0 ? expression : expression[(dot + 1)..];
    }
}
