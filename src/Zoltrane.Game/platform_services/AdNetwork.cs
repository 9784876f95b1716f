using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>What the network reports when it has started.</summary>
public sealed record AdNetworkStatus(bool Ready, string Description);

/// <summary>
/// The game's own advertising layer: a house network that serves adverts for the game's garage
/// (<see cref="HouseCreatives"/>), with no network traffic. It keeps the habits of a real one that
/// matter to the game: loads and start-up finish after a short delay and every callback arrives on
/// another thread (<see cref="Callbacks"/>); a main-thread queue (<see cref="MainThread"/>) carries
/// work back into the next frame. Full-screen adverts, the banner and the inspector are drawn by the
/// network's own screen object (<see cref="AdSurface"/>), which survives scene loads.
///
/// One network per runtime (<see cref="For"/>). Public operations belong to the main thread.
/// </summary>
public sealed class AdNetwork
{
    /// <summary>The device id that stands for a simulator; the desktop reports it, not being a phone.</summary>
    public const string SimulatorDevice = "SIMULATOR";

    /// <summary>Units the network publishes for trying each format out; they always fill.</summary>
    public static class TestUnits
    {
        public const string Rewarded = "house-test/rewarded";
        public const string Banner = "house-test/banner";
        public const string AppOpen = "house-test/app-open";
        public const string RewardedInterstitial = "house-test/rewarded-interstitial";
    }

    /// <summary>Adverts kept for the inspector once they are finished with; older finished ones are forgotten.</summary>
    public const int FinishedAdvertsKept = 8;

    /// <summary>At most this many adverts are remembered at all (adverts dropped unshown would pile up otherwise).</summary>
    public const int AdvertsKept = 32;

    internal static readonly AdReward WatchedReward = new("watched", 1);
    // ISO 4217 "no currency": house adverts are not paid for.
    internal static readonly AdPayment HousePayment = new(0, "XXX");

    /// <summary>
    /// The time scale while a full-screen advert freezes the game: as still as 0 for every purpose, but
    /// a value the game never sets, so the network can tell afterwards whether the game changed the
    /// scale under the advert.
    /// </summary>
    public const float FrozenScale = 1e-20f;

    static readonly ConditionalWeakTable<Runtime, AdNetwork> networks = new();

    readonly Runtime runtime;
    readonly List<Advert> adverts = new();
    readonly Action refreshBanner;
    AdSurface surface;
    FullScreenAdvert? onScreen;
    BannerAdvert? detailOf;
    int version;
    int initState;
    int turn;
    bool paused;
    float savedTimeScale;
    float savedVolume;

    AdNetwork(Runtime runtime)
    {
        this.runtime = runtime;
        refreshBanner = RefreshBannerNow;
        surface = NewSurface();
    }

    /// <summary>The network of <paramref name="runtime"/>, made on first use (main thread).</summary>
    public static AdNetwork For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var network = networks.GetValue(runtime, static r => new AdNetwork(r));
        network.EnsureSurface();
        return network;
    }

    internal Log Log => runtime.Log;

    /// <summary>The network's main-thread queue: posted actions run in the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Where callbacks are delivered; tests put in a thread of their own.</summary>
    public IAdCallbackThread Callbacks { get; set; } = SerialCallbackThread.Shared;

    public TimeSpan InitializeDelay { get; set; } = TimeSpan.FromMilliseconds(300);
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromMilliseconds(800);

    /// <summary>How long a full-screen advert counts down before it counts as watched (unscaled seconds).</summary>
    public float FullScreenSeconds { get; set; } = 5f;

    /// <summary>
    /// Freeze game time and sound while a full-screen advert is on screen. A phone network does this on
    /// one platform only; on the desktop the ride would otherwise go on under the advert.
    /// </summary>
    public bool PauseAppWhileFullScreen { get; set; }

    public RequestConfiguration Configuration { get; private set; } = RequestConfiguration.Default;

    public bool IsInitialized => Volatile.Read(ref initState) == 2;

    /// <summary>Calls of <see cref="Initialize"/> and advert loads so far (the inspector and tests read them).</summary>
    public int InitializeCalls { get; private set; }
    public int LoadRequests { get; private set; }

    /// <summary>This device as the network knows it.</summary>
    public string DeviceId => runtime.App.Platform == AppPlatform.Desktop ? SimulatorDevice : "phone-" + runtime.App.Platform.ToString().ToLowerInvariant();

    public bool IsTestDevice
    {
        get
        {
            foreach (var id in Configuration.TestDeviceIds) if (id == DeviceId) return true;
            return false;
        }
    }

    /// <summary>Changes each time an advert changes state (any thread); the inspector redraws on a change.</summary>
    public int Version => Volatile.Read(ref version);

    internal void Bump() => Interlocked.Increment(ref version);

    /// <summary>Every advert made so far and not forgotten, oldest first (main thread).</summary>
    public IReadOnlyList<Advert> Adverts => adverts;

    /// <summary>The full-screen advert on screen, or null.</summary>
    public FullScreenAdvert? OnScreen => onScreen;

    public AdSurface Surface => surface;

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        Configuration = configuration ?? RequestConfiguration.Default;
        Bump();
    }

    /// <summary>Starts the network; <paramref name="completed"/> is called on the callback thread when it is up.</summary>
    public void Initialize(Action<AdNetworkStatus> completed)
    {
        InitializeCalls++;
        Interlocked.CompareExchange(ref initState, 1, 0);
        Callbacks.Post(InitializeDelay, () =>
        {
            Volatile.Write(ref initState, 2);
            Bump();
            completed?.Invoke(new AdNetworkStatus(true, "house adverts ready"));
        }, Log);
    }

    // ---- making adverts ------------------------------------------------------------------------

    public FullScreenAdvert CreateRewarded(string unitId) => Track(new FullScreenAdvert(this, AdFormat.Rewarded, unitId));

    public BannerAdvert CreateBanner(string unitId, BannerSize size, BannerPosition position) =>
        Track(new BannerAdvert(this, unitId, size, position));

    /// <summary>Loads an app-open advert; <paramref name="completed"/> gets it, or an error, on the callback thread.</summary>
    public void LoadAppOpen(string unitId, ScreenOrientation orientation, AdRequest request, Action<FullScreenAdvert?, AdvertError?> completed)
    {
        var ad = Track(new FullScreenAdvert(this, AdFormat.AppOpen, unitId) { Orientation = orientation });
        LoadWithCompletion(ad, request, completed);
    }

    /// <summary>Loads a rewarded interstitial advert; <paramref name="completed"/> gets it, or an error, on the callback thread.</summary>
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<FullScreenAdvert?, AdvertError?> completed)
    {
        var ad = Track(new FullScreenAdvert(this, AdFormat.RewardedInterstitial, unitId));
        LoadWithCompletion(ad, request, completed);
    }

    static void LoadWithCompletion(FullScreenAdvert ad, AdRequest request, Action<FullScreenAdvert?, AdvertError?> completed)
    {
        ad.Loaded += () => completed?.Invoke(ad, null);
        ad.LoadFailed += e => completed?.Invoke(null, e);
        ad.Load(request);
    }

    T Track<T>(T ad) where T : Advert
    {
        adverts.Add(ad);
        int finished = 0;
        for (int i = adverts.Count - 1; i >= 0; i--)
        {
            if (adverts[i].State is not (AdvertState.Closed or AdvertState.Destroyed or AdvertState.LoadFailed)) continue;
            if (++finished > FinishedAdvertsKept) adverts.RemoveAt(i);
        }
        for (int i = 0; adverts.Count > AdvertsKept && i < adverts.Count; i++)
        {
            // The advert on screen and a live banner stay: the screen still refers to them.
            if (adverts[i] == onScreen || (adverts[i] is BannerAdvert && adverts[i].State != AdvertState.Destroyed)) continue;
            adverts.RemoveAt(i--);
        }
        Bump();
        return ad;
    }

    internal void BeginLoad(Advert ad, AdRequest request)
    {
        LoadRequests++;
        // The creative is chosen here, on the main thread, so the sprites behind it are drawn there too.
        ad.Creative = HouseCreatives.Pick(request.Keywords, turn++);
        Bump();
        Callbacks.Post(LoadDelay, ad.FinishLoad, Log);
    }

    /// <summary>Hands a callback to the callback thread, with no delay.</summary>
    internal void Deliver(Action callback) => Callbacks.Post(TimeSpan.Zero, callback, Log);

    // ---- the screen ----------------------------------------------------------------------------

    void EnsureSurface()
    {
        if (!Component.Alive(surface)) surface = NewSurface();
    }

    AdSurface NewSurface()
    {
        var go = runtime.CreateObject("AdSurface");
        runtime.DontDestroyOnLoad(go);
        return go.AddComponent<AdSurface>(s => s.Network = this);
    }

    /// <summary>The screen object went (the runtime is closing): nothing is on screen any more.</summary>
    internal void SurfaceGone()
    {
        onScreen = null;
        detailOf = null;
        paused = false;
    }

    internal bool TryPresent(FullScreenAdvert ad)
    {
        EnsureSurface();
        if (onScreen != null || detailOf != null || surface.InspectorOpen) return false;
        onScreen = ad;
        PauseApp();
        surface.ShowFullScreen(ad.Creative, countdown: true);
        return true;
    }

    internal bool TryShowBannerDetail(BannerAdvert banner)
    {
        EnsureSurface();
        if (onScreen != null || detailOf != null || surface.InspectorOpen) return false;
        detailOf = banner;
        PauseApp();
        surface.ShowFullScreen(banner.Creative, countdown: false);
        return true;
    }

    /// <summary>The viewer pressed the close button of the full-screen view (main thread).</summary>
    internal void FullScreenClosed()
    {
        surface.HideFullScreen();
        ResumeApp();
        var ad = onScreen; var banner = detailOf;
        onScreen = null; detailOf = null;
        ad?.CloseByViewer();
        banner?.DetailClosed();
    }

    /// <summary>The countdown of the full-screen view ran out (main thread).</summary>
    internal void CountdownFinished() => onScreen?.FinishWatching();

    internal void OnDestroyed(Advert ad, AdvertState before)
    {
        Bump();
        if (ad == onScreen || ad == detailOf)
        {
            surface.HideFullScreen();
            ResumeApp();
            onScreen = null; detailOf = null;
        }
        if (ad is BannerAdvert) RefreshBanner();
    }

    /// <summary>Shows the newest live banner, if it is loaded and not hidden (main thread).</summary>
    internal void RefreshBanner() => refreshBanner();

    void RefreshBannerNow()
    {
        EnsureSurface();
        BannerAdvert? shown = null;
        for (int i = adverts.Count - 1; i >= 0; i--)
            if (adverts[i] is BannerAdvert b && b.State != AdvertState.Destroyed) { shown = b; break; }
        surface.ShowBanner(shown != null && shown.IsVisible ? shown : null);
    }

    /// <summary>Opens the inspector; <paramref name="closed"/> hears, on the callback thread, that it closed (null) or why it could not open.</summary>
    public void OpenInspector(Action<AdvertError?> closed)
    {
        EnsureSurface();
        AdvertError? error = null;
        if (!IsTestDevice) error = new AdvertError(AdvertError.NotTestDevice, "The ad inspector opens only on a registered test device.");
        else if (onScreen != null || detailOf != null) error = new AdvertError(AdvertError.ScreenBusy, "An advert is on screen.");
        if (error != null)
        {
            Callbacks.Post(TimeSpan.Zero, () => closed?.Invoke(error), Log);
            return;
        }
        surface.ShowInspector(() => Callbacks.Post(TimeSpan.Zero, () => closed?.Invoke(null), Log));
    }

    void PauseApp()
    {
        if (!PauseAppWhileFullScreen || paused) return;
        paused = true;
        savedTimeScale = runtime.Time.TimeScale;
        savedVolume = runtime.Audio.MasterVolume;
        runtime.Time.TimeScale = FrozenScale;
        runtime.Audio.MasterVolume = 0f;
    }

    void ResumeApp()
    {
        if (!paused) return;
        paused = false;
        // Only what is still as the advert left it goes back: a scale or volume the game set meanwhile
        // (the pause panel opened under the advert, say) stays.
        if (runtime.Time.TimeScale == FrozenScale) runtime.Time.TimeScale = savedTimeScale;
        if (runtime.Audio.MasterVolume == 0f) runtime.Audio.MasterVolume = savedVolume;
    }
}
