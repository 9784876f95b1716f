using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The keys panel of both scenes: one row per remappable action with its key and pad button. Choosing
/// a row opens the capture over the panel ("press a key or a pad button"); the key or button pressed
/// next, once let go, becomes the row's, trading places with the action that had it. Esc cancels (it
/// always goes back, and F11 always turns full screen over: a capture takes neither), and so does the
/// Cancel button, or waiting <see cref="CaptureSeconds"/>, which is the way out for a pad alone.
/// Every change is stored and handed to the engine at once by the runtime's <see cref="Bindings"/>.
/// </summary>
public sealed class BindingOptions : Behaviour
{
    public const float CaptureSeconds = 8f;

    public sealed class Row
    {
        public required ActionBinding binding;
        public required Text key, keyAlso, pad, padAlso;
        public required Button button;
    }

    public readonly List<Row> rows = new();
    /// <summary>The capture panel, shown over this one while it waits for a key.</summary>
    public GameObject? CapturePanel;
    public Text? CaptureAction, CaptureTime;
    /// <summary>What the last capture did, under the rows.</summary>
    public Text? note;

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    Bindings? bindings;
    int shownVersion = -1;
    ActionBinding? capturing;
    Key pendingKey;
    GamepadButton? pendingButton;
    long openedFrame = -1, endedFrame = -1;
    double openedAt;
    int shownSeconds = -1;

    Bindings Table => bindings ??= Bindings.Of(Runtime);

    /// <summary>The action whose input is awaited, or null.</summary>
    public ActionBinding? Capturing => capturing;

    /// <summary>
    /// True while a capture runs and in the frame it ended: the back key (Esc, or a pad's back button
    /// being captured) is the capture's then, and the scene's conductor leaves the panels as they are.
    /// </summary>
    public bool HoldsBackKey => capturing != null || endedFrame == Time.FrameCount;

    /// <summary>The caption of an action on the panel and the capture.</summary>
    public static string Caption(ActionBinding b) => b.Name switch
    {
        "Left" => "Steer left",
        "Right" => "Steer right",
        "Camera" => "Camera distance",
        _ => b.Name,
    };

    protected override void OnEnabled()
    {
        if (note != null) note.Value = "";
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (capturing != null) EndCapture();
    }

    public void Refresh()
    {
        var table = Table;
        shownVersion = table.Version;
        foreach (var r in rows)
        {
            var b = r.binding;
            var key = Bindings.MainKey(b);
            r.key.Value = key == Key.None ? "\u2014" : Bindings.KeyLabel(key);
            r.keyAlso.Value = Also(KeysBut(b, key), null);
            var pad = Bindings.MainButton(b);
            r.pad.Value = pad is GamepadButton p ? Input.ButtonName(p) : "\u2014";
            r.padAlso.Value = Also(ButtonsBut(b, pad), b.Axis != null ? b.PadHelp : null);
        }
    }

    static string KeysBut(ActionBinding b, Key main)
    {
        string s = "";
        foreach (var k in b.Keys)
            if (k != main) s += (s.Length > 0 ? "/" : "") + Bindings.KeyLabel(k);
        return s;
    }

    static string ButtonsBut(ActionBinding b, GamepadButton? main)
    {
        string s = "";
        foreach (var p in b.Buttons)
            if (p != main) s += (s.Length > 0 ? "/" : "") + Input.ButtonName(p);
        return s;
    }

    static string Also(string a, string? b)
    {
        string both = a.Length > 0 && !string.IsNullOrEmpty(b) ? a + ", " + b : a.Length > 0 ? a : b ?? "";
        return both.Length > 0 ? "also " + both : "";
    }

    /// <summary>Row <paramref name="index"/>'s button: waits for its new key or button.</summary>
    public void BeginCapture(int index)
    {
        if ((uint)index >= (uint)rows.Count || capturing != null) return;
        Click();
        capturing = rows[index].binding;
        pendingKey = Key.None;
        pendingButton = null;
        openedFrame = Time.FrameCount;
        openedAt = Time.UnscaledTimeAsDouble;
        shownSeconds = -1;
        if (CaptureAction != null) CaptureAction.Value = Caption(capturing);
        CapturePanel?.SetActive(true);
        Tick();
    }

    /// <summary>The capture's Cancel button (and Esc): the row keeps what it had.</summary>
    public void CancelCapture()
    {
        if (capturing == null) return;
        Click();
        if (note != null) note.Value = Caption(capturing) + " is unchanged";
        EndCapture();
    }

    /// <summary>Every action back to its default key and button.</summary>
    public void ResetBindings()
    {
        Click();
        Table.ResetRemappable();
        if (note != null) note.Value = "Every action has its default key and button again";
        Refresh();
    }

    protected override void OnFrame()
    {
        if (capturing == null)
        {
            if (Table.Version != shownVersion) Refresh();
            return;
        }
        // The press that chose the row has been let go by now; listen from the next frame.
        if (Time.FrameCount == openedFrame) return;
        Tick();
        var input = Input;
        if (pendingKey == Key.None && pendingButton == null)
        {
            for (int i = 0; i < AllKeys.Length && pendingKey == Key.None; i++)
                if (AllKeys[i] != Key.None && input.GetKeyDown(AllKeys[i])) pendingKey = AllKeys[i];
            if (pendingKey == Key.None)
                for (int i = 0; i < AllButtons.Length; i++)
                    if (input.GetGamepadButtonDown(AllButtons[i])) { pendingButton = AllButtons[i]; break; }
        }
        // Taken when it is let go, so nothing under the panel sees it go up afterwards as a press of its own.
        if (pendingKey != Key.None && !input.GetKey(pendingKey)) TakeKey(pendingKey);
        else if (pendingButton is GamepadButton p && !input.GetGamepadButton(p)) TakeButton(p);
        else if (pendingKey == Key.None && pendingButton == null && Time.UnscaledTimeAsDouble - openedAt >= CaptureSeconds)
        {
            if (note != null) note.Value = "Nothing was pressed: " + Caption(capturing) + " is unchanged";
            EndCapture();
        }
    }

    void Tick()
    {
        if (CaptureTime == null) return;
        int left = (int)Math.Ceiling(CaptureSeconds - (Time.UnscaledTimeAsDouble - openedAt));
        if (left == shownSeconds) return;
        shownSeconds = left;
        CaptureTime.Value = $"Cancels by itself in {Math.Max(0, left)} s";
    }

    void TakeKey(Key key)
    {
        pendingKey = Key.None;
        var row = capturing;
        if (row == null) return;
        if (key == Key.Escape) { CancelCapture(); return; }
        if (Bindings.IsReserved(key))
        {
            if (note != null) note.Value = Bindings.KeyLabel(key) + " keeps its own job; press another key";
            return;
        }
        if (!Table.AssignKey(row, key, out var swapped))
        {
            // A menu's key for Back or Pause, or a trade that would leave the other row without one.
            if (note != null) note.Value = Caption(row) + " cannot take " + Bindings.KeyLabel(key) + "; press another key";
            return;
        }
        Click();
        if (note != null)
            note.Value = Caption(row) + ": " + Bindings.KeyLabel(key)
                + (swapped != null ? "   \u2022   " + Caption(swapped) + TradeNote(swapped) : "");
        EndCapture();
    }

    /// <summary>What the row that had the key got in its place: the old key, or none when it may not hold
    /// that one (Back keeps Esc), said as the keys it is left with.</summary>
    static string TradeNote(ActionBinding swapped)
    {
        var main = Bindings.MainKey(swapped);
        if (main != Key.None) return " took " + Bindings.KeyLabel(main);
        var left = new List<string>();
        foreach (var k in swapped.Keys) left.Add(Bindings.KeyLabel(k));
        return " keeps only " + string.Join(" and ", left);
    }

    void TakeButton(GamepadButton button)
    {
        pendingButton = null;
        var row = capturing;
        if (row == null) return;
        if (!Table.AssignButton(row, button, out var swapped))
        {
            if (note != null) note.Value = Caption(row) + " cannot take " + Input.ButtonName(button) + "; press another button";
            return;
        }
        Click();
        if (note != null)
            note.Value = Caption(row) + ": " + Input.ButtonName(button)
                + (swapped != null && Bindings.MainButton(swapped) is GamepadButton s ? "   \u2022   " + Caption(swapped) + " took " + Input.ButtonName(s) : "");
        EndCapture();
    }

    void EndCapture()
    {
        capturing = null;
        pendingKey = Key.None;
        pendingButton = null;
        endedFrame = Time.FrameCount;
        CapturePanel?.SetActive(false);
        Refresh();
    }

    static void Click() => Services.AudioManager.Instance?.PlayButtonClickSound();
}
