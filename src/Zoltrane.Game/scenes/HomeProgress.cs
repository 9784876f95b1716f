/*
 * Builds the home screen's missions card and the stats page, and hands their changing parts to one
 * MissionsCard component. BuildProgress hangs the card from the home object, fills the component's
 * lists and fields as it creates each element, then calls BuildStatsPanel, which does the same for
 * a panel hung straight from the canvas. Check comes last, since it asks for parts that both
 * builders supply. Texts that vary start empty and bars start at zero: this code lays out places
 * and leaves their values to the component. Lists are filled in loop order, so an index means the
 * same mission, stat, daily or badge in each related list.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Content;
using Zoltrane.Game.Frontend;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

// The missions card in the home screen's right column (right of the right arrow, between the top
// buttons and the price of a locked bike), and the stats page it opens, a panel of its own.
public static partial class HomeScene
{
    static readonly Vector2 CardOffset = new(-24, 106), CardSize = new(222, 420);
    /// <summary>
    /// The step from one entry to the next, not an entry's own height: entries are made 6 shorter,
    /// so each is 80 tall with a gap of 6 below it.
    /// </summary>
    const float EntryHeight = 86f;

    static void BuildProgress(Runtime rt, GameObject canvas, GameObject home, Screens ui)
    {
        var bindings = Bindings.Of(rt);
        var card = Element(rt, "MissionsCard", home, TopRight, CardOffset, CardSize);
        Picture(card, UISprites.RoundedPanel, PanelColor);
        // Added before the elements exist because the loop below fills its lists, and the buttons'
        // handlers capture it.
        var missions = card.AddComponent<MissionsCard>();
        Label(rt, "Title", card, "MISSIONS", Top, new Vector2(0, 10), new Vector2(200, 30), BodySize, Accent, bold: true);
        // Each pass adds one item to each of the four mission lists, so a step that skipped one
        // would shift every later index.
        for (int i = 0; i < Missions.Active; i++)
        {
            var entry = Element(rt, "Mission" + i, card, Top, new Vector2(0, 46 + i * EntryHeight), new Vector2(206, EntryHeight - 6));
            Picture(entry, UISprites.Pill, new Color(1, 1, 1, 0.05f));
            var text = Label(rt, "Text", entry, "", TopLeft, new Vector2(10, 4), new Vector2(166, 42), 17, Ink, TextAlign.Left, bold: true);
            text.Wrap = true;
            missions.missionTexts.Add(text);
            missions.missionProgress.Add(Label(rt, "Progress", entry, "", TopLeft, new Vector2(10, 46), new Vector2(188, 18), 15, InkDim, TextAlign.Left));
            var bar = Element(rt, "Bar", entry, BottomLeft, new Vector2(10, -6), new Vector2(186, 8));
            Picture(bar, UISprites.ProgressBarBack, new Color(1, 1, 1, 0.12f));
            missions.missionBars.Add(UIBuilder.FillImage(bar, "Fill", UIRect.Stretch(1, 1, 1, 1), Accent, 0f, FillMethod.Horizontal, UISprites.ProgressBarFill));
            var done = Element(rt, "Done", entry, TopRight, new Vector2(-6, 6), new Vector2(26, 26));
            Picture(done, UISprites.CheckMark, Good);
            missions.missionDone.Add(done);
        }
        // Placed below exactly three entries, at 46 + 3 * 86 + 2 = 306, whatever Missions.Active
        // is. A fourth entry would start at 304 and cover this line, and the claim button begins
        // at 334, so more missions need a new layout.
        missions.dailyLine = Label(rt, "Daily", card, "", Top, new Vector2(0, 46 + 3 * EntryHeight + 2), new Vector2(206, 24), 16, Ink, bold: true);
        var claim = Button(rt, "ClaimButton", card, null, Bottom, new Vector2(0, -34), new Vector2(206, 52), () => missions.Claim(), Good, keys: bindings.Claim.Keys);
        // The keys go in through Button's argument, but the pad's buttons have to be added to the
        // finished button.
        claim.GamepadButtons.AddRange(bindings.Claim.Buttons);
        missions.claimButton = claim;
        // The button is made without a caption so that this label, kept by the component, can
        // carry changing words.
        missions.claimCaption = Label(rt, "Caption", claim.GameObject, "", Centre, Vector2.Zero, new Vector2(196, 40), BodySize, Ink, bold: true);
        // A fully transparent colour leaves only the help caption to be seen, while the whole 206
        // by 26 strip is the button.
        var stats = Button(rt, "StatsButton", card, null, Bottom, new Vector2(0, -6), new Vector2(206, 26), () => missions.OpenStats(),
            new Color(0, 0, 0, 0), keys: bindings.Stats.Keys);
        stats.GamepadButtons.AddRange(bindings.Stats.Buttons);
        Label(rt, "Caption", stats.GameObject, bindings.MissionsHelp(), Centre, Vector2.Zero, new Vector2(206, 22), 14, InkDim);

        BuildStatsPanel(rt, canvas, missions);
        Check(missions);
    }

    /// <summary>
    /// Lists go through NeedAny and single parts through Need. A part newly added to the component
    /// belongs here too, and must be filled before this call.
    /// </summary>
    static void Check(MissionsCard m)
    {
        var need = new WiredParts(m, nameof(MissionsCard));
        need.NeedAny(m.missionTexts); need.NeedAny(m.missionProgress); need.NeedAny(m.missionBars); need.NeedAny(m.missionDone);
        need.Need(m.dailyLine); need.Need(m.claimCaption); need.Need(m.claimButton);
        need.Need(m.statsPanel); need.NeedAny(m.statValues);
        need.NeedAny(m.dailyTexts); need.NeedAny(m.dailyProgress); need.NeedAny(m.dailyDone);
        need.Need(m.streakText); need.Need(m.clockNote);
        need.NeedAny(m.badges); need.NeedAny(m.badgeTexts);
    }

    /// <summary>
    /// The order is a contract: statValues gets one label per title at the same index, so moving a
    /// title here means moving its value where the values are written. Nine rows end at 92 + 8 * 48
    /// + 42 = 518; a tenth would reach 566, past the Back button's top at 562.
    /// </summary>
    static readonly string[] StatTitles =
        { "Runs", "Time ridden", "Distance", "Close overtakes", "Best combo", "Top speed", "Favourite bike", "Favourite mode", "Crashes" };

    static void BuildStatsPanel(Runtime rt, GameObject canvas, MissionsCard missions)
    {
        var (panel, card) = Panel(rt, "StatsPanel", canvas, new Vector2(1180, 640), "STATS");
        missions.statsPanel = panel;

        // Left: the lifetime stats, one row each.
        for (int i = 0; i < StatTitles.Length; i++)
        {
            var row = Element(rt, "Stat" + i, card, TopLeft, new Vector2(30, 92 + i * 48), new Vector2(520, 42));
            Picture(row, UISprites.Pill, new Color(1, 1, 1, 0.05f));
            Label(rt, "Title", row, StatTitles[i], Left, new Vector2(16, 0), new Vector2(190, 34), BodySize, InkDim, TextAlign.Left);
            // Only the last row's value gets the smaller size, chosen by position, so a title
            // appended after "Crashes" would take it over.
            missions.statValues.Add(Label(rt, "Value", row, "", Right, new Vector2(-16, 0), new Vector2(300, 34), i == StatTitles.Length - 1 ? SmallSize : BodySize, Ink, TextAlign.Right, bold: true));
        }

        // Right: today's dailies with the streak, then the milestones as badges.
        Label(rt, "DailyTitle", card, "DAILY SET", TopLeft, new Vector2(580, 88), new Vector2(300, 34), HeadingSize, Accent, TextAlign.Left, bold: true);
        // Three rows end at 128 + 2 * 52 + 48 = 280, just above the streak at 286; a fourth would
        // start at 284 and run into it.
        for (int i = 0; i < Missions.DailyCount; i++)
        {
            var row = Element(rt, "Daily" + i, card, TopLeft, new Vector2(580, 128 + i * 52), new Vector2(570, 48));
            Picture(row, UISprites.Pill, new Color(1, 1, 1, 0.05f));
            missions.dailyTexts.Add(Label(rt, "Text", row, "", TopLeft, new Vector2(14, 2), new Vector2(480, 24), SmallSize, Ink, TextAlign.Left, bold: true));
            missions.dailyProgress.Add(Label(rt, "Progress", row, "", TopLeft, new Vector2(14, 25), new Vector2(480, 20), 15, InkDim, TextAlign.Left));
            var done = Element(rt, "Done", row, Right, new Vector2(-12, 0), new Vector2(30, 30));
            Picture(done, UISprites.CheckMark, Good);
            missions.dailyDone.Add(done);
        }
        missions.streakText = Label(rt, "Streak", card, "", TopLeft, new Vector2(580, 286), new Vector2(570, 24), 16, Ink, TextAlign.Left);
        missions.clockNote = Label(rt, "ClockNote", card, "The clock is behind the last day played: dailies wait for it", TopLeft, new Vector2(580, 310),
            new Vector2(570, 20), 15, UiKit.Danger, TextAlign.Left);

        Label(rt, "MilestonesTitle", card, "MILESTONES", TopLeft, new Vector2(580, 336), new Vector2(300, 34), HeadingSize, Accent, TextAlign.Left, bold: true);
        const int Columns = 3;
        // Badges fill row by row: i = 4 gives column 1 and row 1, so x = 580 + 192 = 772 and y =
        // 376 + 36 = 412. Six rows (18 badges) end at 587; a seventh would overlap the help line,
        // which starts at 606.
        for (int i = 0; i < Missions.Milestones.Count; i++)
        {
            var badge = Element(rt, "Badge" + i, card, TopLeft, new Vector2(580 + i % Columns * 192, 376 + i / Columns * 36), new Vector2(184, 31));
            missions.badges.Add(Picture(badge, UISprites.Pill, new Color(1, 1, 1, 0.08f)));
            missions.badgeTexts.Add(Label(rt, "Text", badge, "", Centre, Vector2.Zero, new Vector2(170, 26), 15, InkDim, bold: true));
        }

        var back = Button(rt, "Back", card, "Back", BottomLeft, new Vector2(30, -22), new Vector2(240, 56), () => missions.CloseStats(), Accent, UISprites.BackIcon);
        // The framed button answers Enter and the pad's A, so those close the page.
        Parts.Of<FocusRing>(panel).Default = back;
        var help = Label(rt, "Help", card, Bindings.Of(rt).StatsHelp(), Bottom, new Vector2(0, -10), new Vector2(600, 24), SmallSize, InkDim);
        BindingText.Follow(help, b => b.StatsHelp());
    }
}
