/*
 * Builds a sound-player object with three child audio sources, then gives its component those
 * sources and the clips of the shared sound bank, so one call equips a scene with sound.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Scenes;

/// <summary>Objects every scene carries: the shared sound player (the first one survives, later ones remove themselves).</summary>
public static class SharedObjects
{
    /// <summary>
    /// Does not look for an existing player: each call builds a complete new set, and dropping the
    /// extra one is left to the component.
    /// </summary>
    public static void EnsureAudioManager(Runtime rt)
    {
        var sounds = Assets.Sounds.SoundBank.Shared;
        var go = rt.CreateObject("AudioManager");
        var effects = rt.CreateObject("audioSource", go.Transform).AddComponent<AudioSource>();
        var clicks = rt.CreateObject("Button_audioSource", go.Transform).AddComponent<AudioSource>(a => a.Volume = 1f);
        var wind = rt.CreateObject("windSource", go.Transform).AddComponent<AudioSource>();
        // Comes after the three sources because the callback assigns them to the component.
        go.AddComponent<AudioManager>(m =>
        {
            m.audioSource = effects;
            m.Button_audioSource = clicks;
            m.windSource = wind;
            m.B_clickSound = sounds.Click;
            m.Coin_add_sound = sounds.Coin;
            m.WindSound = sounds.Wind;
            m.Crash = sounds.Crash;
            m.Road_touch_sound1 = sounds.RoadTouch1;
            m.Road_touch_sound2 = sounds.RoadTouch2;
            m.Side_move_sound = sounds.SideMove;
            m.Gear_changeing_sound = sounds.GearChange;
        });
    }
}
