using System.Diagnostics.CodeAnalysis;
using Zoltrane.Engine;

namespace Zoltrane.Game.Content;

// A remapping in the settings store: written a row at a time, read back with every damaged value named.
public sealed partial class Bindings
{
    // ---- the store ------------------------------------------------------------------------------

    /// <summary>Remappings are choices the player makes one at a time: each reaches the file at the end of its frame.</summary>
    public static void Describe(SettingsStore store) => store.SaveAtOnce(StorePrefix);

    static void Store(SettingsStore store, ActionBinding b)
    {
        store.SetString(KeyStoreKey(b), Names(b.Keys));
        store.SetString(PadStoreKey(b), Names(b.Buttons));
    }

    static string Names<T>(IReadOnlyList<T> list) where T : struct, Enum
    {
        var parts = new string[list.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = list[i].ToString();
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Reads the stored remapping of every remappable row. A value that is not a list of known names, that
    /// takes a reserved key the row does not hold by default, that gives Back a menu's key or button (or
    /// Pause a key of the pause menu), or
    /// that gives two rows one key or button,
    /// is named in one log line and the row (for a clash, every row) keeps its defaults.
    /// </summary>
    public void Load(SettingsStore store, Log? log)
    {
        for (int i = 0; i < Remappable.Count; i++)
        {
            var b = Remappable[i];
            bool back = b == Back;
            if (Read<Key>(store, log, KeyStoreKey(b), k => k != Key.None && (!IsReserved(k) || b.DefaultKeys.Contains(k)) && MayHold(b, k), out var keys))
            {
                // A reserved key a row holds by default stays its own (Esc is always back), whatever the file says.
                for (int d = 0; d < b.DefaultKeys.Count; d++)
                    if (IsReserved(b.DefaultKeys[d]) && !keys.Contains(b.DefaultKeys[d])) keys.Insert(Math.Min(d, keys.Count), b.DefaultKeys[d]);
                b.Set(keys);
            }
            if (Read<GamepadButton>(store, log, PadStoreKey(b), p => !(back && MenuReads(p)), out var buttons))
                b.Set(null, buttons);
        }
        if (Clash(out var what))
        {
            log?.Warning($"bindings: the stored controls give {what}; the default controls are used");
            for (int i = 0; i < Remappable.Count; i++) Remappable[i].Reset();
        }
    }

    static bool Read<T>(SettingsStore store, Log? log, string key, Func<T, bool> allowed, [NotNullWhen(true)] out List<T>? values) where T : struct, Enum
    {
        values = null;
        if (store == null || !store.HasKey(key)) return false;
        string text = store.GetString(key);
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Length > 4)
        {
            log?.Warning($"bindings: \"{key}\" is not a list of one to four names; the default is used");
            return false;
        }
        values = new List<T>(parts.Length);
        foreach (var p in parts)
        {
            // Enum.TryParse takes numbers too; a stored binding is always a name.
            if (char.IsAsciiLetter(p[0]) && Enum.TryParse<T>(p, ignoreCase: false, out var v) && Enum.IsDefined(v) && allowed(v))
            {
                if (!values.Contains(v)) values.Add(v);
                continue;
            }
            log?.Warning($"bindings: \"{key}\" holds \"{p}\", which is no {(typeof(T) == typeof(Key) ? "key" : "pad button")} it may take; the default is used");
            values = null;
            return false;
        }
        return true;
    }

    bool Clash([NotNullWhen(true)] out string? what)
    {
        for (int i = 0; i < Remappable.Count; i++)
            for (int j = i + 1; j < Remappable.Count; j++)
            {
                var a = Remappable[i]; var b = Remappable[j];
                foreach (var k in a.Keys)
                    if (Array.IndexOf(b.Keys, k) >= 0) { what = $"{a.Name} and {b.Name} the key {k}"; return true; }
                foreach (var p in a.Buttons)
                    if (Array.IndexOf(b.Buttons, p) >= 0) { what = $"{a.Name} and {b.Name} the button {p}"; return true; }
            }
        what = null;
        return false;
    }
}
