using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// Keeps a button's keys and pad buttons those of its binding row: the ride's pedals, arrows, horn,
/// wheelie, pause and camera buttons copy them when built, and a remap from the pause menu must drive
/// them on resume. One version check a frame; the lists are refilled only when the row changed.
/// </summary>
public sealed class ButtonBinding : Behaviour
{
    public Button? button;
    public ActionBinding? binding;
    int seen = -1;

    protected override void OnFrame()
    {
        if (button == null || binding == null || binding.Version == seen) return;
        seen = binding.Version;
        // A remap happens on a panel, and a button under a panel has let go of its presses already.
        button.Keys.Clear();
        button.Keys.AddRange(binding.Keys);
        button.GamepadButtons.Clear();
        button.GamepadButtons.AddRange(binding.Buttons);
    }

    /// <summary>Makes <paramref name="button"/> follow <paramref name="binding"/> from now on.</summary>
    public static void Follow(Button button, ActionBinding binding) =>
        button.GameObject.AddComponent<ButtonBinding>(f => { f.button = button; f.binding = binding; f.seen = binding.Version; });
}

/// <summary>A help line written from the binding table, written again whenever a row of it changes.</summary>
public sealed class BindingText : Behaviour
{
    public Text? text;
    public Func<Bindings, string>? write;
    Bindings? table;
    int seen = -1;

    protected override void OnEnabled() => Rewrite();

    protected override void OnFrame()
    {
        if ((table ??= Bindings.Of(Runtime)).Version != seen) Rewrite();
    }

    void Rewrite()
    {
        if (text == null || write == null) return;
        table ??= Bindings.Of(Runtime);
        seen = table.Version;
        text.Value = write(table);
    }

    public static void Follow(Text text, Func<Bindings, string> write) =>
        text.GameObject.AddComponent<BindingText>(f => { f.text = text; f.write = write; });
}
