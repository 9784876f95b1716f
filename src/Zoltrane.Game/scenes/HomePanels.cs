using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Assets.Sprites;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

// The home scene's other screens and panels, in drawing order: modes, tracks, (the settings panels,
// built by SettingsPanels), the quit question, the unlock dialog, the low-balance notice and the loading panel.
public static partial class HomeScene
{
    /// <summary>The track cards: each theme row's name, picture and price line.</summary>
    public static (string Name, Sprite Picture, string Price)[] Tracks(Runtime rt) =>
        Content.ContentTables.Of(rt).Themes.Select(t => (t.Name.ToUpperInvariant(), t.Card(), t.PriceText)).ToArray();

    static readonly Color CardColor = new(0.1f, 0.12f, 0.17f, 0.98f);

    /// <summary>A full-screen menu over the garage, dimmed so the stand still shows through.</summary>
    static GameObject Screen(Runtime rt, GameObject canvas, string name, string title, string help)
    {
        var screen = UiKit.Fill(rt, name, canvas);
        // Made before the title and the cards so that it lies behind them. With raycast on, the
        // backdrop takes the clicks that miss a card, instead of the home screen beneath.
        Picture(screen, null, new Color(0.04f, 0.05f, 0.08f, 0.84f), raycast: true);
        Label(rt, "Title", screen, title, Top, new Vector2(0, 34), new Vector2(800, 60), TitleSize, Accent, bold: true);
        Label(rt, "Help", screen, help, Top, new Vector2(0, 96), new Vector2(800, 30), SmallSize, InkDim);
        // Hidden from the start; the callers go on adding cards to it in this state.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The cursor's frame, drawn behind its card.</summary>
    static GameObject FocusFrame(Runtime rt, GameObject screen, string name, Vector2 offset, Vector2 size, float grow)
    {
        // Grows the card's rectangle by the same amount on all sides. Top anchors centre x and
        // count y downwards, so only y has to shift: a track card at y 180, 380 x 300, with grow 8
        // gets a frame at y 172, 396 x 316. A negative grow shrinks the frame instead. Call this
        // before creating the card, or the frame is drawn over it.
        var frame = Element(rt, name, screen, Top, offset - new Vector2(0, grow), size + new Vector2(2 * grow, 2 * grow));
        Picture(frame, UISprites.RoundedButton, Accent);
        frame.SetActive(false);
        return frame;
    }

    /// <summary>
    /// Offsets count y downwards, so a control anchored to the bottom needs a negative y to stay
    /// inside the screen.
    /// </summary>
    static Button BackButton(Runtime rt, GameObject screen, Action onClick) =>
        Button(rt, "Back", screen, "Back", BottomLeft, new Vector2(24, -24), new Vector2(220, 64), onClick, icon: UISprites.BackIcon);

    /// <summary>Columns of the mode screen's two rows of cards.</summary>
    public static int ModeColumns(Runtime rt) => Math.Max(3, (Content.ContentTables.Of(rt).Modes.Count + 1) / 2);

    static GameObject BuildModeScreen(Runtime rt, GameObject canvas, Screens ui)
    {
        var modes = Content.ContentTables.Of(rt).Modes;
        var daily = DailyModes(rt);
        var screen = Screen(rt, canvas, "LevelTypescreen", "CHOOSE A MODE", Bindings.Of(rt).CardsHelp(modes.Count + daily.Length));
        ui.Modes = screen;
        // Two rows of cards: three columns for up to six modes, narrower cards in more columns beyond.
        int columns = ModeColumns(rt);
        float pitch = MathF.Min(380f, 1200f / columns);
        var size = new Vector2(pitch - 30f, 180);
        for (int i = 0; i < modes.Count; i++)
        {
            int id = i;
            var offset = new Vector2((i % columns - (columns - 1) / 2f) * pitch, 150 + i / columns * 206);
            // The card's art keeps a clear margin of 10, so a frame a little smaller still shows round it.
            ui.ModeFocus.Add(FocusFrame(rt, screen, "Focus" + i, offset, size, -3));
            var b = Button(rt, "Mode" + i, screen, null, Top, offset, size, () => Conductor.mode_type(id), Color.White, keys: Bindings.Of(rt).PickKey(i));
            b.TargetImage?.Sprite = UISprites.ModeUnlocked;
            // Children: title, description, then the lock icon third.
            Label(rt, "Name", b.GameObject, $"{i + 1}  {modes[i].Name}", Top, new Vector2(0, 24), new Vector2(size.X - 66, 40), HeadingSize, Ink, bold: true);
            Label(rt, "About", b.GameObject, modes[i].About, Top, new Vector2(0, 74), new Vector2(size.X - 66, 76), SmallSize, InkDim).Wrap = true;
            var lockIcon = Element(rt, "Lock", b.GameObject, TopRight, new Vector2(-18, 18), new Vector2(40, 40));
            Picture(lockIcon, UISprites.LockIcon, Ink);
            // Fourth: the mode's best distance and score, written each time the screen opens.
            ui.ModeBests.Add(Label(rt, "Best", b.GameObject, "", Bottom, new Vector2(0, -14), new Vector2(300, 26), SmallSize, Accent, bold: true));
            ui.ModeButtons.Add(b.GameObject);
        }
        BuildDailyRow(rt, screen, ui, daily, columns, pitch, 150 + (modes.Count + columns - 1) / columns * 206 - 14);
        BackButton(rt, screen, () => Conductor.back_level_type_screen());
        return screen;
    }

    /// <summary>The modes with a daily ride, one card each in the row under the modes (as many as fit a row).</summary>
    static int[] DailyModes(Runtime rt) => Services.DailyRide.OfferedModes(Content.ContentTables.Of(rt).Modes).Take(ModeColumns(rt)).ToArray();

    static readonly Color DailyColor = new(0.09f, 0.2f, 0.27f, 0.98f);

    /// <summary>
    /// The daily row: a card per mode with a daily ride, after the mode cards in the grid (the arrows
    /// and the pad reach it downwards, the digits go on from the modes'), each with today's date and best.
    /// </summary>
    static void BuildDailyRow(Runtime rt, GameObject screen, Screens ui, int[] daily, int columns, float pitch, float y)
    {
        // As wide as the mode cards' art, which keeps a clear margin of 10 inside the card.
        var size = new Vector2(pitch - 50f, 80);
        int first = Content.ContentTables.Of(rt).Modes.Count;
        for (int k = 0; k < daily.Length; k++)
        {
            int mode = daily[k];
            var offset = new Vector2((k - (daily.Length - 1) / 2f) * pitch, y);
            ui.ModeFocus.Add(FocusFrame(rt, screen, "DailyFocus" + k, offset, size, 6));
            var b = Button(rt, "Daily" + k, screen, null, Top, offset, size, () => Conductor.StartDailyRide(mode), DailyColor,
                keys: Bindings.Of(rt).PickKey(first + k));
            b.TargetImage?.Sprite = UISprites.RoundedPanel;
            Label(rt, "Name", b.GameObject, $"{first + k + 1}  DAILY  {Content.ContentTables.Of(rt).Modes.Of(mode).Name}", Top, new Vector2(0, 8), new Vector2(size.X - 30, 34),
                BodySize, Ink, bold: true);
            ui.DailyLines.Add(Label(rt, "Best", b.GameObject, "", Bottom, new Vector2(0, -10), new Vector2(size.X - 24, 26), SmallSize, Accent, bold: true));
            ui.DailyButtons.Add(b.GameObject);
            ui.DailyModes.Add(mode);
        }
        // Beside the back button: whose day the cards are of.
        if (daily.Length > 0)
            ui.DailyNote = Label(rt, "DailyNote", screen, "", Bottom, new Vector2(130, -40), new Vector2(860, 30), SmallSize, InkDim);
    }

    static GameObject BuildTrackScreen(Runtime rt, GameObject canvas, Screens ui)
    {
        var tracks = Tracks(rt);
        var screen = Screen(rt, canvas, "Levelselectscreen", "CHOOSE A TRACK", Bindings.Of(rt).CardsHelp(tracks.Length));
        ui.Tracks = screen;
        // Three cards 410 apart; more share the same width.
        float pitch = MathF.Min(410f, 1230f / tracks.Length);
        var size = new Vector2(380, 300);
        var picture = new Vector2(356, 200);
        for (int i = 0; i < tracks.Length; i++)
        {
            int id = i;
            var offset = new Vector2((i - (tracks.Length - 1) / 2f) * pitch, 180);
            ui.ThemeFocus.Add(FocusFrame(rt, screen, "Focus" + i, offset, size, 8));
            var b = Button(rt, "Track" + i, screen, null, Top, offset, size, () => Conductor.scene_type(id), CardColor, keys: Bindings.Of(rt).PickKey(i));
            b.TargetImage?.Sprite = UISprites.RoundedPanel;
            // Children: the thumbnail, the caption, then the lock (a shade, the lock icon and the price) third.
            var thumb = Element(rt, "Thumbnail", b.GameObject, Top, new Vector2(0, 12), picture);
            Picture(thumb, tracks[i].Picture, Color.White);
            Label(rt, "Name", b.GameObject, $"{i + 1}  {tracks[i].Name}", Bottom, new Vector2(0, -22), new Vector2(330, 50), HeadingSize, Ink, bold: true);
            var lockGroup = Element(rt, "Lock", b.GameObject, Top, new Vector2(0, 12), picture);
            Picture(lockGroup, null, new Color(0f, 0f, 0f, 0.55f));
            var lockIcon = Element(rt, "Icon", lockGroup, Centre, new Vector2(0, -26), new Vector2(64, 64));
            Picture(lockIcon, UISprites.LockIcon, Ink);
            var price = Element(rt, "Price", lockGroup, Centre, new Vector2(0, 42), new Vector2(190, 48));
            Picture(price, UISprites.Pill, Shade);
            var coin = Element(rt, "Coin", price, Left, new Vector2(10, 0), new Vector2(32, 32));
            Picture(coin, UISprites.CoinIcon, Color.White);
            Label(rt, "Text", price, tracks[i].Price, Centre, new Vector2(18, 0), new Vector2(130, 38), 28, Accent, bold: true);
            ui.ThemeButtons.Add(b.GameObject);
        }
        BackButton(rt, screen, () => Conductor.back_scene_type_screen());
        return screen;
    }

    /// <summary>A yes of a dialog answers to its own key and to the framed button's.</summary>
    static Key[] YesKeys(Runtime rt) => [.. Bindings.Of(rt).Yes.Keys, .. Bindings.Of(rt).Confirm.Keys];

    static void BuildQuitPanel(Runtime rt, GameObject canvas, Screens ui)
    {
        var (panel, card) = Panel(rt, "Quitscreen", canvas, new Vector2(600, 300), "Quit the game?");
        ui.Quit = panel;
        Label(rt, "Note", card, "Your coins and bikes are kept.", Top, new Vector2(0, 96), new Vector2(520, 40), BodySize, InkDim);
        Button(rt, "Yes", card, "Quit", Bottom, new Vector2(-130, -36), new Vector2(220, 66), () => Conductor.Quit_Yes(), Danger, keys: Bindings.Of(rt).Yes.Keys);
        var stay = Button(rt, "No", card, "Stay", Bottom, new Vector2(130, -36), new Vector2(220, 66), () => Conductor.Quit_screen_off(), Accent, keys: Bindings.Of(rt).No.Keys);
        // Esc then Enter must not end the session: Enter and the pad's A press the framed button, Stay.
        Parts.Of<FocusRing>(panel).Default = stay;
    }

    static void BuildDialog(Runtime rt, GameObject canvas, Screens ui)
    {
        // No title is passed, because the question has to be the card's first child. Anything
        // created in the card ahead of it would take that place.
        var (panel, card) = Panel(rt, "CarSelectionScreen", canvas, new Vector2(680, 320), null);
        ui.Dialog = panel;
        // The question is the first child of the dialog's first child.
        var question = Label(rt, "Question", card, "", Top, new Vector2(0, 40), new Vector2(600, 130), HeadingSize, Ink, bold: true);
        question.Wrap = true;
        var yes = Button(rt, "Yes", card, "Unlock", Bottom, new Vector2(-140, -36), new Vector2(240, 70), () => Conductor.selection_yes(), Accent, UISprites.CoinIcon,
            YesKeys(rt));
        yes.GamepadButtons.AddRange(Bindings.Of(rt).Confirm.Buttons);
        Button(rt, "No", card, "Cancel", Bottom, new Vector2(140, -36), new Vector2(240, 70), () => Conductor.selection_no(), keys: Bindings.Of(rt).No.Keys);
    }

    /// <summary>
    /// Built after the screens and dialogs so that it is drawn over them.
    /// </summary>
    static void BuildNotice(Runtime rt, GameObject canvas, Screens ui)
    {
        var notice = Element(rt, "Notify", canvas, Top, new Vector2(0, 140), new Vector2(600, 78));
        Picture(notice, UISprites.Pill, new Color(0.62f, 0.12f, 0.14f, 0.95f));
        var coin = Element(rt, "Coin", notice, Left, new Vector2(22, 0), new Vector2(44, 44));
        Picture(coin, UISprites.CoinIcon, Color.White);
        // Moved 28 right of the middle, so the text starts at 88, past the coin that ends at 66.
        Label(rt, "Text", notice, "Not enough coins yet: ride to earn more!", Centre, new Vector2(28, 0), new Vector2(480, 50), BodySize, Ink, bold: true);
        // While it shows, the screen under it waits: no key or tap acts on it.
        notice.AddComponent<Modal>();
        notice.SetActive(false);
        ui.Notice = notice;
    }

    /// <summary>
    /// Built last so that it covers everything else; the fill is kept apart from the panel because
    /// the conductor receives it as its progress image.
    /// </summary>
    static void BuildLoading(Runtime rt, GameObject canvas, Screens ui) =>
        (ui.Loading, ui.LoadingFill) = UiKit.LoadingPanel(rt, canvas, "LoadingScene", "Loading the ride\u2026");
}
