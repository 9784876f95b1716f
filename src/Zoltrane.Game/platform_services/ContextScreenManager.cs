using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>Notes at start that the app-tracking consent question was not asked: it belongs to one phone platform only.</summary>
public sealed class ContextScreenManager : Behaviour
{
    public const string Note = "App tracking transparency status: skipped, the platform is not iOS.";

    protected override void OnStart() => Log.Info(Note);
}
