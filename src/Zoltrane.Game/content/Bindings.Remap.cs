using Zoltrane.Engine;

namespace Zoltrane.Game.Content;

// The remap rules: which row may hold which key or button, and how two rows trade.
public sealed partial class Bindings
{
    // ---- remapping ------------------------------------------------------------------------------

    public static bool IsReserved(Key key) => Array.IndexOf(ReservedKeys, key) >= 0;

    /// <summary>Where in a row's keys the player's key sits: the first one that is not reserved (-1 when none, a new one goes last).</summary>
    public static int KeySlot(ActionBinding b)
    {
        for (int i = 0; i < b.Keys.Length; i++)
            if (!IsReserved(b.Keys[i])) return i;
        return -1;
    }

    /// <summary>The key the player changes on a row, or none.</summary>
    public static Key MainKey(ActionBinding b) => KeySlot(b) is int i and >= 0 ? b.Keys[i] : Key.None;

    /// <summary>
    /// A key some menu reads from a row nobody remaps (Enter, the arrows, the panels' letters and digits).
    /// Back acts on every screen, so a key of its that a menu also reads would do both there (Enter on
    /// Back opened the quit dialog at each press of the home screen's big button): Back takes none.
    /// </summary>
    public bool MenuReads(Key key)
    {
        var all = Table.All;
        for (int i = 0; i < all.Count; i++)
            if (!IsRemappable(all[i]) && Array.IndexOf(all[i].Keys, key) >= 0) return true;
        return false;
    }

    /// <summary>
    /// Whether <paramref name="row"/> may hold <paramref name="key"/>: Back no key a menu reads, and Pause
    /// none of the pause menu's own buttons (pressed again there out of habit, R would throw the run away).
    /// </summary>
    public bool MayHold(ActionBinding row, Key key) =>
        row == Back ? !MenuReads(key)
        : row != Pause || (Array.IndexOf(Retry.Keys, key) < 0 && Array.IndexOf(Exit.Keys, key) < 0);

    /// <summary>As <see cref="MenuReads(Key)"/>, for a pad button (South presses the frame, the D-pad moves it).</summary>
    public bool MenuReads(GamepadButton button)
    {
        var all = Table.All;
        for (int i = 0; i < all.Count; i++)
            if (!IsRemappable(all[i]) && Array.IndexOf(all[i].Buttons, button) >= 0) return true;
        return false;
    }

    /// <summary>The button the player changes on a row (its first), or null.</summary>
    public static GamepadButton? MainButton(ActionBinding b) => b.Buttons.Length > 0 ? b.Buttons[0] : null;

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="row"/> in place of its main key. When another
    /// remappable row holds the key, the two trade: that row takes the key <paramref name="row"/> gave up.
    /// Back never takes a key a menu reads, nor Pause a key of the pause menu (<see cref="MayHold"/>): given
    /// one, the row refuses; in a trade Back goes without (it keeps Esc) and Pause refuses. No trade leaves
    /// a row without a key (a row with none would store as nothing, which reads back as damaged).
    /// Stored and applied at once. Returns the row it traded with, or null; false for a key the row may
    /// not take or a row that is not remappable.
    /// </summary>
    public bool AssignKey(ActionBinding row, Key key, out ActionBinding? swapped)
    {
        swapped = null;
        if (!IsRemappable(row) || key == Key.None || !Enum.IsDefined(key) || IsReserved(key)) return false;
        if (!MayHold(row, key)) return false;
        int slot = KeySlot(row);
        Key old = slot >= 0 ? row.Keys[slot] : Key.None;
        if (old == key || (old == Key.None && Array.IndexOf(row.Keys, key) >= 0)) return true;
        for (int r = 0; r < Remappable.Count; r++)
        {
            var other = Remappable[r];
            if (other == row || Array.IndexOf(other.Keys, key) < 0) continue;
            if (old != Key.None && Array.IndexOf(other.Keys, old) < 0 && MayHold(other, old)) continue;   // a plain trade
            // Else it loses the key: Back may (it keeps Esc), another row only while it keeps a key of its own.
            if (other != Back && (old != Key.None || other.Keys.Length < 2)) return false;
        }
        var keys = new List<Key>(row.Keys);
        for (int r = 0; r < Remappable.Count; r++)
        {
            var other = Remappable[r];
            int at = Array.IndexOf(other.Keys, key);
            if (at < 0) continue;
            // Its own second key: the two keys of the row change places.
            if (other == row) { keys[at] = old; continue; }
            var theirs = new List<Key>(other.Keys);
            if (old != Key.None && !theirs.Contains(old) && MayHold(other, old)) theirs[at] = old; else theirs.RemoveAt(at);
            other.Set(theirs);
            swapped = other;
        }
        if (slot >= 0 && slot < keys.Count) keys[slot] = key; else keys.Add(key);
        row.Set(keys);
        Changed(row, swapped);
        return true;
    }

    /// <summary>
    /// As <see cref="AssignKey"/>, for the row's main pad button. In a trade that would hand Back a menu's
    /// button, Back goes without while it keeps another; for its last button the trade is refused, so the
    /// pad always has a way back.
    /// </summary>
    public bool AssignButton(ActionBinding row, GamepadButton button, out ActionBinding? swapped)
    {
        swapped = null;
        if (!IsRemappable(row) || !Enum.IsDefined(button)) return false;
        if (row == Back && MenuReads(button)) return false;
        var old = MainButton(row);
        if (old == button) return true;
        if (row != Back && Array.IndexOf(Back.Buttons, button) >= 0 && Back.Buttons.Length == 1 && (old == null || MenuReads(old.Value)))
            return false;
        var buttons = new List<GamepadButton>(row.Buttons);
        int slot = 0;
        for (int r = 0; r < Remappable.Count; r++)
        {
            var other = Remappable[r];
            int at = Array.IndexOf(other.Buttons, button);
            if (at < 0) continue;
            if (other == row) { buttons[at] = old ?? button; continue; }
            var theirs = new List<GamepadButton>(other.Buttons);
            if (old is GamepadButton o && !theirs.Contains(o) && !(other == Back && MenuReads(o))) theirs[at] = o; else theirs.RemoveAt(at);
            other.Set(null, theirs);
            swapped = other;
        }
        if (buttons.Count > 0 && old != null) buttons[slot] = button; else buttons.Insert(0, button);
        row.Set(null, buttons);
        Changed(row, swapped);
        return true;
    }

    /// <summary>Every remappable row back to its defaults, stored and applied at once.</summary>
    public void ResetRemappable()
    {
        for (int i = 0; i < Remappable.Count; i++) Remappable[i].Reset();
        if (runtime == null) return;
        for (int i = 0; i < Remappable.Count; i++) Store(runtime.Settings, Remappable[i]);
        ApplyTo(runtime);
        runtime.Log.Info("bindings: the controls are back to their defaults");
    }

    bool IsRemappable(ActionBinding row)
    {
        for (int i = 0; i < Remappable.Count; i++) if (Remappable[i] == row) return true;
        return false;
    }

    void Changed(ActionBinding row, ActionBinding? swapped)
    {
        if (runtime == null) return;
        Store(runtime.Settings, row);
        if (swapped != null) Store(runtime.Settings, swapped);
        ApplyTo(runtime);
        runtime.Log.Info($"bindings: {row.Name} is now {Keys(row)} / {Buttons(row)}"
            + (swapped != null ? $"; {swapped.Name} took {Keys(swapped)} / {Buttons(swapped)}" : ""));
    }
}
