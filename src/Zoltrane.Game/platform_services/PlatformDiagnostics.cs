using System.Collections;
using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// For looking at the platform services by hand (the desktop app's diagnostics switch): shows an
/// advert, the banner or the inspector as soon as it can, presses the first share button to come on
/// screen, loads an app-open advert
/// for the next return from the background, or puts the crash-reporting tester to work. Lives across
/// scene loads. Players never meet it.
/// </summary>
public sealed class PlatformDiagnostics : Behaviour
{
    public const string CrashTester = "crash-tester", Rewarded = "rewarded", Interstitial = "interstitial",
        AppOpen = "app-open", Banner = "banner", Inspector = "inspector", ShareSheet = "share";

    public static readonly IReadOnlyList<string> Names = new[] { CrashTester, Rewarded, Interstitial, AppOpen, Banner, Inspector, ShareSheet };

    readonly HashSet<string> wanted = new(StringComparer.Ordinal);

    /// <summary>
    /// Installs the named checks (names from <see cref="Names"/>, separated by commas); unknown names
    /// are reported in <paramref name="problems"/> and skipped. Returns the behaviour, or null when no name was usable.
    /// </summary>
    public static PlatformDiagnostics? Install(Runtime rt, IEnumerable<string?>? names, List<string>? problems)
    {
        var chosen = new List<string>();
        foreach (var entry in names ?? Array.Empty<string>())
            foreach (var part in (entry ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (Names.Contains(part)) chosen.Add(part);
                else problems?.Add($"no platform check \"{part}\" (there are: {string.Join(", ", Names)})");
            }
        if (chosen.Count == 0) return null;
        var go = rt.CreateObject("PlatformDiagnostics");
        rt.DontDestroyOnLoad(go);
        return go.AddComponent<PlatformDiagnostics>(d => { foreach (var n in chosen) d.wanted.Add(n); });
    }

    public bool Wants(string name) => wanted.Contains(name);

    protected override void OnStart()
    {
        // The scene may carry the platform objects already; a bare one gets them here.
        if (Find<AdsController>() == null) PlatformObjects.Ensure(Runtime);
        if (Wants(CrashTester)) GameObject.AddComponent<CrashReportingTester>();
        StartTask(Run());
    }

    static AdsController? Ads => AdsController.A_controller;

    IEnumerator Run()
    {
        yield return Wait.Until(() => Component.Alive(Ads) && Ads.Network != null);
        // The controller that came up stays for the life of the app, and so does its network.
        if (Ads is not { Network: { } network } ads) yield break;
        Log.Info($"platform diagnostics: {string.Join(", ", wanted)}");
        if (Wants(Banner)) ads.RequestBannerAd();
        if (Wants(AppOpen)) ads.RequestAndLoadAppOpenAd();
        if (Wants(Interstitial)) ads.RequestAndLoadRewardedInterstitialAd();
        if (Wants(Rewarded))
        {
            yield return Wait.Until(() => ads.RewardedAd != null && ads.RewardedAd.IsLoaded);
            ads.ShowRewardedAd();
        }
        if (Wants(Interstitial))
        {
            yield return Wait.Until(() => ads.RewardedInterstitialAd != null && network.OnScreen == null);
            ads.ShowRewardedInterstitialAd();
        }
        if (Wants(Inspector))
        {
            yield return Wait.Until(() => network.IsInitialized && network.OnScreen == null);
            ads.OpenAdInspector();
        }
        if (Wants(ShareSheet))
        {
            // The player's own button, on the first screen that carries one (the home screen, the race results).
            yield return Wait.Until(() => Find<Share>() != null);
            Find<Share>()?.ClickShare();
        }
    }
}
