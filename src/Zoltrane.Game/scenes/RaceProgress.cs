using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Race;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

// The ride's mission toast and the results' progress block. The toast sits at the top centre under
// the row of pills (score, countdown), above the road where traffic comes into sight. The block is a
// card of its own beside the results card, which moves left to make room; the results' rows are not touched.
public static partial class RaceScene
{
    /// <summary>The toast's band: under the pills (which end 78 from the top) with a small gap.</summary>
    const float ToastTop = 92f, ToastHeight = 46f, ToastWidth = 660f;

    /// <summary>The results card and the progress card side by side, 20 apart, centred together.</summary>
    const float ResultsWidth = 760f, BlockWidth = 440f, BlockGap = 20f;

    /// <summary>Rows of missions the block can show: the three on offer and the three dailies.</summary>
    const int BlockRows = 6;

    /// <remarks>Made with the toast by <see cref="BuildToast"/>; <see cref="BuildProgressBlock"/> adds the block's parts later.</remarks>
    sealed class ProgressUi
    {
        public required GameObject Toast;
        public required Text ToastText;
        public GameObject? Block;
        public Text? UnlockTitle, UnlockText, None, Milestone;
        public Image? UnlockBar;
        public List<GameObject> Rows = new(), Done = new();
        public List<Text> RowTexts = new(), RowProgress = new();

        public void Wire(RideProgress p)
        {
            p.toast = Toast; p.toastText = ToastText;
            p.block = Block; p.unlockTitle = UnlockTitle; p.unlockText = UnlockText; p.unlockBar = UnlockBar;
            p.rows.AddRange(Rows); p.rowTexts.AddRange(RowTexts); p.rowProgress.AddRange(RowProgress); p.rowDone.AddRange(Done);
            p.noneText = None; p.milestoneText = Milestone;
            var need = new WiredParts(p, nameof(RideProgress));
            need.Need(p.block); need.Need(p.unlockTitle); need.Need(p.unlockText); need.Need(p.unlockBar);
            need.NeedAny(p.rows); need.NeedAny(p.rowTexts); need.NeedAny(p.rowProgress); need.NeedAny(p.rowDone);
            need.Need(p.noneText); need.Need(p.milestoneText);
        }
    }

    static ProgressUi BuildToast(Runtime rt, GameObject canvas)
    {
        var toast = Element(rt, "MissionToast", canvas, Top, new Vector2(0, ToastTop), new Vector2(ToastWidth, ToastHeight));
        Picture(toast, UISprites.Pill, new Color(0.1f, 0.42f, 0.22f, 0.9f));
        var check = Element(rt, "Check", toast, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(30, 30));
        Picture(check, UISprites.CheckMark, Ink);
        var text = Label(rt, "Text", toast, "", Centre, new Vector2(16, 0), new Vector2(ToastWidth - 80, ToastHeight - 8), BodySize, Ink, bold: true);
        toast.SetActive(false);
        return new ProgressUi { Toast = toast, ToastText = text };
    }

    /// <summary>The progress card on the results panel; the results card moves left beside it.</summary>
    static void BuildProgressBlock(Runtime rt, ProgressUi ui, GameObject results)
    {
        var resultsCard = results.Transform.Find("Card")?.GetComponent<UIRect>();
        float total = ResultsWidth + BlockGap + BlockWidth;
        if (resultsCard != null) resultsCard.AnchoredPosition = new Vector2(-total / 2f + ResultsWidth / 2f, resultsCard.AnchoredPosition.Y);
        var card = Element(rt, "ProgressBlock", results, Centre, new Vector2(total / 2f - BlockWidth / 2f, 0), new Vector2(BlockWidth, 660));
        Picture(card, UISprites.RoundedPanel, PanelColor);
        ui.Block = card;

        ui.UnlockTitle = Label(rt, "UnlockTitle", card, "NEXT UNLOCK", Top, new Vector2(0, 26), new Vector2(380, 34), HeadingSize, Accent, bold: true);
        var bar = Element(rt, "UnlockBar", card, Top, new Vector2(0, 72), new Vector2(380, 24));
        Picture(bar, UISprites.ProgressBarBack, new Color(1, 1, 1, 0.15f));
        ui.UnlockBar = UIBuilder.FillImage(bar, "Fill", UIRect.Stretch(3, 3, 3, 3), Accent, 0f, FillMethod.Horizontal, UISprites.ProgressBarFill);
        ui.UnlockText = Label(rt, "UnlockText", card, "", Top, new Vector2(0, 102), new Vector2(400, 32), BodySize, Ink, bold: true);

        Label(rt, "MissionsTitle", card, "MISSIONS THIS RUN", Top, new Vector2(0, 152), new Vector2(380, 32), HeadingSize, Accent, bold: true);
        var list = Element(rt, "Rows", card, Top, new Vector2(0, 194), new Vector2(400, BlockRows * 62));
        list.AddComponent<Frontend.RowStack>(r => r.rowHeight = 62f);
        for (int i = 0; i < BlockRows; i++)
        {
            var row = Element(rt, "Row" + i, list, Top, new Vector2(0, i * 62), new Vector2(400, 56));
            Picture(row, UISprites.Pill, new Color(1, 1, 1, 0.06f));
            var text = Label(rt, "Text", row, "", new Vector2(0, 0.5f), new Vector2(16, -11), new Vector2(330, 28), SmallSize, Ink, TextAlign.Left, bold: true);
            var progress = Label(rt, "Progress", row, "", new Vector2(0, 0.5f), new Vector2(16, 13), new Vector2(330, 24), SmallSize, InkDim, TextAlign.Left);
            var done = Element(rt, "Done", row, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(36, 36));
            Picture(done, UISprites.CheckMark, Good);
            ui.Rows.Add(row); ui.RowTexts.Add(text); ui.RowProgress.Add(progress); ui.Done.Add(done);
            row.SetActive(false);
        }
        ui.None = Label(rt, "None", card, "", Top, new Vector2(0, 204), new Vector2(380, 30), SmallSize, InkDim);
        ui.Milestone = Label(rt, "Milestone", card, "", Bottom, new Vector2(0, -66), new Vector2(400, 30), SmallSize, Good, bold: true);
        Label(rt, "Hint", card, "Rewards are claimed on the home screen", Bottom, new Vector2(0, -30), new Vector2(400, 26), SmallSize, InkDim);
        card.SetActive(false);
    }
}
