using Zoltrane.Engine;
using Zoltrane.Game.Services;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The settings panels of both scenes rebuild their marks from the store each time they open; this is
/// that rebuilding, shared by the home and race conductors. To mark an option is to enable its image.
/// </summary>
public static class SettingsMarks
{
    internal static void Mark(GameObject? option, bool on)
    {
        var image = option?.GetComponent<Image>();
        if (image != null) image.Enabled = on;
    }

    public static void RefreshCamera(SettingsStore s, GameObject? vibrateOn, GameObject? vibrateOff,
        GameObject? zoomLow, GameObject? zoomMedium, GameObject? zoomHigh, GameObject? angleStatic, GameObject? angleDynamic)
    {
        bool vibrate = s.GetInt(SettingsKeys.Cam_Vibrate) != 0;
        Mark(vibrateOn, vibrate);
        Mark(vibrateOff, !vibrate);
        RefreshZoom(s, zoomLow, zoomMedium, zoomHigh);
        RefreshAngle(s, angleStatic, angleDynamic);
    }

    public static void RefreshZoom(SettingsStore s, GameObject? low, GameObject? medium, GameObject? high)
    {
        int zoom = s.GetInt(SettingsKeys.Cam_Zoom);
        if (zoom < 0 || zoom > 2) return;
        Mark(low, zoom == 0);
        Mark(medium, zoom == 1);
        Mark(high, zoom == 2);
    }

    public static void RefreshAngle(SettingsStore s, GameObject? angleStatic, GameObject? angleDynamic)
    {
        int angle = s.GetInt(SettingsKeys.Cam_Angle);
        if (angle == 1) { Mark(angleDynamic, true); Mark(angleStatic, false); }
        else if (angle == 0) { Mark(angleStatic, true); Mark(angleDynamic, false); }
    }

    /// <summary>Marks the stored camera lean (0 full, 1 gentle, 2 off); any other value leaves the marks as they are.</summary>
    public static void RefreshLean(SettingsStore s, GameObject? full, GameObject? gentle, GameObject? off)
    {
        int lean = s.GetInt(SettingsKeys.Cam_Lean);
        if (lean < 0 || lean > 2) return;
        Mark(full, lean == 0);
        Mark(gentle, lean == 1);
        Mark(off, lean == 2);
    }

    /// <summary>Stores a camera lean and marks it from the value read back.</summary>
    public static void StoreLean(SettingsStore s, int lean, GameObject? full, GameObject? gentle, GameObject? off)
    {
        s.SetInt(SettingsKeys.Cam_Lean, lean);
        RefreshLean(s, full, gentle, off);
    }

    /// <summary>Marks the stored "pause when the window is left" choice (1 on, 0 off); any other value leaves the marks as they are.</summary>
    public static void RefreshFocusPause(SettingsStore s, GameObject? on, GameObject? off)
    {
        int v = s.GetInt(SettingsKeys.Focus_Pause);
        if (v != 0 && v != 1) return;
        Mark(on, v == 1);
        Mark(off, v == 0);
    }

    /// <summary>Stores the choice (-1 turns it over) and marks it from the value read back.</summary>
    public static void StoreFocusPause(SettingsStore s, int value, GameObject? on, GameObject? off)
    {
        if (value < 0) value = s.GetInt(SettingsKeys.Focus_Pause) == 0 ? 1 : 0;
        s.SetInt(SettingsKeys.Focus_Pause, value);
        RefreshFocusPause(s, on, off);
    }

    /// <summary>Marks the stored "show touch controls" choice among Auto, Always, Never; a value outside them reads as Auto, as the ride does.</summary>
    public static void RefreshTouchControls(SettingsStore s, IReadOnlyList<GameObject>? marks)
    {
        if (marks == null) return;
        int v = s.GetInt(SettingsKeys.Touch_Controls);
        if (v < 0 || v > 2) v = 0;
        for (int i = 0; i < marks.Count; i++) Mark(marks[i], i == v);
    }

    /// <summary>Stores the choice (-1 steps to the next) and marks it from the value read back; applies to a ride at once.</summary>
    public static void StoreTouchControls(SettingsStore s, int value, IReadOnlyList<GameObject>? marks)
    {
        if (value < 0)
        {
            int now = s.GetInt(SettingsKeys.Touch_Controls);
            value = now >= 0 && now < 2 ? now + 1 : 0;
        }
        if (value > 2) return;
        s.SetInt(SettingsKeys.Touch_Controls, value);
        RefreshTouchControls(s, marks);
    }

    /// <summary>The graphics row's options, left to right.</summary>
    public static readonly GraphicsQuality[] QualityOptions = { GraphicsQuality.Auto, GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High };

    /// <summary>
    /// Marks the quality choice among <paramref name="marks"/> (in <see cref="QualityOptions"/> order) and
    /// shows <paramref name="note"/> while the level drawn wants other MSAA than the window has.
    /// </summary>
    public static void RefreshQuality(AppServices? app, IReadOnlyList<GameObject>? marks, GameObject? note)
    {
        if (app == null || marks == null) return;
        var choice = app.QualityChoice;
        for (int i = 0; i < marks.Count && i < QualityOptions.Length; i++) Mark(marks[i], QualityOptions[i] == choice);
        note?.SetActive(app.MsaaChangesAtNextStart);
    }

    /// <summary>Stores the option at <paramref name="index"/> of <see cref="QualityOptions"/>; the levels of detail follow at once.</summary>
    public static void StoreQuality(AppServices? app, int index, IReadOnlyList<GameObject>? marks, GameObject? note)
    {
        if (app == null || index < 0 || index >= QualityOptions.Length) return;
        app.QualityChoice = QualityOptions[index];
        RefreshQuality(app, marks, note);
    }

    public static void ToggleVibrate(SettingsStore s, GameObject? vibrateOn, GameObject? vibrateOff)
    {
        if (s.GetInt(SettingsKeys.Cam_Vibrate) != 0)
        {
            Mark(vibrateOn, false); Mark(vibrateOff, true);
            s.SetInt(SettingsKeys.Cam_Vibrate, 0);
        }
        else
        {
            Mark(vibrateOn, true); Mark(vibrateOff, false);
            s.SetInt(SettingsKeys.Cam_Vibrate, 1);
        }
    }

    public static void RefreshVolumeSliders(SettingsStore s, Slider? music, Slider? fx)
    {
        if (music != null) music.Value = s.GetFloat(SettingsKeys.MusicManager);
        if (fx != null) fx.Value = s.GetFloat(SettingsKeys.SoundManager);
    }

    /// <summary>The strip shows the page of the stored scheme's card (three cards a page: 0–2, 3–5, ...).</summary>
    public static void PlaceStrip(SettingsStore s, UIRect? strip)
    {
        int scheme = s.GetInt(SettingsKeys.SelectedControl);
        if (strip == null || !ContentTables.Of(strip.Runtime).ControlSchemes.Has(scheme)) return;
        var p = strip.AnchoredPosition;
        strip.AnchoredPosition = new System.Numerics.Vector2(-Scenes.UiKit.StripPageWidth * ControlSchemes.PageOf(scheme), p.Y);
    }

    public static void RefreshSteerSlider(SettingsStore s, Slider? steer, Text? valueText)
    {
        int v = s.GetInt(SettingsKeys.SteerSpeed);
        if (steer != null) steer.Value = v;
        if (valueText != null) valueText.Value = NumberText.Whole(v);
    }

    public static void StoreSteerSpeed(SettingsStore s, Slider? steer, Text? valueText)
    {
        if (steer == null) return;
        s.SetInt(SettingsKeys.SteerSpeed, (int)steer.Value);
        if (valueText != null) valueText.Value = NumberText.Whole(s.GetInt(SettingsKeys.SteerSpeed));
    }

    /// <summary>
    /// The controls panel opens with its frame on the selected scheme's card, which the strip scrolls
    /// into sight, not on the first card: with scheme 6 chosen that one was out of sight and Enter put scheme 1 back.
    /// </summary>
    public static void FrameSelectedScheme(SettingsStore s, GameObject? panel, List<GameObject> buttons)
    {
        var ring = panel?.GetComponent<FocusRing>();
        int i = s.GetInt(SettingsKeys.SelectedControl);
        if (ring == null || i < 0 || i >= buttons.Count) return;
        ring.Default = buttons[i].GetComponent<Button>();
    }

    /// <summary>The selected scheme's button gets its mark (first child) and the selected look.</summary>
    public static void RefreshSchemeButtons(SettingsStore s, List<GameObject> buttons, Sprite? selected, Sprite? unselected)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            bool on = i == s.GetInt(SettingsKeys.SelectedControl);
            buttons[i].Transform.GetChild(0).GameObject.SetActive(on);
            var image = buttons[i].GetComponent<Image>();
            if (image != null) image.Sprite = on ? selected : unselected;
        }
    }
}
