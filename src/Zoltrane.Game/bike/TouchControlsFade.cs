using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Bike;

/// <summary>The choices of <see cref="SettingsKeys.Touch_Controls"/>, in the order the settings rows offer them.</summary>
public enum TouchControlsShow { Auto = 0, Always = 1, Never = 2 }

/// <summary>
/// Fades the ride's on-screen control sets out while the keyboard or a gamepad drives and back in at the
/// first click or touch ("show touch controls": Auto; Always and Never hold them shown or hidden). Only
/// the drawing fades: the sets stay active, so their widgets keep answering the keys and the pad, and a
/// touch on a faded control still works it. Which set is shown stays the input system's business.
/// </summary>
public sealed class TouchControlsFade : Behaviour
{
    /// <summary>A fade of each control set, one per set.</summary>
    public List<UIGroup> groups = new();
    /// <summary>Coming back is a short fade in; going is at once, so the road is clear at the first key.</summary>
    public float fadeInSeconds = 0.2f;

    float alpha = -1f;
    int warnedValue = int.MinValue;

    /// <summary>The stored choice; a value outside the three reads as Auto (with one log line per value).</summary>
    public TouchControlsShow Choice
    {
        get
        {
            int v = Settings.GetInt(SettingsKeys.Touch_Controls);
            if (v >= 0 && v <= 2) return (TouchControlsShow)v;
            if (warnedValue != v)
            {
                warnedValue = v;
                Log.Warning($"TouchControlsFade: \"{SettingsKeys.Touch_Controls}\" is {v}, not 0 (Auto), 1 (Always) or 2 (Never); showing them as Auto");
            }
            return TouchControlsShow.Auto;
        }
    }

    /// <summary>Whether the controls show for a choice, given the device the player used last.</summary>
    public static bool Shows(TouchControlsShow choice, InputDevice last) => choice switch
    {
        TouchControlsShow.Always => true,
        TouchControlsShow.Never => false,
        _ => last is InputDevice.None or InputDevice.Pointer,
    };

    /// <summary>How much of the controls is drawn now: 0 hidden, 1 shown.</summary>
    public float Alpha => alpha < 0f ? 1f : alpha;

    protected override void OnFrame()
    {
        float target = Shows(Choice, Input.LastDevice) ? 1f : 0f;
        // The first frame takes the state as it is; after that hiding is at once and showing fades in,
        // on unscaled time so a pause does not hold it half way.
        if (alpha < 0f || target < alpha || !(fadeInSeconds > 0f)) alpha = target;
        else if (alpha < target) alpha = MathF.Min(target, alpha + Time.UnscaledDeltaTime / fadeInSeconds);
        for (int i = 0; i < groups.Count; i++)
            if (groups[i] != null && !groups[i].IsDestroyed) groups[i].Alpha = alpha;
    }
}

/// <summary>
/// The "tilt with the keys" reminder of the tilt schemes: one per ride, drawn while a tilt scheme's set
/// is shown and taken away once it has been seen for <see cref="lifeTime"/> seconds of riding, however
/// often the scheme is changed in between. A ride that is not the player's own (a watched replay, the
/// demo ride behind the home menu) has nobody to remind: there it goes at once, and does not lie under
/// the replay's controls.
/// </summary>
public sealed class TiltHint : Behaviour
{
    public List<GameObject> tiltSets = new();
    public GameObject? content;
    public float lifeTime = 8f;

    float shownFor;

    public bool Showing => GameObject.Alive(content) && content.ActiveSelf;

    protected override void OnFrame()
    {
        if (Race.GameManager.manager is { PlayersOwnRun: false })
        {
            Destroy(GameObject);
            return;
        }
        bool shown = false;
        for (int i = 0; i < tiltSets.Count && !shown; i++) shown = GameObject.Alive(tiltSets[i]) && tiltSets[i].ActiveSelf;
        if (GameObject.Alive(content) && content.ActiveSelf != shown) content.SetActive(shown);
        var rider = InputSystem.Instance?.Rider;
        if (!shown || rider == null || !rider.GameStart) return;
        shownFor += Time.DeltaTime;
        if (shownFor >= lifeTime) Destroy(GameObject);
    }
}
