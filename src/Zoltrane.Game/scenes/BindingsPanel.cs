using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Frontend;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The keys panel, the same in both scenes: a row per remappable action (its name, then one button
/// showing its key and its pad button), a line saying what the last change did, the panel's keys,
/// Reset to defaults and Back; and the capture panel that opens over it. Run by the
/// <see cref="BindingOptions"/> on the panel; Back calls the scene's conductor.
/// </summary>
public static class BindingsPanel
{
    // Nine rows 46 apart under the column heads, the note and the help line, then the two buttons.
    const float HeadY = 88f, FirstRowY = 118f, RowStep = 46f, RowHeight = 40f;
    const float NoteY = 540f, HelpY = 572f;
    const float RowX = 90f, RowWidth = 620f;
    // Inside a row's button, from its centre: the key and what else drives it, then the pad's.
    const float KeyX = -235f, KeyAlsoX = -90f, PadX = 70f, PadAlsoX = 215f;
    static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary>Builds the panel and its capture panel, both hidden. <paramref name="close"/> is Back.</summary>
    public static (GameObject panel, BindingOptions options) Build(Runtime rt, GameObject canvas, Action close)
    {
        var table = Bindings.Of(rt);
        var (panel, card) = Panel(rt, "Bindingscreen", canvas, new Vector2(880, 700), "KEYS AND BUTTONS");
        var options = panel.AddComponent<BindingOptions>();

        Label(rt, "KeyHead", card, "Keyboard", Top, new Vector2(RowX - RowWidth / 4f, HeadY), new Vector2(280, 26), SmallSize, InkDim);
        Label(rt, "PadHead", card, "Gamepad", Top, new Vector2(RowX + RowWidth / 4f, HeadY), new Vector2(280, 26), SmallSize, InkDim);
        for (int i = 0; i < table.Remappable.Count; i++)
        {
            int index = i;
            var binding = table.Remappable[i];
            float y = FirstRowY + i * RowStep;
            Label(rt, binding.Name + "Title", card, BindingOptions.Caption(binding), Top, new Vector2(TitleX - 20f, y + 4f), new Vector2(180, 32),
                BodySize, Ink, TextAlign.Left);
            var button = Button(rt, "Bind_" + binding.Name, card, null, Top, new Vector2(RowX, y), new Vector2(RowWidth, RowHeight),
                () => options.BeginCapture(index));
            var go = button.GameObject;
            options.rows.Add(new BindingOptions.Row
            {
                binding = binding,
                button = button,
                key = Label(rt, "Key", go, "", Centre, new Vector2(KeyX, 0), new Vector2(150, 32), BodySize, Ink, bold: true),
                keyAlso = Label(rt, "KeyAlso", go, "", Centre, new Vector2(KeyAlsoX, 0), new Vector2(130, 28), SmallSize, InkDim),
                pad = Label(rt, "Pad", go, "", Centre, new Vector2(PadX, 0), new Vector2(120, 32), BodySize, Ink, bold: true),
                padAlso = Label(rt, "PadAlso", go, "", Centre, new Vector2(PadAlsoX, 0), new Vector2(170, 28), SmallSize, InkDim),
            });
        }
        options.note = Label(rt, "Note", card, "", Top, new Vector2(0, NoteY), new Vector2(800, 26), SmallSize, Accent);
        var help = Label(rt, "KeysHelp", card, table.KeysPanelHelp(), Top, new Vector2(0, HelpY), new Vector2(800, 26), SmallSize, InkDim);
        BindingText.Follow(help, b => b.KeysPanelHelp());
        Button(rt, "Reset", card, "Reset to defaults", Bottom, new Vector2(-140, -26), new Vector2(280, 60), () => options.ResetBindings());
        Button(rt, "Close", card, "Back", Bottom, new Vector2(150, -26), new Vector2(240, 60), close, Accent, UISprites.BackIcon);

        // Over the panel (built after it, so drawn above): modal, with nothing to frame, so Enter and
        // the arrows are keys to capture like any other.
        var (capture, captureCard) = Panel(rt, "Capturescreen", canvas, new Vector2(680, 300), "PRESS A KEY OR BUTTON");
        options.CapturePanel = capture;
        options.CaptureAction = Label(rt, "Action", captureCard, "", Top, new Vector2(0, 92), new Vector2(560, 44), HeadingSize, Ink, bold: true);
        var captureHelp = Label(rt, "KeysHelp", captureCard, table.CaptureHelp(), Top, new Vector2(0, 146), new Vector2(580, 26), SmallSize, InkDim);
        BindingText.Follow(captureHelp, b => b.CaptureHelp());
        options.CaptureTime = Label(rt, "Time", captureCard, "", Top, new Vector2(0, 176), new Vector2(580, 24), SmallSize, InkDim);
        var cancel = Button(rt, "Cancel", captureCard, "Cancel", Bottom, new Vector2(0, -24), new Vector2(220, 56), () => options.CancelCapture());
        cancel.Focusable = false;
        return (panel, options);
    }
}
