using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Tests.Content;

/// <summary>The remapping rules of the binding table, on a table of its own.</summary>
public class BindingRemapTests
{
    static ActionBinding Row(Bindings t, string name) => t.Table.Find(name).Present();

    /// <summary>Row, key given, then the row's keys and the keys of the row it traded with (or none).</summary>
    public static TheoryData<string, Key, Key[], string?, Key[]?> KeyCases => new()
    {
        { "Throttle", Key.Q, new[] { Key.Q, Key.Up }, null, null },            // a free key: only the main one changes
        { "Throttle", Key.Space, new[] { Key.Space, Key.Up }, "Wheelie", new[] { Key.W } },
        { "Throttle", Key.Up, new[] { Key.Up, Key.W }, null, null },          // its own second key: they change places
        { "Throttle", Key.Down, new[] { Key.Down, Key.Up }, "Brake", new[] { Key.S, Key.W } },
        { "Back", Key.Q, new[] { Key.Escape, Key.Q }, null, null },           // Esc stays; Backspace is the one that changes
        { "Horn", Key.Backspace, new[] { Key.Backspace }, "Back", new[] { Key.Escape, Key.H } },
        { "Horn", Key.Enter, new[] { Key.Enter }, null, null },               // a menu key is free for a ride action
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void A_key_replaces_the_main_key_and_trades_with_the_row_that_had_it(string row, Key key, Key[] keys, string? other, Key[]? otherKeys)
    {
        var t = new Bindings();
        Assert.True(t.AssignKey(Row(t, row), key, out var swapped));
        Assert.Equal(keys, Row(t, row).Keys);
        Assert.Equal(other, swapped?.Name);
        if (other != null) Assert.Equal(otherKeys, Row(t, other).Keys);
        // Never two remappable rows on one key.
        var seen = new HashSet<Key>();
        foreach (var b in t.Remappable) foreach (var k in b.Keys) Assert.True(seen.Add(k), $"{k} twice");
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    [InlineData(Key.None)]
    public void Reserved_keys_and_no_key_are_refused(Key key)
    {
        var t = new Bindings();
        Assert.False(t.AssignKey(t.Horn, key, out _));
        Assert.True(t.Horn.IsDefault);
        Assert.False(t.AssignKey(t.Confirm, Key.Q, out _));   // not a remappable row
        Assert.True(t.Confirm.IsDefault);
    }

    [Fact]
    public void A_pad_button_trades_like_a_key_and_reset_puts_everything_back()
    {
        var t = new Bindings();
        Assert.True(t.AssignButton(t.Camera, GamepadButton.Start, out var swapped));
        Assert.Same(t.Pause, swapped);
        Assert.Equal(new[] { GamepadButton.Start }, t.Camera.Buttons);
        Assert.Equal(new[] { GamepadButton.West }, t.Pause.Buttons);
        Assert.True(t.AssignButton(t.Back, GamepadButton.Select, out swapped));   // its own second button
        Assert.Null(swapped);
        Assert.Equal(new[] { GamepadButton.Select, GamepadButton.East }, t.Back.Buttons);
        int version = t.Version;
        t.ResetRemappable();
        Assert.All(t.Remappable, b => Assert.True(b.IsDefault, b.Name));
        Assert.NotEqual(version, t.Version);
    }
}
