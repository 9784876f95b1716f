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
    public GameManager ride;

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
        if (input.Focused && wasFocused)
        {
            bool connected = input.IsGamepadConnected;
            if (connected && PadMoved(input)) padInUse = true;
            if (padWasConnected && !connected && padInUse && ride != null && ride.Riding)
            {
                Log.Info("gamepad unplugged: ride paused");
                ride.Pause();
            }
            if (!connected) padInUse = false;
            padWasConnected = connected;
        }
        wasFocused = input.Focused;
    }

    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();

    /// <summary>A button held or a stick or trigger past the dead zone: this pad is driving.</summary>
    static bool PadMoved(Input input)
    {
        for (int i = 0; i < PadButtons.Length; i++)
            if (input.GetGamepadButton(PadButtons[i])) return true;
        for (int i = 0; i < PadAxes.Length; i++)
            if (input.GetGamepadAxis(PadAxes[i]) != 0f) return true;
        return false;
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
