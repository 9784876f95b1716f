/*
 * Exercises AdsController against the simulated advert network, mostly in a PlatformRig and, where
 * the game's own state matters, in a full Ride. An answer travels in two stages: a held callback
 * runs on a worker thread, which only queues the result, and the next frame hands it to the
 * controller. Tests therefore call RunOnWorker and then Step, or Answer for both, before they look
 * at the controller. The network's Surface stands for what the player sees, and the log and the
 * controller's events show what was reported.
 */
using Zoltrane.Engine;
using Zoltrane.Game.PlatformServices;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.PlatformServices;

public class AdsControllerTests
{
    /// <summary>
    /// Counts recent messages that equal the text exactly. It is used where "once" matters, since
    /// Log.Contains cannot tell one occurrence from two.
    /// </summary>
    static int Lines(Runtime rt, string text)
    {
        int n = 0;
        foreach (var e in rt.Log.Recent()) if (e.Message == text) n++;
        return n;
    }

    [Fact]
    public void A_second_load_of_the_scene_makes_a_copy_that_removes_itself_and_asks_the_network_for_nothing()
    {
        using var rig = new PlatformRig();
        rig.Step();
        var first = rig.Ads;
        Assert.NotNull(first);
        Assert.Equal(1, rig.Network.InitializeCalls);
        Assert.Equal(1, rig.Network.LoadRequests);

        // Runs the scene's builder a second time while the first controller is still alive. The
        // call counts below must stay at the values taken before the reload, which shows that the
        // copy neither initialised the network nor requested an advert.
        rig.Rt.Scenes.LoadNow(PlatformRig.Scene);
        rig.Step(2);

        Assert.Same(first, AdsController.A_controller);
        Assert.True(Component.Alive(first), "the kept controller survived the scene load");
        Assert.Single(rig.Rt.FindObjectsOfType<AdsController>());
        Assert.Equal(1, rig.Network.InitializeCalls);
        Assert.Equal(1, rig.Network.LoadRequests);
        Assert.Equal(1, Lines(rig.Rt, "Requesting Rewarded Ad."));
    }

    [Fact]
    public void Showing_the_rewarded_advert_before_one_exists_only_logs()
    {
        // With load set to false the scene is registered but not loaded, so the controller added
        // by hand is the only one.
        using var rig = new PlatformRig(load: false);
        // Not started yet: no rewarded advert has been made.
        var ads = rig.Rt.CreateObject("AdsController").AddComponent<AdsController>();
        ads.ShowRewardedAd();
        Assert.True(rig.Rt.Log.Contains("Rewarded ad is not ready yet."));
        Assert.False(rig.Rt.Settings.HasKey(SettingsKeys.Ad));
    }

    [Fact]
    public void Showing_the_rewarded_advert_while_it_loads_asks_anyway_and_the_failure_loads_a_fresh_one()
    {
        using var rig = new PlatformRig();
        rig.Step();
        var loading = rig.Ads.RewardedAd;
        Assert.Equal(AdvertState.Loading, loading.Present().State);

        // The advert is still loading, so the log line ends in False, yet the settings key is
        // written and the network is asked to show it all the same.
        rig.Ads.ShowRewardedAd();
        Assert.True(rig.Rt.Log.Contains("ShowRewardedAd...........................False"));
        Assert.Equal("rewardedAd", rig.Rt.Settings.GetString(SettingsKeys.Ad));

        rig.Answer();   // loaded, and the failure to show
        rig.Step();
        Assert.False(rig.Network.Surface.FullScreenShown);
        // The failed show makes the controller request a replacement, so the reference changes.
        // The request line is then in the log twice: once from the start and once from the
        // failure.
        Assert.NotSame(loading, rig.Ads.RewardedAd);
        Assert.Equal(2, Lines(rig.Rt, "Requesting Rewarded Ad."));
    }

    [Fact]
    public void A_watched_rewarded_advert_raises_the_reward_event_grants_nothing_itself_and_loads_the_next_after_closing()
    {
        using var ride = new Ride();
        var held = new HeldCallbacks();
        var network = AdNetwork.For(ride.Rt);
        // Must be set before PlatformObjects.Ensure puts the controller in, so that the answer to
        // its first load is held as well.
        network.Callbacks = held;
        PlatformObjects.Ensure(ride.Rt);
        ride.UntilGate();
        int rewards = 0;
        var ads = AdsController.A_controller;
        ads.Present().OnUserEarnedRewardEvent += () => rewards++;
        int coins = ride.Store.GetInt(SettingsKeys.Coins);
        // The worker only queues the loaded answer; the step after it delivers it to the
        // controller. Without both, the advert would not be loaded when it is shown.
        held.RunOnWorker();
        ride.Step();
        Assert.True(ads.RewardedAd.Present().IsLoaded);

        ads.ShowRewardedAd();
        Assert.True(network.Surface.FullScreenShown);
        Assert.Equal(AdNetwork.FrozenScale, ride.Rt.Time.TimeScale);   // the ride waits under the advert
        float z = ride.Bike.Transform.Position.Z;
        Assert.StartsWith("Ends in 5", network.Surface.Countdown);
        // The countdown starts at 5 and runs on although the game's time scale is frozen, so 5.2
        // seconds takes it just past its end. The bike's Z must still match the value read before
        // the wait.
        ride.Host.StepSeconds(5.2f);
        held.RunOnWorker();
        ride.Step();
        Assert.Equal(1, rewards);
        Assert.Equal("Advert finished", network.Surface.Countdown);
        Assert.Equal(z, ride.Bike.Transform.Position.Z, 0.01f);

        // Kept for comparison, because closing makes the controller replace RewardedAd with a new
        // advert that is already loading.
        var shown = ads.RewardedAd;
        network.Surface.CloseButton.Click();
        ride.Step();
        held.RunOnWorker();
        ride.Step();
        Assert.False(network.Surface.FullScreenShown);
        Assert.Equal(1f, ride.Rt.Time.TimeScale);
        Assert.NotSame(shown, ads.RewardedAd);
        Assert.Equal(AdvertState.Loading, ads.RewardedAd.State);
        // The event is the sole effect of the reward: coins, WatchAdComplete, the finish menu and
        // the crash state stay as they were, so granting anything is up to whoever subscribes.
        Assert.Equal(coins, ride.Store.GetInt(SettingsKeys.Coins));
        Assert.False(ads.WatchAdComplete);
        Assert.False(ride.Gm.finishMenu.Present().ActiveSelf);
        Assert.False(ride.Crash.dead_call);
    }

    [Fact]
    public void Pausing_under_an_advert_keeps_the_ride_paused_after_it_closes()
    {
        using var ride = new Ride();
        var held = new HeldCallbacks();
        AdNetwork.For(ride.Rt).Callbacks = held;
        PlatformObjects.Ensure(ride.Rt);
        ride.UntilGate();
        held.RunOnWorker();
        ride.Step();
        AdsController.A_controller.Present().ShowRewardedAd();
        // The pause arrives while the advert is on screen, so two things want to hold the time
        // scale at once.
        ride.Script.Tap(Key.Escape);
        ride.Step(3);
        Assert.True(ride.Gm.pauseMenu.Present().ActiveSelf);
        AdNetwork.For(ride.Rt).Surface.CloseButton.Click();
        ride.Step();
        // Closing the advert must not put the scale back to 1 over the pause menu, so it ends at
        // the pause's 0. The master volume does return to full.
        Assert.Equal(0f, ride.Rt.Time.TimeScale);
        Assert.Equal(1f, ride.Rt.Audio.MasterVolume);
    }

    [Fact]
    public void Closing_a_rewarded_advert_early_earns_nothing()
    {
        using var rig = new PlatformRig();
        rig.Step();
        int rewards = 0;
        rig.Ads.OnUserEarnedRewardEvent += () => rewards++;
        rig.Answer();
        rig.Ads.ShowRewardedAd();
        // Closes the advert before its five-second countdown ends. The six seconds stepped
        // afterwards outlast that countdown, so a reward that was still running on a timer would
        // be caught.
        rig.Step(60);
        rig.Network.Surface.CloseButton.Click();
        rig.Answer();
        rig.Host.StepSeconds(6f);
        rig.Answer();
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void The_app_open_advert_shows_once_per_load_when_the_window_comes_back()
    {
        using var rig = new PlatformRig();
        rig.Step();
        // The controller requests a rewarded advert at start but no app-open one, so this first
        // return to the window has nothing to show.
        rig.BackgroundAndReturn();
        Assert.False(rig.Network.Surface.FullScreenShown);   // none loaded yet

        rig.Ads.RequestAndLoadAppOpenAd();
        rig.Answer();
        Assert.NotNull(rig.Ads.AppOpenAd);
        Assert.True(rig.Rt.Log.Contains("AppOpenAd loaded. Please background the app and return."));

        // Loss and return of focus are stepped separately here, instead of through
        // BackgroundAndReturn, so that the surface can be checked between the two.
        rig.Script.Focus(false);
        rig.Step();
        Assert.False(rig.Network.Surface.FullScreenShown);   // going away shows nothing
        rig.Script.Focus(true);
        rig.Step();
        Assert.True(rig.Network.Surface.FullScreenShown);
        // Delivers the held answers to the showing: presented, impression and paid event. The flag
        // and the three log lines depend on it.
        rig.Answer();
        Assert.True(rig.Ads.IsShowingAppOpenAd);
        Assert.True(rig.Rt.Log.Contains("AppOpenAd presented."));
        Assert.True(rig.Rt.Log.Contains("AppOpenAd recorded an impression."));
        Assert.True(rig.Rt.Log.Contains("AppOpenAd received a paid event. (currency: XXX, value: 0)"));

        rig.BackgroundAndReturn();   // while it is on screen: nothing more
        // The controller drops its reference on dismissal, so a local one is needed to see that
        // the old advert was destroyed and not merely forgotten.
        var ad = rig.Ads.AppOpenAd;
        rig.Network.Surface.CloseButton.Click();
        rig.Step();
        rig.Answer();
        Assert.Null(rig.Ads.AppOpenAd);
        Assert.False(rig.Ads.IsShowingAppOpenAd);
        Assert.Equal(AdvertState.Destroyed, ad.State);
        Assert.Equal(1, Lines(rig.Rt, "AppOpenAd dismissed."));

        // Dismissal does not load another app-open advert, so this return shows nothing and the
        // count of "presented" lines stays at one.
        rig.BackgroundAndReturn();
        rig.Answer();
        Assert.False(rig.Network.Surface.FullScreenShown);
        Assert.Equal(1, Lines(rig.Rt, "AppOpenAd presented."));
    }

    [Fact]
    public void Network_answers_arrive_on_another_thread_and_change_the_controller_only_in_the_next_frame()
    {
        using var rig = new PlatformRig();
        // Each entry holds the thread a listener ran on and whether a rig frame was running at
        // that moment. The expected pair is the main thread's id and true.
        var calls = new List<(int thread, bool inFrame)>();
        rig.Step();
        rig.Ads.OnAdLoadedEvent += () => calls.Add((Environment.CurrentManagedThreadId, rig.InFrame));
        rig.Ads.OnAdOpeningEvent += () => calls.Add((Environment.CurrentManagedThreadId, rig.InFrame));

        // The rewarded advert's load and the app-open load both answer from the worker.
        rig.Ads.RequestAndLoadAppOpenAd();
        int worker = rig.Callbacks.RunOnWorker();
        Assert.NotEqual(rig.MainThread, worker);
        Assert.Empty(calls);
        Assert.Null(rig.Ads.AppOpenAd);
        // Network.MainThread is the queue of answers waiting for a frame, whereas rig.MainThread
        // is a thread id. A filled queue with an empty call list shows that the worker handed the
        // work over and did not raise the event itself.
        Assert.True(rig.Network.MainThread.Count > 0);

        rig.Step();
        Assert.NotNull(rig.Ads.AppOpenAd);
        // Two loads were answered, but only one loaded event is expected, and no opening event
        // yet.
        Assert.Equal(new[] { (rig.MainThread, true) }, calls);

        // The advert comes up during these frames, but its presented callback is held. RunOnWorker
        // moves it to the queue, and only the next step sets IsShowingAppOpenAd.
        rig.BackgroundAndReturn();
        rig.Callbacks.RunOnWorker();
        Assert.False(rig.Ads.IsShowingAppOpenAd);   // presented, but not yet handed over
        rig.Step();
        Assert.True(rig.Ads.IsShowingAppOpenAd);

        rig.Network.Surface.CloseButton.Click();
        rig.Step();
        rig.Callbacks.RunOnWorker();
        // Closing follows the same route: the flag and the reference outlive both the click and
        // the worker, and are cleared only by the next frame.
        Assert.True(rig.Ads.IsShowingAppOpenAd);
        Assert.NotNull(rig.Ads.AppOpenAd);
        rig.Step();
        Assert.False(rig.Ads.IsShowingAppOpenAd);
        Assert.Null(rig.Ads.AppOpenAd);

        // The same for the rewarded interstitial's reference.
        rig.Ads.RequestAndLoadRewardedInterstitialAd();
        rig.Callbacks.RunOnWorker();
        Assert.Null(rig.Ads.RewardedInterstitialAd);
        rig.Step();
        Assert.NotNull(rig.Ads.RewardedInterstitialAd);
    }

    [Fact]
    public void The_rewarded_interstitial_reports_its_reward_in_the_log_and_is_gone_after_closing()
    {
        using var rig = new PlatformRig();
        rig.Step();
        // Nothing has been requested yet, so the call just logs, with the same words the plain
        // rewarded advert uses.
        rig.Ads.ShowRewardedInterstitialAd();
        Assert.Equal(1, Lines(rig.Rt, "Rewarded ad is not ready yet."));

        rig.Ads.RequestAndLoadRewardedInterstitialAd();
        rig.Answer();
        Assert.True(rig.Rt.Log.Contains("RewardedInterstitialAd loaded"));
        rig.Ads.ShowRewardedInterstitialAd();
        rig.Answer();
        Assert.True(rig.Rt.Log.Contains("Rewarded Interstitial presented."));
        // Runs past the countdown so that the reward is due; the Answer after it brings the reward
        // to the log.
        rig.Host.StepSeconds(5.5f);
        rig.Answer();
        Assert.True(rig.Rt.Log.Contains("User Rewarded: 1"));
        rig.Network.Surface.CloseButton.Click();
        rig.Step();
        rig.Answer();
        Assert.True(rig.Rt.Log.Contains("Rewarded Interstitial dismissed."));
        // Unlike the rewarded advert, this one is not replaced after closing: the reference goes
        // back to null until the next request.
        Assert.Null(rig.Ads.RewardedInterstitialAd);
    }

    [Fact]
    public void The_banner_shows_along_the_bottom_once_loaded_and_follows_hide_show_and_destroy()
    {
        using var rig = new PlatformRig();
        rig.Step();
        rig.Ads.RequestBannerAd();
        // The banner also needs both stages: after the worker alone it is still hidden, and the
        // next frame shows it.
        rig.Callbacks.RunOnWorker();
        Assert.False(rig.Network.Surface.BannerShown);
        rig.Step();
        Assert.True(rig.Network.Surface.BannerShown);
        Assert.False(string.IsNullOrEmpty(rig.Network.Surface.BannerHeadline));

        // Hiding and showing a loaded banner act at once, with no frame or network answer in
        // between.
        rig.Ads.hide_banner_view();
        Assert.False(rig.Network.Surface.BannerShown);
        rig.Ads.show_banner_view();
        Assert.True(rig.Network.Surface.BannerShown);

        // A tap opens the advert in full; closing it reports the banner closed.
        int opened = 0, closed = 0;
        rig.Ads.OnAdOpeningEvent += () => opened++;
        rig.Ads.OnAdClosedEvent += () => closed++;
        rig.Network.Surface.BannerButton.Click();
        rig.Step();
        Assert.True(rig.Network.Surface.FullScreenShown);
        rig.Network.Surface.CloseButton.Click();
        rig.Step();
        rig.Answer();
        // Both events are counted only after the close has been answered, and each must have fired
        // exactly once for the one tap.
        Assert.Equal((1, 1), (opened, closed));

        var banner = rig.Ads.BannerView;
        rig.Ads.DestroyBannerAd();
        Assert.False(rig.Network.Surface.BannerShown);
        Assert.Same(banner, rig.Ads.BannerView);   // the field keeps its handle
        // Showing a destroyed banner does nothing, even though the controller still holds its
        // handle.
        rig.Ads.show_banner_view();
        Assert.False(rig.Network.Surface.BannerShown);

        // A new request replaces the old banner.
        rig.Ads.RequestBannerAd();
        rig.Answer();
        rig.Step();
        Assert.True(rig.Network.Surface.BannerShown);
    }

    [Theory]
    [InlineData(AppPlatform.Desktop, "Ad Inspector closed.")]
    [InlineData(AppPlatform.Android, "Ad Inspector failed to open, error: The ad inspector opens only on a registered test device.")]
    public void The_inspector_lists_the_adverts_on_a_test_device_and_refuses_elsewhere(AppPlatform platform, string closingLine)
    {
        using var rig = new PlatformRig();
        // Set before the first frame, so the controller starts on the platform under test.
        rig.Rt.App.Platform = platform;
        rig.Step();
        // Answers the rewarded load, which is why the inspector can list that advert as Loaded
        // below.
        rig.Answer();
        rig.Ads.OpenAdInspector();
        Assert.True(rig.Rt.Log.Contains("Open Ad Inspector."));
        if (platform == AppPlatform.Desktop)
        {
            Assert.True(rig.Network.Surface.InspectorOpen);
            rig.Step();
            Assert.Contains(rig.Network.Surface.InspectorLines(), l => l.StartsWith("Rewarded " + AdSettings.Default.RewardedUnitId + " Loaded"));
            rig.Network.Surface.InspectorCloseButton.Click();
            rig.Step();
        }
        // Reached on both platforms: on Desktop the inspector has just been closed, on Android it
        // never opened. The outcome is a network answer in either case, so the closing line
        // appears only after the Answer that follows.
        Assert.False(rig.Network.Surface.InspectorOpen);
        rig.Answer();
        Assert.True(rig.Rt.Log.Contains(closingLine));
    }

    [Fact]
    public void An_empty_unit_fails_to_load_and_says_so_through_the_event()
    {
        // The settings are swapped in as the component is added, before any frame runs, so the
        // first request already uses the empty unit.
        using var rig = new PlatformRig(scene: rt =>
            rt.CreateObject("AdsController").AddComponent<AdsController>(c => c.settings = AdSettings.Default with { RewardedUnitId = "" }));
        int failed = 0;
        rig.Step();
        // Subscribing after the first step is still in time, because the failure is held until
        // Answer.
        rig.Ads.OnAdFailedToLoadEvent += () => failed++;
        rig.Answer();
        Assert.Equal(1, failed);
        Assert.Equal(AdvertState.LoadFailed, rig.Ads.RewardedAd.Present().State);
    }

    /// <summary>
    /// A line feed and an escape character each become one '?', and everything after them is kept,
    /// so "[31m" stays as harmless-looking plain text.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines", "two?lines")]
    [InlineData("\u001b[31mred", "?[31mred")]
    public void A_stored_value_quoted_in_the_log_stays_on_one_line(string stored, string logged)
    {
        Assert.Equal(logged, AdsController.ForLog(stored));
    }

    [Fact]
    public void A_long_stored_value_is_cut_in_the_log()
    {
        var logged = AdsController.ForLog(new string('x', 500));
        // The value is cut to LoggedValueLength characters and one ellipsis character is added,
        // hence the + 1.
        Assert.Equal(AdsController.LoggedValueLength + 1, logged.Length);
        Assert.EndsWith("\u2026", logged);
    }
}
