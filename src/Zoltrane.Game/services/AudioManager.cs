using Zoltrane.Engine;

namespace Zoltrane.Game.Services;

/// <summary>The global player of short effects; lives across scene loads.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public AudioSource? audioSource;
    public AudioSource? Button_audioSource;
    /// <summary>Plays the whoosh of a vehicle going by on the side it passes; its volume follows "SoundManager" like <see cref="audioSource"/>.</summary>
    public AudioSource? windSource;
    public AudioClip? B_clickSound;
    public AudioClip? Coin_add_sound;
    public AudioClip? WindSound;
    public AudioClip? Crash;
    public AudioClip? Road_touch_sound1, Road_touch_sound2;
    public AudioClip? Side_move_sound;
    public AudioClip? Gear_changeing_sound;

    protected override void OnStart()
    {
        Runtime.DontDestroyOnLoad(GameObject);
        App.SleepTimeout = AppServices.NeverSleep;
    }

    protected override void OnFrame()
    {
        float fx = Settings.GetFloat(SettingsKeys.SoundManager);
        if (audioSource != null) audioSource.Volume = fx;
        if (windSource != null) windSource.Volume = fx;
    }

    static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source != null && clip != null) source.PlayOneShot(clip);
    }

    public void PlayButtonClickSound() => Play(Button_audioSource, B_clickSound);
    public void PlayCoin_add_sound() => Play(audioSource, Coin_add_sound);
    public void Playwind_add_sound() => Play(audioSource, WindSound);

    /// <summary>The whoosh heard at <paramref name="pan"/> (-1 left .. 1 right): a vehicle rushing by on that side.</summary>
    public void Playwind_add_sound(float pan)
    {
        if (windSource == null) { Playwind_add_sound(); return; }
        windSource.Pan = pan;
        Play(windSource, WindSound);
    }
    public void Play_Crash_sound() => Play(audioSource, Crash);
    public void Play_sidemove_sound() => Play(audioSource, Side_move_sound);
    public void play_Gear_changing_sound() => Play(audioSource, Gear_changeing_sound);

    /// <summary>
    /// The draw precedes Play's null check: with one clip unassigned, about half the calls are
    /// silent.
    /// </summary>
    public void Play_road_touch_sound()
    {
        // An even draw between the two clips.
        Play(audioSource, Random.Range(0, 2) == 0 ? Road_touch_sound1 : Road_touch_sound2);
    }
}
