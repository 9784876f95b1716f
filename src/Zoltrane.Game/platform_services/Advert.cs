namespace Zoltrane.Game.PlatformServices;

public enum AdFormat { Rewarded, Banner, AppOpen, RewardedInterstitial }

/// <summary>Where an advert is in its life. Loads finish off the main thread, so the state is read with care.</summary>
public enum AdvertState { Created, Loading, Loaded, LoadFailed, Showing, Closed, Destroyed }

public enum ScreenOrientation { Any, Portrait, Landscape }

/// <summary>The banner sizes the house network draws: one strip across the whole width of the screen.</summary>
public enum BannerSize { FullWidth }

public enum BannerPosition { Bottom, Top }

/// <summary>Why the network could not load or show an advert.</summary>
public sealed record AdvertError(int Code, string Message)
{
    public const int EmptyUnit = 1, NotReady = 2, NotTestDevice = 3, ScreenBusy = 4, Destroyed = 5;

    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>What watching a rewarded advert to its end earns, as the network reports it; the game decides what, if anything, that grants.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>Money an impression made, in millionths of <see cref="CurrencyCode"/>. House adverts earn nothing.</summary>
public sealed record AdPayment(long Value, string CurrencyCode);

/// <summary>One request for an advert: the keywords the network matches its creatives against.</summary>
public sealed class AdRequest
{
    readonly List<string> keywords = new();

    public IReadOnlyList<string> Keywords => keywords;

    public AdRequest AddKeyword(string keyword)
    {
        if (!string.IsNullOrWhiteSpace(keyword)) keywords.Add(keyword.Trim());
        return this;
    }
}

public enum ChildDirectedTreatment { Unspecified, ChildDirected, NotChildDirected }

/// <summary>How every later request is treated: the child-directed tag and the devices that count as test devices.</summary>
public sealed record RequestConfiguration
{
    public ChildDirectedTreatment ChildDirected { get; init; } = ChildDirectedTreatment.Unspecified;
    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();

    public static readonly RequestConfiguration Default = new();
}

/// <summary>
/// An advert of the house network. Public operations run on the main thread; its events are raised
/// on the network's callback thread (<see cref="AdNetwork.Callbacks"/>), never on the caller's, so
/// listeners hand anything that touches the scene back to the main thread.
/// </summary>
public abstract class Advert
{
    private protected readonly AdNetwork network;
    int state;

    private protected Advert(AdNetwork network, AdFormat format, string unitId)
    {
        this.network = network;
        Format = format;
        UnitId = unitId ?? "";
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public AdvertState State => (AdvertState)Volatile.Read(ref state);

    /// <summary>What the network chose for this advert when it was asked to load; null before that.</summary>
    public HouseCreative? Creative { get; internal set; }

    public event Action? Loaded;
    public event Action<AdvertError>? LoadFailed;
    public event Action? Opened;
    public event Action<AdvertError>? ShowFailed;
    public event Action? Closed;

    /// <summary>Asks the network for a creative; <see cref="Loaded"/> or <see cref="LoadFailed"/> follows after the network's delay.</summary>
    public void Load(AdRequest request)
    {
        var s = State;
        if (s is AdvertState.Loading or AdvertState.Showing or AdvertState.Destroyed || !Move(s, AdvertState.Loading))
        {
            network.Log.Warning($"ad network: {Format} advert for \"{UnitId}\" cannot load while {s}");
            return;
        }
        network.BeginLoad(this, request ?? new AdRequest());
    }

    /// <summary>Ends the advert: it leaves the screen at once and raises nothing more.</summary>
    public void Destroy()
    {
        var before = (AdvertState)Interlocked.Exchange(ref state, (int)AdvertState.Destroyed);
        if (before != AdvertState.Destroyed) network.OnDestroyed(this, before);
    }

    /// <summary>The network's answer to a load, on the callback thread.</summary>
    internal void FinishLoad()
    {
        if (string.IsNullOrWhiteSpace(UnitId))
        {
            if (Move(AdvertState.Loading, AdvertState.LoadFailed))
            {
                network.Bump();
                Raise(LoadFailed, new AdvertError(AdvertError.EmptyUnit, "No fill: the advert unit id is empty."));
            }
            return;
        }
        if (!Move(AdvertState.Loading, AdvertState.Loaded)) return;   // destroyed while loading
        network.Bump();
        OnLoadedOffMainThread();
        Raise(Loaded);
    }

    private protected virtual void OnLoadedOffMainThread() { }

    private protected bool Move(AdvertState from, AdvertState to) =>
        Interlocked.CompareExchange(ref state, (int)to, (int)from) == (int)from;

    private protected void RaiseOpened() => Raise(Opened);
    private protected void RaiseClosed() => Raise(Closed);
    private protected void RaiseShowFailed(AdvertError e) => Raise(ShowFailed, e);

    private protected void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { network.Log.Error($"ad network: a {Format} listener threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    private protected void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(value); }
            catch (Exception e) { network.Log.Error($"ad network: a {Format} listener threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    public override string ToString() => $"{Format} \"{UnitId}\" ({State})";
}

/// <summary>A rewarded, rewarded interstitial or app-open advert: shown over the whole screen until the viewer closes it.</summary>
public sealed class FullScreenAdvert : Advert
{
    Action<AdReward>? rewardCallback;

    internal FullScreenAdvert(AdNetwork network, AdFormat format, string unitId) : base(network, format, unitId) { }

    public ScreenOrientation Orientation { get; internal set; }

    /// <summary>True once loaded and until shown (the loaded flag the network reports).</summary>
    public bool IsLoaded => State == AdvertState.Loaded;

    public bool GrantsReward => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    public event Action? Impression;
    public event Action<AdPayment>? Paid;
    public event Action<AdReward>? RewardEarned;

    public void Show() => Show(null);

    /// <summary>
    /// Shows the advert over everything. An advert that is not loaded, or a screen already taken by
    /// another advert or the inspector, raises <see cref="Advert.ShowFailed"/> instead; showing one
    /// that is on screen already does nothing.
    /// </summary>
    public void Show(Action<AdReward>? onReward)
    {
        var s = State;
        if (s == AdvertState.Showing) { network.Log.Debug($"ad network: {this} is on screen already"); return; }
        if (s != AdvertState.Loaded || !Move(AdvertState.Loaded, AdvertState.Showing))
        {
            var error = new AdvertError(AdvertError.NotReady, $"The advert is not ready to show (it is {s}).");
            network.Deliver(() => RaiseShowFailed(error));
            return;
        }
        if (!network.TryPresent(this))
        {
            Move(AdvertState.Showing, AdvertState.Loaded);
            var error = new AdvertError(AdvertError.ScreenBusy, "Another advert or the ad inspector is on screen.");
            network.Deliver(() => RaiseShowFailed(error));
            return;
        }
        rewardCallback = onReward;
        network.Bump();
        network.Deliver(() =>
        {
            RaiseOpened();
            Raise(Impression);
            Raise(Paid, AdNetwork.HousePayment);
        });
    }

    /// <summary>The countdown ran out with the advert on screen (main thread): a rewarded advert has been watched.</summary>
    internal void FinishWatching()
    {
        if (!GrantsReward || State != AdvertState.Showing) return;
        var reward = AdNetwork.WatchedReward;
        var callback = rewardCallback;
        network.Deliver(() =>
        {
            Raise(RewardEarned, reward);
            if (callback == null) return;
            try { callback(reward); }
            catch (Exception e) { network.Log.Error($"ad network: a reward callback threw {e.GetType().Name}: {e.Message}"); }
        });
    }

    /// <summary>The viewer closed it (main thread).</summary>
    internal void CloseByViewer()
    {
        if (!Move(AdvertState.Showing, AdvertState.Closed)) return;
        rewardCallback = null;
        network.Bump();
        network.Deliver(RaiseClosed);
    }
}

/// <summary>A strip along one edge of the screen, shown while loaded and not hidden. Tapping it opens its advert in full.</summary>
public sealed class BannerAdvert : Advert
{
    internal BannerAdvert(AdNetwork network, string unitId, BannerSize size, BannerPosition position) : base(network, AdFormat.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    public BannerSize Size { get; }
    public BannerPosition Position { get; }

    /// <summary>Set by <see cref="Hide"/>, cleared by <see cref="Show"/> (main thread).</summary>
    public bool IsHidden { get; private set; }

    public bool IsVisible => !IsHidden && State == AdvertState.Loaded;

    public void Hide()
    {
        if (State == AdvertState.Destroyed) return;
        IsHidden = true;
        network.RefreshBanner();
    }

    public void Show()
    {
        if (State == AdvertState.Destroyed) return;
        IsHidden = false;
        network.RefreshBanner();
    }

    // The strip is scene UI: it appears on the main thread, in the frame after the load.
    private protected override void OnLoadedOffMainThread() => network.MainThread.Post(network.RefreshBanner);

    /// <summary>The viewer tapped the strip (main thread).</summary>
    internal void Tap()
    {
        if (!IsVisible || !network.TryShowBannerDetail(this)) return;
        network.Deliver(RaiseOpened);
    }

    /// <summary>The viewer closed the advert the tap opened (main thread).</summary>
    internal void DetailClosed() => network.Deliver(RaiseClosed);
}
