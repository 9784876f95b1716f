using System.Globalization;
using System.Text;
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// The game's single gateway to the advert network. The first controller to start is kept for the
/// life of the app and survives scene loads; later copies remove themselves before doing anything.
/// On start it sets the network up and loads a rewarded advert; banners, the app-open advert (shown
/// when the window comes back from the background), the rewarded interstitial and the inspector are
/// public operations for controls.
///
/// Threads: the network answers on its own thread. Every answer is handed to the network's
/// main-thread queue, which runs it in the next frame; so the references and flags below, and the
/// six events, only ever change or fire on the main thread.
///
/// Nothing here grants anything for a watched advert: whatever a rewarded advert gives is what the
/// scene attaches to <see cref="OnUserEarnedRewardEvent"/>.
/// </summary>
public sealed class AdsController : Behaviour
{
    static readonly PerRuntime<AdsController> controllers = new();

    /// <summary>The advert controller of the calling thread's runtime (each runtime keeps its own).</summary>
    public static AdsController? A_controller => controllers.Current;

    /// <summary>The advert controller <paramref name="rt"/> keeps, or null.</summary>
    public static AdsController? Of(Runtime rt) => controllers.Of(rt);

    public string AndroidAppId, IOSAppId;

    FullScreenAdvert? appOpenAd;
    BannerAdvert? bannerView;
    FullScreenAdvert? rewardedAd;
    FullScreenAdvert? rewardedInterstitialAd;
    bool isShowingAppOpenAd;
    bool watch_ad_complete;

    public event Action? OnAdLoadedEvent;
    public event Action? OnAdFailedToLoadEvent;
    public event Action? OnAdOpeningEvent;
    public event Action? OnAdFailedToShowEvent;
    public event Action? OnUserEarnedRewardEvent;
    public event Action? OnAdClosedEvent;

    /// <summary>The identifiers this controller uses (editor data).</summary>
    public AdSettings settings = AdSettings.Default;

    /// <summary>Longest stretch of a stored value quoted in the log.</summary>
    public const int LoggedValueLength = 64;

    const string RewardedAdValue = "rewardedAd";

    // Both set on start; a copy that removes itself never has them.
    AdNetwork? network;
    Action<bool>? focusHandler;

    public AdsController()
    {
        AndroidAppId = AdSettings.Default.AndroidAppId;
        IOSAppId = AdSettings.Default.IOSAppId;
    }

    // What the main-thread operations read; tests look at them between frames.
    internal FullScreenAdvert? AppOpenAd => appOpenAd;
    internal BannerAdvert? BannerView => bannerView;
    internal FullScreenAdvert? RewardedAd => rewardedAd;
    internal FullScreenAdvert? RewardedInterstitialAd => rewardedInterstitialAd;
    internal bool IsShowingAppOpenAd => isShowingAppOpenAd;
    internal bool WatchAdComplete => watch_ad_complete;
    internal AdNetwork? Network => network;

    protected override void OnStart()
    {
        var kept = controllers.Of(Runtime);
        if (!Alive(kept)) kept = null;
        if (kept == null)
        {
            Runtime.DontDestroyOnLoad(GameObject);
            controllers.Set(Runtime, this);
        }
        else if (kept != this)
        {
            Destroy(GameObject);
            return;
        }

        network = AdNetwork.For(Runtime);
        network.PauseAppWhileFullScreen = true;
        network.SetRequestConfiguration(new RequestConfiguration
        {
            ChildDirected = ChildDirectedTreatment.Unspecified,
            TestDeviceIds = new[] { AdNetwork.SimulatorDevice, settings.TestDeviceId },
        });
        network.Initialize(HandleInitCompleteAction);

        // Coming back from the background is the window regaining focus; going there does nothing.
        focusHandler = focused => { if (focused) ShowAppOpenAd(); };
        App.FocusChanged += focusHandler;

        RequestAndLoadRewardedAd();
    }

    protected override void OnDestroyed()
    {
        if (focusHandler != null) App.FocusChanged -= focusHandler;
        if (controllers.Of(Runtime) == this) controllers.Set(Runtime, null);
    }

    void HandleInitCompleteAction(AdNetworkStatus status) => Post(() => Log.Info("Initialization complete"));

    /// <summary>Hands work from the network's thread to the next frame.</summary>
    void Post(Action action) => network?.MainThread.Post(action);

    void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"AdsController: a {name} listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    // The network calls these on its own thread; the events fire on the main thread, in the next frame.
    void RaiseLoaded() => Post(() => Raise(OnAdLoadedEvent, nameof(OnAdLoadedEvent)));
    void RaiseFailedToLoad(AdvertError e) => Post(() => Raise(OnAdFailedToLoadEvent, nameof(OnAdFailedToLoadEvent)));
    void RaiseOpening() => Post(() => Raise(OnAdOpeningEvent, nameof(OnAdOpeningEvent)));
    void RaiseFailedToShow(AdvertError e) => Post(() => Raise(OnAdFailedToShowEvent, nameof(OnAdFailedToShowEvent)));
    void RaiseEarnedReward(AdReward r) => Post(() => Raise(OnUserEarnedRewardEvent, nameof(OnUserEarnedRewardEvent)));
    void RaiseClosed() => Post(() => Raise(OnAdClosedEvent, nameof(OnAdClosedEvent)));

    public AdRequest CreateAdRequest() => new AdRequest().AddKeyword(settings.Keyword);

    bool RewardedAdWasShown => Settings.GetString(SettingsKeys.Ad) == RewardedAdValue;

    // ---- rewarded --------------------------------------------------------------------------------

    public void RequestAndLoadRewardedAd()
    {
        if (network == null) return;
        Log.Info("Requesting Rewarded Ad.");
        rewardedAd = network.CreateRewarded(settings.RewardedUnitId);
        rewardedAd.Loaded += RaiseLoaded;
        rewardedAd.LoadFailed += RaiseFailedToLoad;
        rewardedAd.Opened += RaiseOpening;
        rewardedAd.ShowFailed += RaiseFailedToShow;
        rewardedAd.Closed += RaiseClosed;
        rewardedAd.RewardEarned += RaiseEarnedReward;
        rewardedAd.Load(CreateAdRequest());
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd == null)
        {
            Log.Info("Rewarded ad is not ready yet.");
            return;
        }
        Log.Info("ShowRewardedAd.............." + ForLog(Settings.GetString(SettingsKeys.RewardedAd)) + "............." +
                 (rewardedAd.IsLoaded ? "True" : "False"));
        Settings.SetString(SettingsKeys.Ad, RewardedAdValue);
        // Asked to show even while loading: the network then reports a failure to show, which loads afresh.
        rewardedAd.Show();
    }

    public void OnAdClosed()
    {
        if (RewardedAdWasShown) RequestAndLoadRewardedAd();
    }

    public void OnAdFailedEvent() => OnAdClosed();

    public void OnAdUserReward()
    {
        if (RewardedAdWasShown) watch_ad_complete = false;
    }

    // ---- banner ----------------------------------------------------------------------------------

    public void RequestBannerAd()
    {
        if (network == null) return;
        Log.Info("Requesting Banner Ad.");
        bannerView?.Destroy();
        bannerView = network.CreateBanner(settings.BannerUnitId, BannerSize.FullWidth, BannerPosition.Bottom);
        bannerView.Loaded += RaiseLoaded;
        bannerView.LoadFailed += RaiseFailedToLoad;
        bannerView.Opened += RaiseOpening;
        bannerView.Closed += RaiseClosed;
        bannerView.Load(CreateAdRequest());
    }

    public void hide_banner_view() => bannerView?.Hide();

    public void show_banner_view() => bannerView?.Show();

    public void DestroyBannerAd() => bannerView?.Destroy();

    // ---- app-open --------------------------------------------------------------------------------

    public void RequestAndLoadAppOpenAd()
    {
        if (network == null) return;
        Log.Info("Requesting App Open Ad.");
        network.LoadAppOpen(AdNetwork.TestUnits.AppOpen, ScreenOrientation.Portrait, CreateAdRequest(), (ad, error) =>
        {
            if (error != null)
            {
                Post(() => Log.Info("AppOpenAd load failed, error: " + error));
                return;
            }
            Post(() =>
            {
                Log.Info("AppOpenAd loaded. Please background the app and return.");
                appOpenAd = ad;
            });
        });
    }

    public void ShowAppOpenAd()
    {
        if (isShowingAppOpenAd || appOpenAd == null) return;
        var ad = appOpenAd;
        ad.Closed += () => Post(() =>
        {
            isShowingAppOpenAd = false;
            Log.Info("AppOpenAd dismissed.");
            Finish(ad);
        });
        ad.ShowFailed += error =>
        {
            string message = error.Message;
            Post(() =>
            {
                isShowingAppOpenAd = false;
                Log.Info("AppOpenAd present failed, error: " + message);
                Finish(ad);
            });
        };
        ad.Opened += () => Post(() =>
        {
            isShowingAppOpenAd = true;
            Log.Info("AppOpenAd presented.");
        });
        ad.Impression += () => Post(() => Log.Info("AppOpenAd recorded an impression."));
        ad.Paid += payment => Post(() => Log.Info(string.Format(CultureInfo.InvariantCulture,
            "{0} (currency: {1}, value: {2})", "AppOpenAd received a paid event.", payment.CurrencyCode, payment.Value)));
        ad.Show();
    }

    /// <summary>A shown app-open advert is used up: destroyed, and forgotten unless a newer one has taken its place.</summary>
    void Finish(FullScreenAdvert ad)
    {
        ad.Destroy();
        if (appOpenAd == ad) appOpenAd = null;
    }

    // ---- rewarded interstitial ---------------------------------------------------------------------

    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (network == null) return;
        Log.Info("Requesting Rewarded Interstitial Ad.");
        network.LoadRewardedInterstitial(AdNetwork.TestUnits.RewardedInterstitial, CreateAdRequest(), (ad, error) =>
        {
            if (error != null)
            {
                Post(() => Log.Info("RewardedInterstitialAd load failed, error: " + error));
                return;
            }
            if (ad == null) return;
            ad.Opened += () => Post(() => Log.Info("Rewarded Interstitial presented."));
            ad.Closed += () => Post(() =>
            {
                Log.Info("Rewarded Interstitial dismissed.");
                if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
            });
            ad.ShowFailed += _ => Post(() =>
            {
                Log.Info("Rewarded Interstitial failed to present.");
                if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
            });
            Post(() =>
            {
                rewardedInterstitialAd = ad;
                Log.Info("RewardedInterstitialAd loaded");
            });
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd == null)
        {
            Log.Info("Rewarded ad is not ready yet.");
            return;
        }
        rewardedInterstitialAd.Show(reward =>
            Post(() => Log.Info("User Rewarded: " + reward.Amount.ToString(CultureInfo.InvariantCulture))));
    }

    // ---- inspector -------------------------------------------------------------------------------

    public void OpenAdInspector()
    {
        if (network == null) return;
        Log.Info("Open Ad Inspector.");
        network.OpenInspector(error => Post(() =>
            Log.Info(error != null ? "Ad Inspector failed to open, error: " + error.Message : "Ad Inspector closed.")));
    }

    /// <summary>A stored value as it may appear in a log line: one line, control characters shown as '?', cut to a fixed length.</summary>
    internal static string ForLog(string value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        int n = Math.Min(value.Length, LoggedValueLength);
        var sb = new StringBuilder(n + 1);
        for (int i = 0; i < n; i++) sb.Append(char.IsControl(value[i]) ? '?' : value[i]);
        if (value.Length > n) sb.Append('\u2026');
        return sb.ToString();
    }
}
