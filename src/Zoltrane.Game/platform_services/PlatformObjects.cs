using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// Puts the platform services into the scene being built: the ad controller (the first one survives
/// every later scene load; copies made by later scenes remove themselves on start) and the
/// crash-reporting start-up with its consent note. Scene builders call <see cref="Ensure"/>.
/// </summary>
public static class PlatformObjects
{
    public static void Ensure(Runtime rt)
    {
        var ads = rt.CreateObject("AdsController");
        ads.AddComponent<AdsController>(c =>
        {
            // The wiring a scene gives the controller: the next rewarded advert loads after a close or a
            // failure to show. Nothing is granted for a watched advert.
            c.OnAdClosedEvent += c.OnAdClosed;
            c.OnAdFailedToShowEvent += c.OnAdFailedEvent;
            c.OnUserEarnedRewardEvent += c.OnAdUserReward;
        });

        var startup = rt.CreateObject("CrashReporting");
        startup.AddComponent<CrashReportingInit>();
        startup.AddComponent<ContextScreenManager>();
    }
}
