using Zoltrane.Engine;
using Zoltrane.Game.Race;

namespace Zoltrane.Game.Services;

/// <summary>
/// What happens while the player is away. With "pause when the window is left" on (the stored
/// <see cref="SettingsKeys.Focus_Pause"/>), leaving the window mutes the game until the window is
/// back, and a ride in progress pauses: the pause panel is what the player comes back to. The home
/// screen and the results only mute. Unplugging the gamepad that was driving pauses a ride in
/// progress whatever the setting says, since the rider has just lost the controls.
///
/// A ride is paused only when nothing lies over it (<see cref="GameManager.Riding"/>), so the pause
/// menu never opens over the results, the loading panel or a settings panel. Both checks look at the
/// state each frame, so a race that starts while the window is away pauses in its first frame.
/// </summary>
public sealed class WindowLeave : Behaviour
{
    /// <summary>The race conductor in a race scene; null on the other screens, which only mute.</summary>
    public GameManager? ride;

    bool muting;
    bool padInUse, padWasConnected, wasFocused = true;

    protected override void OnFrame()
    {
        var input = Input;
        bool away = !App.IsFocused && Settings.GetInt(SettingsKeys.Focus_Pause) != 0;
        if (away != muting)
        {
            muting = away;
            Runtime.Audio.Muted = away;
            Log.Info(away ? "window left: sound muted" : "window back: sound on");
        }
        if (away && ride != null && ride.Riding)
        {
            Log.Info("window left: ride paused");
            ride.Pause();
        }

        // The input layer reports no pad while the window is away, so only frames in the window count.
        // "In use" is the input layer's own last device: a pad lying on the desk while the keyboard
        // rides, or one put down for the keyboard, is not driving.
        if (input.Focused && wasFocused)
        {
            bool connected = input.IsGamepadConnected;
            if (padWasConnected && !connected && padInUse && ride != null && ride.Riding)
            {
                Log.Info("gamepad unplugged: ride paused");
                ride.Pause();
            }
            padInUse = connected && input.LastDevice == InputDevice.Gamepad;
            padWasConnected = connected;
        }
        wasFocused = input.Focused;
    }

    // A scene that goes while the window is away must not leave the next one muted for good:
    // the next scene's watcher mutes again in its first frame if the player is still away.
    protected override void OnDisabled() => Unmute();
    protected override void OnDestroyed() => Unmute();

    void Unmute()
    {
        if (!muting) return;
        muting = false;
        Runtime.Audio.Muted = false;
    }
}
