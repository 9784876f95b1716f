/*
 * Draws the house network's adverts and inspector, and runs the clock of a full-screen advert.
 * OnCreate builds the three views once and leaves them hidden; the internal Show and Hide methods
 * then only refill and toggle them. What happens on screen goes back out through
 * Network.FullScreenClosed and CountdownFinished, the shown banner's Tap, and the callback given
 * to ShowInspector. OnFrame runs the queued work first, then the countdown, then redraws an open
 * inspector if the network's version has moved.
 */
using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// The house network's screen: a canvas above every scene's UI holding the full-screen advert view
/// (picture, two lines, a countdown and a close button), the banner strip along the bottom edge and
/// the inspector listing every advert and its state. It lives across scene loads, and its frame tick
/// runs the network's main-thread queue.
/// </summary>
public sealed class AdSurface : Behaviour
{
    /// <summary>Above every screen of the game, the share sheet included.</summary>
    public const int SortOrder = 5000;
    /// <summary>
    /// In canvas units, like the other sizes here; it leaves 12 units over the 64-unit picture in
    /// the strip.
    /// </summary>
    public const float BannerHeight = 76f;
    /// <summary>
    /// Rows start at 236 and step by 30, so the ninth ends at 504 in the 600-unit card. The close
    /// button starts at 516, so a tenth row, ending at 534, would run into it.
    /// </summary>
    const int InspectorRows = 9;

    /// <summary>
    /// Fractions of the parent with y running downwards, so 1 is the bottom or right edge. Offsets
    /// from Bottom and Right must therefore be negative to move inwards.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 1);
    static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f), Top = new(0.5f, 0);
    static readonly Color Backdrop = new(0.02f, 0.025f, 0.04f, 1f);
    static readonly Color StripColor = new(0.06f, 0.07f, 0.1f, 1f);
    static readonly Color BadgeInk = new(0.07f, 0.09f, 0.13f);

    // Set by the network that makes the surface, before its creation.
    internal AdNetwork Network = null!;

    // The views, built by OnCreate, which the engine runs before anything else reaches the surface.
    GameObject fullScreen = null!, banner = null!, inspector = null!;
    Image picture = null!, bannerPicture = null!;
    Text headline = null!, body = null!, countdownText = null!, footer = null!, bannerHeadline = null!, bannerBody = null!;
    Text inspectorStatus = null!, inspectorDevice = null!, inspectorCounts = null!;
    readonly Text[] rowFormat = new Text[InspectorRows], rowUnit = new Text[InspectorRows], rowState = new Text[InspectorRows];
    Button closeButton = null!, bannerButton = null!, inspectorClose = null!;
    /// <summary>
    /// The banner the strip currently stands for, null while the strip is hidden.
    /// </summary>
    BannerAdvert? bannerShown;
    Action? inspectorClosed;
    /// <summary>
    /// Ready-made texts indexed by whole seconds: entry 5 reads "Ends in 5 s".
    /// </summary>
    string[] countdownTexts = Array.Empty<string>();
    /// <summary>
    /// Unrounded seconds left; the last frame can take it below zero, which ShowCountdown clamps.
    /// </summary>
    float remaining;
    /// <summary>
    /// The whole second last written to the label, or -1 to force the next write.
    /// </summary>
    int shownSeconds;
    /// <summary>
    /// True only while the clock runs. Both running out and hiding clear it, so one showing reports
    /// CountdownFinished at most once.
    /// </summary>
    bool counting;
    /// <summary>
    /// Network.Version as of the last redraw, compared each frame to decide whether the rows are
    /// stale.
    /// </summary>
    int inspectorVersion = -1;

    public bool FullScreenShown => fullScreen.ActiveSelf;
    public bool BannerShown => banner.ActiveSelf;
    public bool InspectorOpen => inspector.ActiveSelf;
    public string Headline => headline.Value;
    public string Countdown => countdownText.Value;
    public string BannerHeadline => bannerHeadline.Value;

    /// <summary>The close button of the full-screen view and of the inspector, and the banner strip (tests tap them).</summary>
    public Button CloseButton => closeButton;
    public Button InspectorCloseButton => inspectorClose;
    public Button BannerButton => bannerButton;

    /// <summary>The inspector's advert lines as shown: format, unit, state.</summary>
    public List<string> InspectorLines()
    {
        var lines = new List<string>();
        // Rows that fall out of use are switched off but keep their old text, so the active flag
        // decides what counts as shown.
        for (int i = 0; i < InspectorRows; i++)
            if (rowFormat[i].GameObject.ActiveSelf) lines.Add($"{rowFormat[i].Value} {rowUnit[i].Value} {rowState[i].Value}");
        return lines;
    }

    protected override void OnCreate()
    {
        var rt = Runtime;
        // Positions and sizes in this class are in units of this 1280 by 720 layout, not in screen
        // pixels.
        GameObject.AddComponent<Canvas>(c => { c.ReferenceResolution = new Vector2(1280, 720); c.SortOrder = SortOrder; });
        GameObject.AddComponent<UIRect>(r => r.Layout = UIRect.Fill);
        BuildBanner(rt);
        BuildFullScreen(rt);
        BuildInspector(rt);
    }

    // ---- building ------------------------------------------------------------------------------

    void BuildFullScreen(Runtime rt)
    {
        fullScreen = Fill(rt, "FullScreenAdvert", GameObject);
        Picture(fullScreen, null, Backdrop, raycast: true);   // nothing under the advert takes a tap
        var badge = Element(rt, "Badge", fullScreen, TopLeft, new Vector2(24, 24), new Vector2(120, 40));
        Picture(badge, UISprites.Pill, Accent);
        Label(rt, "Label", badge, "Advert", Centre, Vector2.Zero, new Vector2(100, 32), 20, BadgeInk, bold: true);
        countdownText = Label(rt, "Countdown", fullScreen, "", TopLeft, new Vector2(160, 24), new Vector2(420, 40), 22, InkDim, TextAlign.Left);
        // The button works during the countdown too. It only tells the network; the view goes away
        // when HideFullScreen is called.
        closeButton = Button(rt, "Close", fullScreen, null, TopRight, new Vector2(-22, 18), new Vector2(64, 64),
            () => Network.FullScreenClosed(), icon: UISprites.CloseIcon);
        var pic = Element(rt, "Picture", fullScreen, Centre, new Vector2(0, -50), new Vector2(840, 440));
        picture = Picture(pic, null, Color.White);
        picture.PreserveAspect = true;
        headline = Label(rt, "Headline", fullScreen, "", Centre, new Vector2(0, 210), new Vector2(1000, 56), TitleSize, Ink, bold: true);
        body = Label(rt, "Body", fullScreen, "", Centre, new Vector2(0, 262), new Vector2(1000, 36), BodySize, InkDim);
        footer = Label(rt, "Footer", fullScreen, "", Bottom, new Vector2(0, -12), new Vector2(1000, 26), SmallSize, InkDim);
        fullScreen.SetActive(false);
    }

    void BuildBanner(Runtime rt)
    {
        banner = UIBuilder.Element(GameObject, "Banner", UIRect.StretchWidth(Anchor.Bottom, 0, BannerHeight));
        // Takes taps across the whole strip and is kept in a local because the button below uses
        // it as its target image.
        var back = Picture(banner, null, StripColor, raycast: true);
        var edge = UIBuilder.Element(banner, "Edge", UIRect.StretchWidth(Anchor.Top, 0, 2));
        Picture(edge, null, Accent.WithAlpha(0.7f));
        var thumb = Element(rt, "Picture", banner, Left, new Vector2(14, 0), new Vector2(118, 64));
        bannerPicture = Picture(thumb, null, Color.White);
        bannerPicture.PreserveAspect = true;
        bannerHeadline = Label(rt, "Headline", banner, "", Left, new Vector2(150, -13), new Vector2(900, 30), 22, Ink, TextAlign.Left, bold: true);
        bannerBody = Label(rt, "Body", banner, "", Left, new Vector2(150, 15), new Vector2(900, 24), 17, InkDim, TextAlign.Left);
        var badge = Element(rt, "Badge", banner, Right, new Vector2(-18, 0), new Vector2(56, 30));
        Picture(badge, UISprites.Pill, Accent);
        Label(rt, "Label", badge, "Ad", Centre, Vector2.Zero, new Vector2(44, 24), 17, BadgeInk, bold: true);
        bannerButton = banner.AddComponent<Button>(b =>
        {
            b.TargetImage = back;
            // Looks the banner up at tap time, so one button serves each banner in turn; Tap
            // itself ignores a banner that is not visible.
            b.OnClick.Add(() => bannerShown?.Tap());
        });
        banner.SetActive(false);
    }

    void BuildInspector(Runtime rt)
    {
        inspector = Fill(rt, "AdInspector", GameObject);
        Picture(inspector, null, Shade, raycast: true);
        var card = Element(rt, "Card", inspector, Centre, Vector2.Zero, new Vector2(980, 600));
        Picture(card, UISprites.RoundedPanel, PanelColor);
        Label(rt, "Title", card, "Ad inspector", Top, new Vector2(0, 22), new Vector2(900, 52), TitleSize, Accent, bold: true);
        inspectorStatus = Label(rt, "Status", card, "", TopLeft, new Vector2(40, 90), new Vector2(900, 30), BodySize, Ink, TextAlign.Left);
        inspectorDevice = Label(rt, "Device", card, "", TopLeft, new Vector2(40, 124), new Vector2(900, 30), BodySize, Ink, TextAlign.Left);
        inspectorCounts = Label(rt, "Counts", card, "", TopLeft, new Vector2(40, 158), new Vector2(900, 30), BodySize, InkDim, TextAlign.Left);
        Label(rt, "FormatHead", card, "Format", TopLeft, new Vector2(40, 204), new Vector2(250, 28), SmallSize, Accent, TextAlign.Left, bold: true);
        Label(rt, "UnitHead", card, "Unit", TopLeft, new Vector2(300, 204), new Vector2(420, 28), SmallSize, Accent, TextAlign.Left, bold: true);
        Label(rt, "StateHead", card, "State", TopLeft, new Vector2(740, 204), new Vector2(200, 28), SmallSize, Accent, TextAlign.Left, bold: true);
        for (int i = 0; i < InspectorRows; i++)
        {
            // The three columns repeat the x and width of their heads above, so a change to one
            // has to be made to both.
            float y = 236 + i * 30;
            rowFormat[i] = Label(rt, "Format" + i, card, "", TopLeft, new Vector2(40, y), new Vector2(250, 28), SmallSize, Ink, TextAlign.Left);
            rowUnit[i] = Label(rt, "Unit" + i, card, "", TopLeft, new Vector2(300, y), new Vector2(420, 28), SmallSize, InkDim, TextAlign.Left);
            rowState[i] = Label(rt, "State" + i, card, "", TopLeft, new Vector2(740, y), new Vector2(200, 28), SmallSize, Ink, TextAlign.Left);
        }
        inspectorClose = Button(rt, "Close", card, "Close", Bottom, new Vector2(0, -24), new Vector2(240, 60), CloseInspector, Accent, UISprites.CloseIcon);
        inspector.SetActive(false);
    }

    // ---- showing -------------------------------------------------------------------------------

    internal void ShowFullScreen(HouseCreative? creative, bool countdown)
    {
        // The view is reused, so a null creative must blank the picture and texts or the previous
        // advert's would remain.
        picture.Sprite = creative?.Picture();
        headline.Value = creative?.Headline ?? "";
        body.Value = creative?.Body ?? "";
        footer.Value = Network.IsTestDevice ? "House advert \u00b7 test device" : "House advert";
        // Set in both cases, so a showing without a countdown also stops one left running.
        counting = countdown;
        if (countdown)
        {
            // A negative length counts as zero: the label reads "Ends in 0 s" and the next
            // countdown step in OnFrame finishes it.
            remaining = MathF.Max(0f, Network.FullScreenSeconds);
            // Without this, a showing that starts on the second last written would keep the old
            // label, such as "Advert finished".
            shownSeconds = -1;
            ShowCountdown();
        }
        else countdownText.Value = "";
        fullScreen.SetActive(true);
    }

    internal void HideFullScreen()
    {
        // Stops the clock, so an advert closed early never reaches CountdownFinished.
        counting = false;
        fullScreen.SetActive(false);
    }

    internal void ShowBanner(BannerAdvert? shown)
    {
        bannerShown = shown;
        if (shown == null) { banner.SetActive(false); return; }
        bannerPicture.Sprite = shown.Creative?.Picture();
        bannerHeadline.Value = shown.Creative?.Headline ?? "";
        bannerBody.Value = shown.Creative?.Body ?? "";
        banner.SetActive(true);
    }

    internal void ShowInspector(Action closed)
    {
        inspectorClosed = closed;
        inspectorVersion = -1;
        // Filled before it is shown, because OnFrame leaves a closed inspector's rows out of date.
        RefreshInspector();
        inspector.SetActive(true);
    }

    void CloseInspector()
    {
        if (!InspectorOpen) return;
        inspector.SetActive(false);
        // Taken and cleared before the call, so it runs once per opening, and a callback that
        // reopens the inspector does not have its new callback wiped.
        var closed = inspectorClosed;
        inspectorClosed = null;
        closed?.Invoke();
    }

    // ---- every frame ---------------------------------------------------------------------------

    protected override void OnFrame()
    {
        Network.MainThread.RunPending(Log);
        if (counting)
        {
            // Unscaled: the advert may have frozen game time.
            remaining -= Time.UnscaledDeltaTime;
            ShowCountdown();
            if (remaining <= 0f)
            {
                // The flag and label are settled before the network is told, so a new showing
                // started from that call would keep its own countdown.
                counting = false;
                countdownText.Value = "Advert finished";
                Network.CountdownFinished();
            }
        }
        // A change that does not move the version stays unseen until the inspector is opened
        // again.
        if (InspectorOpen && Network.Version != inspectorVersion) RefreshInspector();
    }

    void ShowCountdown()
    {
        // Rounds up, so 4.2 s shows 5 and 0 appears only once the time is used up. The clamp keeps
        // the array index valid: after a long frame, -1.5 would otherwise give -1.
        int s = (int)MathF.Ceiling(MathF.Max(0f, remaining));
        if (s == shownSeconds) return;
        shownSeconds = s;
        // The second is the index, so a 15 s countdown needs 16 entries, 0 to 15. A shorter
        // countdown later reuses the same array.
        if (s >= countdownTexts.Length)
        {
            // Made once per length, so the countdown writes no new strings while it runs.
            countdownTexts = new string[s + 1];
            for (int i = 0; i <= s; i++) countdownTexts[i] = "Ends in " + i.ToString(CultureInfo.InvariantCulture) + " s";
        }
        countdownText.Value = countdownTexts[s];
    }

    void RefreshInspector()
    {
        // Read before the rows, since loads finish on another thread. A change during the redraw
        // then leaves an older number here, and the next frame redraws; reading it last could miss
        // that change.
        inspectorVersion = Network.Version;
        inspectorStatus.Value = Network.IsInitialized ? "Network: started" : "Network: starting";
        var config = Network.Configuration;
        inspectorDevice.Value = $"Device: {Network.DeviceId}{(Network.IsTestDevice ? " (test device)" : "")}   Child-directed: {config.ChildDirected}";
        inspectorCounts.Value = $"Loads requested: {Network.LoadRequests}   Adverts: {Network.Adverts.Count}";
        var ads = Network.Adverts;
        // Newest first: what was just requested is what the inspector is opened to check.
        for (int i = 0; i < InspectorRows; i++)
        {
            // With 12 adverts, row 0 shows index 11 and row 8 index 3, leaving the oldest three
            // unlisted. With 2, row 2 gets -1 and is hidden.
            int at = ads.Count - 1 - i;
            bool used = at >= 0;
            rowFormat[i].GameObject.SetActive(used);
            rowUnit[i].GameObject.SetActive(used);
            rowState[i].GameObject.SetActive(used);
            if (!used) continue;
            var ad = ads[at];
            rowFormat[i].Value = FormatName(ad.Format);
            // UnitId is never null, as the Advert constructor turns null into an empty string.
            rowUnit[i].Value = ad.UnitId.Length == 0 ? "(no unit)" : ad.UnitId;
            rowState[i].Value = ad.State.ToString();
            // Set on each redraw because a row passes from one advert to another as the list
            // grows; Closed and Destroyed fall to the plain ink.
            rowState[i].Color = ad.State switch
            {
                AdvertState.Loaded or AdvertState.Showing => Good,
                AdvertState.LoadFailed => Danger,
                _ => Ink,
            };
        }
    }

    /// <summary>
    /// Spells out the two-word formats; a format without its own case falls back to its enum name.
    /// </summary>
    static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "Rewarded",
        AdFormat.Banner => "Banner",
        AdFormat.AppOpen => "App open",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        _ => format.ToString(),
    };

    protected override void OnDestroyed()
    {
        // Only the surface the network still holds reports its end, so destroying one that has
        // been replaced does not make the network drop its successor.
        if (Network.Surface == this) Network.SurfaceGone();
    }
}
