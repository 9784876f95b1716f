/*
 * Builds the garage home screen as a tree of UI objects under one full-size root, and records in
 * Screens the ones the rest of the game needs to reach later. BuildHomeScreen lays out the screen
 * and hands the stats card to BuildStats, which gets its three rows from StatRow; Arrow wraps
 * Button for the two side arrows. Clicks, keys and gamepad buttons lead to Conductor, so no game
 * state is decided here. Names, prices and stat values start blank or at "0" and show nothing
 * useful until code holding the Screens object fills them in.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Assets.Sprites;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

// The home screen over the garage: name and place of the bike at the top, coins and the two
// settings buttons top right, arrows either side of the stand, the stats and the coin-bonus badge
// bottom left, and the next button (or the price and the unlock button) bottom right.
public static partial class HomeScene
{
    /// <summary>
    /// Anchors are fractions of the parent, x from left to right and y from top to bottom. Offsets
    /// follow the same directions, so anything anchored right or bottom needs a negative offset to
    /// move inward.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    static Key[] GoKeys(Runtime rt) => Bindings.Of(rt).Go.Keys;

    

    /// <summary>
    /// Fills the Home, label, button and panel members of ui as it goes, so a second call with the
    /// same ui would point them at the new tree.
    /// </summary>
    static GameObject BuildHomeScreen(Runtime rt, GameObject canvas, Screens ui)
    {
        var home = UiKit.Fill(rt, "Homescreen", canvas);
        ui.Home = home;

        Label(rt, "Logo", home, "ZOLTRANE", TopLeft, new Vector2(28, 16), new Vector2(300, 56), 40, Accent, TextAlign.Left, bold: true);
        Label(rt, "Subtitle", home, "GARAGE", TopLeft, new Vector2(30, 70), new Vector2(300, 26), SmallSize, InkDim, TextAlign.Left, bold: true);

        ui.BikeName = Label(rt, "BikeName", home, "", Top, new Vector2(0, 22), new Vector2(520, 50), 36, Ink, bold: true);
        ui.BikeNumber = Label(rt, "BikeNumber", home, "", Top, new Vector2(0, 74), new Vector2(200, 28), SmallSize, InkDim);

        // The top right row is packed by hand, measured from the right edge: settings 18-94,
        // controls 104-180, this pill 196-406, replays 414-490. Widening one means moving those to
        // its left.
        var purse = Element(rt, "Coins", home, TopRight, new Vector2(-196, 22), new Vector2(210, 60));
        Picture(purse, UISprites.Pill, Shade);
        var coin = Element(rt, "Coin", purse, Left, new Vector2(14, 0), new Vector2(40, 40));
        Picture(coin, UISprites.CoinIcon, Color.White);
        ui.Coins = Label(rt, "totalCoin_text", purse, "0", Centre, new Vector2(22, 0), new Vector2(140, 44), 32, Accent, bold: true);
        Button(rt, "ControlsButton", home, null, TopRight, new Vector2(-104, 18), new Vector2(76, 76),
            () => Conductor.Control_screen(), icon: UISprites.ControlsIcon, keys: Bindings.Of(rt).ControlsPanel.Keys);
        Button(rt, "SettingsButton", home, null, TopRight, new Vector2(-18, 18), new Vector2(76, 76),
            () => Conductor.setting_screen(), icon: UISprites.SettingsIcon, keys: Bindings.Of(rt).SettingsPanel.Keys);
        Button(rt, "ReplaysButton", home, null, TopRight, new Vector2(-414, 18), new Vector2(76, 76),
            () => Conductor.OpenReplays(), icon: UISprites.CameraIcon, keys: Bindings.Of(rt).Replay.Keys);

        ui.Left = Arrow(rt, home, "leftButton", Left, new Vector2(250, 10), UISprites.ArrowLeft, () => Conductor.left(),
            Bindings.Of(rt).MenuLeft.Keys, Bindings.Of(rt).MenuLeft.Buttons);
        ui.Right = Arrow(rt, home, "rightButton", Right, new Vector2(-250, 10), UISprites.ArrowRight, () => Conductor.right(),
            Bindings.Of(rt).MenuRight.Keys, Bindings.Of(rt).MenuRight.Buttons);

        BuildStats(rt, home, ui);

        // The coin-bonus badge: its first child carries the text.
        ui.Badge = Element(rt, "Batch", home, BottomLeft, new Vector2(24, -224), new Vector2(250, 44));
        // The badge's lower edge is 224 up, 12 above the stats card, whose top is at 24 + 188 =
        // 212.
        Picture(ui.Badge, UISprites.Pill, new Color(0.16f, 0.55f, 0.3f, 0.92f));
        Label(rt, "Text", ui.Badge, "X 20%", Left, new Vector2(16, 0), new Vector2(96, 36), 26, Ink, TextAlign.Left, bold: true);
        Label(rt, "Caption", ui.Badge, "coin bonus", Right, new Vector2(-16, 0), new Vector2(120, 30), SmallSize, Ink, TextAlign.Right);

        // The price of a locked bike: the second child of its first child carries the price.
        ui.PricePanel = Element(rt, "Select_player_content", home, BottomRight, new Vector2(-24, -122), new Vector2(300, 60));
        Picture(ui.PricePanel, UISprites.Pill, Shade);
        var row = UiKit.Fill(rt, "Price", ui.PricePanel);
        // The coin has to be made before the price text, because the text is found by its position
        // as second child.
        var priceCoin = Element(rt, "Coin", row, Left, new Vector2(18, 0), new Vector2(40, 40));
        Picture(priceCoin, UISprites.CoinIcon, Color.White);
        Label(rt, "PriceText", row, "", Centre, new Vector2(24, 0), new Vector2(200, 44), 32, Accent, bold: true);

        var next = Button(rt, "Nextbtn", home, "NEXT", BottomRight, new Vector2(-24, -24), new Vector2(300, 84),
            () => Conductor.open_level_type_screen(), Accent, keys: GoKeys(rt));
        // Button takes only keyboard keys, so the gamepad buttons are added afterwards; without
        // this a pad could not press NEXT.
        next.GamepadButtons.AddRange(Bindings.Of(rt).Go.Buttons);
        ui.Next = next.GameObject;
        // Shares its place, size, keys and gamepad buttons with NEXT, so only one of the two
        // should be active at a time.
        var unlock = Button(rt, "Unlockbtn", home, "UNLOCK", BottomRight, new Vector2(-24, -24), new Vector2(300, 84),
            () => Conductor.select_player(), Good, UISprites.LockIcon, GoKeys(rt));
        unlock.GamepadButtons.AddRange(Bindings.Of(rt).Go.Buttons);
        ui.Unlock = unlock.GameObject;
        ui.Unlock.SetActive(false);

        // The help line runs in the gap between the stats card (24 + 430 from the left) and the NEXT
        // button (24 + 300 from the right), 12 px clear of each, and shrinks with a narrower window.
        const float left = 24 + 430 + 12, right = 24 + 300 + 12;
        // The zero width is temporary: the rect is stretched between the window's sides just
        // below.
        var help = Label(rt, "KeysHelp", home, Bindings.Of(rt).HomeHelp(), Bottom, new Vector2(0, -12), new Vector2(0, 28), SmallSize, InkDim);
        ui.KeysHelp = help.GameObject;
        var r = Parts.Of<UIRect>(help.GameObject);
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        // With both side anchors set, the position is measured from the parent's centre. The left
        // margin is 466 and the right 336, so the centre shifts by (466 - 336) / 2 = 65.
        r.AnchoredPosition = new Vector2((left - right) / 2f, -12);
        // A stretched rect's size is added to the parent's, so the width is the parent's less 802.
        // At 1920 wide that gives 1118, running from 466 to 1584, which is 336 short of the right
        // edge.
        r.SizeDelta = new Vector2(-(left + right), 28);
        return home;
    }

    /// <summary>An arrow button: a disc whose first child carries the arrow's picture.</summary>
    static GameObject Arrow(Runtime rt, GameObject parent, string name, Vector2 anchor, Vector2 offset, Sprite sprite, Action onClick,
        Key[] keys, GamepadButton[] pads)
    {
        var b = Button(rt, name, parent, null, anchor, offset, new Vector2(88, 88), onClick, new Color(0.1f, 0.12f, 0.16f, 0.75f), sprite, keys);
        // Swaps only the button's background for the disc; the arrow picture is a separate child
        // and stays.
        b.TargetImage?.Sprite = UISprites.Circle;
        b.GamepadButtons.AddRange(pads);
        return b.GameObject;
    }

    static void BuildStats(Runtime rt, GameObject home, Screens ui)
    {
        // The height fits three rows: they start at 20, 72 and 124, and the last ends at 168,
        // leaving the same 20 below as above.
        var card = Element(rt, "Stats", home, BottomLeft, new Vector2(24, -24), new Vector2(430, 188));
        Picture(card, UISprites.RoundedPanel, PanelColor);
        // The bars come back through out arguments, which C# allows for fields but not properties,
        // so these Screens members must stay fields.
        ui.Speed = StatRow(rt, card, "Speed", "Top speed", 0, out ui.SpeedBar);
        ui.Acceleration = StatRow(rt, card, "Acceleration", "Acceleration", 1, out ui.AccelerationBar);
        ui.Braking = StatRow(rt, card, "Breaking", "Braking", 2, out ui.BrakingBar);
    }

    /// <summary>
    /// Returns the value text and hands back the fill image through bar. The name only forms object
    /// names, while title is what the player reads; index counts from 0 and moves the row down 52,
    /// its height of 44 plus a gap of 8.
    /// </summary>
    static Text StatRow(Runtime rt, GameObject card, string name, string title, int index, out Image bar)
    {
        var row = Element(rt, name + "Row", card, TopLeft, new Vector2(20, 20 + index * 52), new Vector2(390, 44));
        Label(rt, "Title", row, title, Left, Vector2.Zero, new Vector2(140, 34), SmallSize, InkDim, TextAlign.Left, bold: true);
        // Across the row's 390, the title takes 0-140, the bar 146-316 and the value 326-390.
        var back = Element(rt, name + "Bar", row, Left, new Vector2(146, 0), new Vector2(170, 20));
        Picture(back, UISprites.StatBarBack, new Color(1, 1, 1, 0.16f));
        var fill = UiKit.Fill(rt, name + "Slider", back);
        bar = Picture(fill, UISprites.StatBarFill, Accent);
        // Horizontal filling lets the image show part of its width, so a stat can change the bar
        // without resizing its rect.
        bar.FillMethod = FillMethod.Horizontal;
        return Label(rt, name + "Text", row, "0", Right, Vector2.Zero, new Vector2(64, 34), BodySize, Ink, TextAlign.Right, bold: true);
    }
}
