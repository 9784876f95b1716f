namespace Zoltrane.Engine;

/// <summary>
/// One action of a <see cref="BindingTable"/>: the keys, gamepad buttons and (optionally) the pad axis
/// that drive it. The defaults stay beside the current inputs, so a remapping screen can change
/// <see cref="Keys"/> and <see cref="Buttons"/> at run time and put them back with <see cref="Reset"/>.
/// Readers that look every frame see a change at once; those that copied the inputs when they were
/// built see it the next time they are built. <see cref="Version"/> counts the changes.
/// </summary>
public sealed class ActionBinding
{
    public ActionBinding(string name, string help, Key[]? keys, GamepadButton[]? buttons, GamepadAxis? axis = null, string? padHelp = null)
    {
        Name = name;
        Help = help;
        DefaultKeys = keys ?? Array.Empty<Key>();
        DefaultButtons = buttons ?? Array.Empty<GamepadButton>();
        Axis = axis;
        PadHelp = padHelp;
        Keys = (Key[])((Key[])DefaultKeys).Clone();
        Buttons = (GamepadButton[])((GamepadButton[])DefaultButtons).Clone();
    }

    /// <summary>The action's name in code and in a stored remapping.</summary>
    public string Name { get; }

    /// <summary>What the action does, in the words of a help line ("throttle", "back").</summary>
    public string Help { get; }

    /// <summary>What a pad help line says for it when that is not simply its first button ("left stick").</summary>
    public string? PadHelp { get; }

    public IReadOnlyList<Key> DefaultKeys { get; }
    public IReadOnlyList<GamepadButton> DefaultButtons { get; }

    /// <summary>The analogue axis that also drives it (a trigger for a pedal), or none.</summary>
    public GamepadAxis? Axis { get; }

    /// <summary>The keys that drive it now; read with an index loop, it makes no garbage.</summary>
    public Key[] Keys { get; private set; }

    public GamepadButton[] Buttons { get; private set; }

    public int Version { get; private set; }

    public bool IsDefault => Same(Keys, DefaultKeys) && Same(Buttons, DefaultButtons);

    /// <summary>Binds the action to other inputs; null leaves that kind as it is.</summary>
    public void Set(IReadOnlyList<Key>? keys, IReadOnlyList<GamepadButton>? buttons = null)
    {
        if (keys != null) Keys = Copy(keys, k => k != Key.None && Enum.IsDefined(k));
        if (buttons != null) Buttons = Copy(buttons, b => Enum.IsDefined(b));
        Version++;
    }

    public void Reset()
    {
        if (IsDefault) return;
        Keys = Copy(DefaultKeys, _ => true);
        Buttons = Copy(DefaultButtons, _ => true);
        Version++;
    }

    /// <summary>Any of its keys held this frame.</summary>
    public bool AnyKey(Input input) => input.AnyHeld(Keys);

    /// <summary>Any of its keys went down this frame.</summary>
    public bool AnyKeyDown(Input input) => input.AnyDown(Keys);

    public bool AnyKeyUp(Input input) => input.AnyUp(Keys);

    public bool AnyButtonDown(Input input) => input.AnyDown(Buttons);

    public bool AnyButtonUp(Input input) => input.AnyUp(Buttons);

    static T[] Copy<T>(IReadOnlyList<T> list, Func<T, bool> keep)
    {
        var copy = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++)
            if (keep(list[i]) && !copy.Contains(list[i])) copy.Add(list[i]);
        return copy.ToArray();
    }

    static bool Same<T>(IReadOnlyList<T> a, IReadOnlyList<T> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!EqualityComparer<T>.Default.Equals(a[i], b[i])) return false;
        return true;
    }
}

/// <summary>
/// Every action of a game with its inputs, in one place: the game fills one table and everything that
/// reads keys or pad buttons for an action (controls, menus, help lines) reads it from here.
/// </summary>
public sealed class BindingTable
{
    readonly List<ActionBinding> all = new();
    readonly Dictionary<string, ActionBinding> byName = new(StringComparer.Ordinal);

    public IReadOnlyList<ActionBinding> All => all;

    public ActionBinding Add(string name, string help, Key[]? keys, GamepadButton[]? buttons = null, GamepadAxis? axis = null, string? padHelp = null)
    {
        if (string.IsNullOrEmpty(name) || byName.ContainsKey(name))
            throw new ArgumentException($"binding table: the action name \"{name}\" is empty or taken", nameof(name));
        var b = new ActionBinding(name, help, keys, buttons, axis, padHelp);
        all.Add(b);
        byName.Add(name, b);
        return b;
    }

    /// <summary>The action of that name, or null.</summary>
    public ActionBinding? Find(string name) => name != null && byName.TryGetValue(name, out var b) ? b : null;

    public void ResetAll()
    {
        for (int i = 0; i < all.Count; i++) all[i].Reset();
    }

    /// <summary>The key names of an action joined by <paramref name="separator"/>, for a help line.</summary>
    public static string KeyText(ActionBinding? binding, string separator = "/", Func<Key, string>? name = null)
    {
        if (binding == null) return "";
        var parts = new string[binding.Keys.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = (name ?? Input.KeyName)(binding.Keys[i]);
        return string.Join(separator, parts);
    }
}
