using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Frontend;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The settings panels of both scenes, built once: controls, camera, sound, display and keys, and the
/// home screen's settings panel that holds the camera's and the sound's rows together. Their buttons
/// call the scene's conductor (a <see cref="SettingsPanelsController"/>) late; Back and the back key
/// call the close action the scene gives each panel, with which the panel registers itself.
/// </summary>
public static class SettingsPanels
{
    /// <summary>
    /// One scene's settings panels as built: the widgets its conductor's handlers read, and each panel with
    /// its close action. <see cref="Wire"/> hands both to the conductor.
    /// </summary>
    /// <remarks>
    /// Filled in piece by piece by the panels' builders, and a scene builds only some of the panels (the
    /// camera and sound panels are the race's, the settings panel the home screen's): the conductor takes
    /// each piece as possibly missing.
    /// </remarks>
    public sealed class Widgets
    {
        public GameObject? Controls, Settings, Camera, Sound, Display, Keys;
        public BindingOptions? KeysOptions;
        public Text? SteerValue;
        public Slider? Steer, Music, Fx;
        public UIRect? Strip;
        public readonly List<GameObject> SchemeButtons = new(), QualityMarks = new(), TouchMarks = new();
        public GameObject? QualityNote;
        public CameraMarks CameraMarks;
        public GameObject? FocusPauseOn, FocusPauseOff;
        readonly List<(GameObject Panel, Action Close)> panels = new();

        /// <summary>A built panel that registers with the conductor, the back key closing it with <paramref name="close"/>.</summary>
        public GameObject Add(GameObject panel, Action close)
        {
            panels.Add((panel, close));
            return panel;
        }

        public void Wire(SettingsPanelsController c)
        {
            c.Controlbuttons.AddRange(SchemeButtons);
            c.ScrollContent = Strip;
            c.steerSpeed = Steer; c.steerValueText = SteerValue;
            c.musicVolume = Music; c.fxVolume = Fx;
            c.selected_control = UISprites.ControlSelected; c.unselected_control = UISprites.ControlUnselected;
            var m = CameraMarks;
            c.Cam_vibrate_on = m.VibrateOn; c.Cam_vibrate_off = m.VibrateOff;
            c.Cam_zoom_low = m.ZoomLow; c.Cam_zoom_medium = m.ZoomMedium; c.Cam_zoom_high = m.ZoomHigh;
            c.Cam_angle_static = m.AngleStatic; c.Cam_angle_dynamic = m.AngleDynamic;
            c.CameraLeanFull = m.LeanFull; c.CameraLeanGentle = m.LeanGentle; c.CameraLeanOff = m.LeanOff;
            c.FocusPauseOn = FocusPauseOn; c.FocusPauseOff = FocusPauseOff;
            c.QualityMarks.AddRange(QualityMarks); c.QualityNote = QualityNote;
            c.TouchControlsMarks.AddRange(TouchMarks);
            c.Controlscreen = Controls; c.DisplayPanel = Display;
            c.KeysPanel = Keys; c.KeysOptions = KeysOptions;
            foreach (var (panel, close) in panels) c.RegisterPanel(panel, close);
            Check(c);
        }

        // Both scenes build every panel whose parts the conductor's handlers read; the panels only one
        // scene builds (settings, camera, sound) are its own conductor's parts and checked there.
        static void Check(SettingsPanelsController c)
        {
            var need = new WiredParts(c, nameof(SettingsPanelsController));
            need.NeedAny(c.Controlbuttons); need.Need(c.ScrollContent);
            need.Need(c.steerSpeed); need.Need(c.steerValueText); need.Need(c.musicVolume); need.Need(c.fxVolume);
            need.Need(c.Cam_vibrate_on); need.Need(c.Cam_vibrate_off);
            need.Need(c.Cam_zoom_low); need.Need(c.Cam_zoom_medium); need.Need(c.Cam_zoom_high);
            need.Need(c.Cam_angle_static); need.Need(c.Cam_angle_dynamic);
            need.Need(c.CameraLeanFull); need.Need(c.CameraLeanGentle); need.Need(c.CameraLeanOff);
            need.Need(c.FocusPauseOn); need.Need(c.FocusPauseOff);
            need.NeedAny(c.QualityMarks); need.Need(c.QualityNote); need.NeedAny(c.TouchControlsMarks);
            need.Need(c.Controlscreen); need.Need(c.DisplayPanel); need.Need(c.KeysPanel); need.Need(c.KeysOptions);
        }
    }

    /// <summary>How one scene lays out the panels they share: the option buttons' height and where Back stands.</summary>
    public readonly record struct Look(float OptionHeight, float BackY);

    static Button BackButton(Runtime rt, GameObject card, Action close, float y) =>
        Button(rt, "Close", card, "Back", Bottom, new Vector2(0, y), new Vector2(240, 64), close, Accent, UISprites.BackIcon);

    static readonly Vector2 Top = new(0.5f, 0), Bottom = new(0.5f, 1);

    /// <summary>The controls panel: the scheme strip, the steering slider and the touch controls row.</summary>
    public static GameObject BuildControls(Runtime rt, GameObject canvas, Widgets w, Func<SettingsPanelsController> c, Action close, Look look)
    {
        var (panel, card) = Panel(rt, "Controlscreen", canvas, new Vector2(860, 640), "CONTROLS");
        w.Controls = panel;
        var (strip, cards) = SchemeStrip(rt, card, id => c().Select_control(id));
        w.Strip = strip;
        w.SchemeButtons.AddRange(cards);
        StripHint(rt, card, 290);
        Label(rt, "SteerTitle", card, "Steering sensitivity", Top, new Vector2(-120, 326), new Vector2(360, 40), BodySize, Ink, TextAlign.Left);
        w.SteerValue = Label(rt, "steerValueText", card, "10", Top, new Vector2(250, 326), new Vector2(80, 40), HeadingSize, Accent, bold: true);
        w.Steer = Slider(rt, "steerSpeed", card, Top, new Vector2(0, 378), 600, Services.SettingsKeys.SteerSpeedMin, Services.SettingsKeys.SteerSpeedMax,
            wholeNumbers: true, () => c().SetSteerSpeed());
        TouchControlsRow(rt, card, 440, w.TouchMarks, n => c().SetTouchControls(n), look.OptionHeight);
        BackButton(rt, card, close, look.BackY);
        return w.Add(panel, close);
    }

    static CameraMarks CameraRows(Runtime rt, GameObject card, Func<SettingsPanelsController> c, float firstY, float rowGap, string angleTitle, float height) =>
        UiKit.CameraRows(rt, card, firstY, rowGap, angleTitle,
            () => c().Set_CamVibrate(), n => c().Set_Cam_zoom(n), n => c().Set_Cam_Angle(n), n => c().SetCameraLean(n), height);

    static void RowTitle(Runtime rt, GameObject card, string name, string text, float y) =>
        Label(rt, name, card, text, Top, new Vector2(TitleX, y), new Vector2(220, 40), BodySize, Ink, TextAlign.Left);

    static Slider VolumeSlider(Runtime rt, GameObject card, string name, float y, Action set) =>
        Slider(rt, name, card, Top, new Vector2(105, y), 540, 0, 1, wholeNumbers: false, set);

    /// <summary>The camera panel: crash shake, distance, angle and lean.</summary>
    public static GameObject BuildCamera(Runtime rt, GameObject canvas, Widgets w, Func<SettingsPanelsController> c, Action close, Look look)
    {
        var (panel, card) = Panel(rt, "Cam_controlScreen", canvas, new Vector2(880, 560), "CAMERA");
        w.Camera = panel;
        w.CameraMarks = CameraRows(rt, card, c, 96, 90, "Angle", look.OptionHeight);
        BackButton(rt, card, close, look.BackY);
        return w.Add(panel, close);
    }

    /// <summary>The sound panel: the music and effects sliders and the pause-when-left row.</summary>
    public static GameObject BuildSound(Runtime rt, GameObject canvas, Widgets w, Func<SettingsPanelsController> c, Action close, Look look, string note)
    {
        var (panel, card) = Panel(rt, "Music_control_screen", canvas, new Vector2(880, 500), "SOUND");
        w.Sound = panel;
        RowTitle(rt, card, "MusicTitle", "Music", 112);
        w.Music = VolumeSlider(rt, card, "musicVolume", 116, () => c().Set_MusicVolume());
        RowTitle(rt, card, "FxTitle", "Effects", 202);
        w.Fx = VolumeSlider(rt, card, "fxVolume", 206, () => c().Set_FXVolume());
        (w.FocusPauseOn, w.FocusPauseOff) = FocusPauseRow(rt, card, 270, n => c().SetFocusPause(n), look.OptionHeight);
        Label(rt, "Note", card, note, Top, new Vector2(0, 352), new Vector2(600, 30), SmallSize, InkDim);
        BackButton(rt, card, close, look.BackY);
        return w.Add(panel, close);
    }

    /// <summary>
    /// The settings panel of the home screen: the camera's rows and the sound's in one panel, with the
    /// display panel opened from it by <paramref name="openDisplay"/> (and the keys panel, which puts its own opener here).
    /// </summary>
    public static GameObject BuildSettings(Runtime rt, GameObject canvas, Widgets w, Func<SettingsPanelsController> c, Action close,
        Action openDisplay)
    {
        var (panel, card) = Panel(rt, "Settingscreen", canvas, new Vector2(880, 710), "SETTINGS");
        w.Settings = panel;
        // Rows 68 apart: six rows of options, two sliders and the back button in 710 pixels.
        w.CameraMarks = CameraRows(rt, card, c, 90, 68, "Camera angle", 60f);
        // Full screen, vsync, the frame cap and the graphics quality have a panel of their own, and so do the keys.
        RowTitle(rt, card, "DisplayTitle", "More", 372);
        Button(rt, "DisplayOpen", card, "Display…", Top, new Vector2(-34, 362), new Vector2(262, 60), openDisplay, icon: UISprites.SettingsIcon);
        RowTitle(rt, card, "MusicTitle", "Music", 438);
        w.Music = VolumeSlider(rt, card, "musicVolume", 440, () => c().Set_MusicVolume());
        RowTitle(rt, card, "FxTitle", "Effects", 496);
        w.Fx = VolumeSlider(rt, card, "fxVolume", 498, () => c().Set_FXVolume());
        (w.FocusPauseOn, w.FocusPauseOff) = FocusPauseRow(rt, card, 548, n => c().SetFocusPause(n));
        BackButton(rt, card, close, -28);
        return w.Add(panel, close);
    }

    /// <summary>The display panel (<see cref="DisplayPanel"/>): its graphics row calls the conductor.</summary>
    public static GameObject BuildDisplay(Runtime rt, GameObject canvas, Widgets w, Func<SettingsPanelsController> c, Action close)
    {
        (w.Display, _) = DisplayPanel.Build(rt, canvas, i => c().SetQuality(i), close, w.QualityMarks, out w.QualityNote);
        return w.Add(w.Display, close);
    }

    /// <summary>
    /// Where a panel is opened from: the menu it takes the place of, and its opener on the menu's card (caption,
    /// place and size). <see cref="OnReturn"/> rebuilds the menu's marks when the panel hands back to it.
    /// </summary>
    public readonly record struct Opener(GameObject Menu, string Caption, Vector2 Offset, Vector2 Size, Action? OnReturn = null);

    /// <summary>
    /// Puts the opener of <paramref name="panel"/> on its menu's card and registers the panel with its close
    /// action: a panel built this way needs no operation or field of either conductor, nor a line in the back key.
    /// </summary>
    static GameObject OpenedFrom(Runtime rt, Widgets w, GameObject panel, string openerName, Sprite icon, Opener opener, Action? refresh, Action close)
    {
        var card = Parts.Find(opener.Menu, "Card");
        Button(rt, openerName, card, opener.Caption, Top, opener.Offset, opener.Size,
            () => SettingsPanelsController.OpenPanel(panel, opener.Menu, refresh), icon: icon);
        return w.Add(panel, close);
    }

    /// <summary>The keys panel (<see cref="BindingsPanel"/>), opened from <paramref name="opener"/>'s menu.</summary>
    public static GameObject BuildKeys(Runtime rt, GameObject canvas, Widgets w, Opener opener)
    {
        GameObject? panel = null;
        // The panel is built with its close action, which only runs once the panel is there.
        Action close = () => { if (panel != null) SettingsPanelsController.ClosePanel(panel, opener.Menu, opener.OnReturn); };
        (panel, w.KeysOptions) = BindingsPanel.Build(rt, canvas, close);
        w.Keys = panel;
        return OpenedFrom(rt, w, panel, "BindingsOpen", UISprites.KeysIcon, opener, null, close);
    }
}
