using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The splash scene's conductor: once the title sequence has played to <see cref="Time"/> seconds, or
/// the player skips it, the home scene loads, once.
/// </summary>
// The game's own name for its splash conductor, all lower case.
#pragma warning disable CS8981
public sealed class splash : Behaviour
#pragma warning restore CS8981
{
    public VideoPlayer? player;
    public bool temp;
    /// <summary>Playback time, in seconds, at which the home scene loads.</summary>
    public new float Time = 5f;

    public const int HomeScene = 1;

    protected override void OnFrame()
    {
        if (temp) return;
        // Reaching or passing the time counts: a player whose clock stepped over the exact value
        // would otherwise keep the splash up for good.
        if (player != null && player.Time >= Time)
        {
            Log.Info("Is playing function.....");
            Load();
        }
        else if (SkipReleased())
        {
            Log.Info("splash: skipped");
            Load();
        }
    }

    void Load()
    {
        Scenes.LoadScene(HomeScene);
        temp = true;
    }

    /// <summary>
    /// Skipping waits for the release, so the key or button that skipped is up before the home screen
    /// starts listening (a held Escape would otherwise reach it as the back key).
    /// </summary>
    bool SkipReleased()
    {
        var input = Input;
        var bindings = Bindings.Of(Runtime);
        return bindings.Go.AnyKeyUp(input) || input.BackKeyReleased
            || input.GetMouseButtonUp(0)
            || bindings.Go.AnyButtonUp(input) || bindings.Pause.AnyButtonUp(input);
    }
}
