/*
 * Checks how RewardAds loads, shows and reloads a rewarded ad, keeps its registered buttons in
 * step, and pays out the reward. Most tests drive it through Rig, where a scripted provider queues
 * answers that arrive on later ticks, so the number of ticks between two asserts is part of what
 * is tested. The last two use the house ads instead, one in a bare scene and one in the booted
 * game. The current RewardAds is also held in a static field, which outlives a single scene.
 */
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

public sealed class RewardAdsTests
{
    /// <summary>A scene with a scripted ad service and one RewardAds; frames of 0.05 s.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Two of these frames make up the 0.1 s between a grant and its reward, which lets a test
        /// look at the frame halfway.
        /// </summary>
        public const float Dt = 0.05f;
        public readonly Log Log = Log.CreateCapturing();
        public readonly Scene Scene;
        public readonly ScriptedAdProvider Ads = new();
        public RewardAds RewardAds = null!;

        public Rig(Action<ScriptedAdProvider>? script = null)
        {
            // The provider is installed and scripted before Start adds the component, so a
            // scripted failure is in place when the first load is requested.
            Scene = new Scene(Log) { ThrowOnCallbackError = true, Ads = Ads };
            script?.Invoke(Ads);
        }

        public Rig Start()
        {
            RewardAds = AddRewardAds();
            return this;
        }

        /// <summary>
        /// Kept apart from Start so that a test can add a second manager without replacing the one
        /// in the RewardAds field.
        /// </summary>
        public RewardAds AddRewardAds() => Scene.CreateNode("RewardAds").AddComponent<RewardAds>();

        public Button NewButton(string name) => Scene.CreateNode(name).AddComponent<Button>();

        /// <summary>An ad button registered the way the screens do it: clickable exactly when the answer says so.</summary>
        public Button Register(string name)
        {
            var button = NewButton(name);
            button.Interactable = RewardAds.RegisterRewardButton(button);
            return button;
        }

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Scene.Tick(Dt);
        }

        /// <summary>Start requests the ad in frame 1, the load answers in frame 2 and Update sees it ready.</summary>
        public Rig StartReady()
        {
            Start();
            Tick(2);
            Assert.True(RewardAds.canShowAd);
            return this;
        }

        public bool Logged(string text) => Log.Lines.Any(l => l.Contains(text));
    }

    [Fact]
    public void Registering_keeps_each_button_once_and_answers_the_current_state()
    {
        var rig = new Rig().Start();
        var early = rig.Register("early");
        Assert.False(early.Interactable);
        // Registering the same button again only returns the current state; with the null below it
        // leaves one entry in the list.
        Assert.False(rig.RewardAds.RegisterRewardButton(early));
        Assert.False(rig.RewardAds.RegisterRewardButton(null));
        Assert.Single(rig.RewardAds.rewardButtons);

        rig.Tick(2);
        Assert.True(early.Interactable);
        var late = rig.NewButton("late");
        late.Interactable = false;
        // The answer is true, yet the button itself stays off because nobody assigns it here. The
        // readiness has already changed, so the later frames do not switch it on either.
        Assert.True(rig.RewardAds.RegisterRewardButton(late));
        Assert.True(rig.RewardAds.RegisterRewardButton(early));
        Assert.Equal(new[] { early, late }, rig.RewardAds.rewardButtons);
        // The caller applies the answer; the per-frame step only acts when the state changes.
        rig.Tick(5);
        Assert.False(late.Interactable);
    }

    [Fact]
    public void Buttons_follow_readiness_and_a_destroyed_button_is_skipped()
    {
        // Hold keeps a shown ad open until the test itself grants or closes it.
        var rig = new Rig(a => a.ShowOutcome = ScriptedShowOutcome.Hold).Start();
        var hud = rig.Register("hud");
        var garage = rig.Register("garage");
        Assert.False(hud.Interactable || garage.Interactable);
        rig.Tick(2);
        Assert.True(hud.Interactable && garage.Interactable);
        Assert.True(rig.RewardAds.lastState);

        rig.Scene.Destroy(hud.Node); // gone with the player object at the end of the next frame
        rig.RewardAds.ShowAd(() => { });
        rig.Tick();
        Assert.False(rig.RewardAds.canShowAd);
        Assert.False(garage.Interactable);
        // Still true from before: the step that switched the garage button off did not write to
        // the destroyed one.
        Assert.True(hud.Interactable);

        // The close is delivered in the first of the two frames and requests a new load, whose
        // answer arrives in the second.
        rig.Ads.Close();
        rig.Tick(2); // closed and reloaded
        Assert.True(garage.Interactable);
    }

    [Fact]
    public void The_reward_runs_a_tenth_of_a_second_after_the_grant_and_not_before()
    {
        var rig = new Rig(a => a.ShowOutcome = ScriptedShowOutcome.Hold).StartReady();
        int refuels = 0;
        rig.RewardAds.ShowAd(() => refuels++);
        Assert.True(rig.Logged("Showing rewarded ad."));
        // Half a second with the ad on screen but no grant: showing alone pays nothing.
        rig.Tick(10);
        Assert.Equal(0, refuels);

        rig.Ads.GrantReward();
        rig.Tick(); // the grant arrives at the start of this frame
        rig.Tick();
        Assert.Equal(0, refuels); // 0.05 s after the grant
        rig.Tick();
        Assert.Equal(1, refuels); // 0.1 s
        // A further second checks that the reward is spent after one run.
        rig.Tick(20);
        Assert.Equal(1, refuels);
    }

    [Fact]
    public void Only_the_latest_request_is_rewarded()
    {
        var rig = new Rig(a => a.ShowOutcome = ScriptedShowOutcome.Hold).StartReady();
        var ran = new List<string>();
        rig.RewardAds.ShowAd(() => ran.Add("motorbike"));
        rig.RewardAds.ShowAd(() => ran.Add("refuel")); // the ad is already on screen: only the action changes
        Assert.Equal(1, rig.Ads.Shows);
        rig.Ads.GrantReward();
        // The close follows the grant at once, so the reward must survive the ad closing before
        // the 0.1 s wait is over.
        rig.Ads.Close();
        rig.Tick(5);
        Assert.Equal(new[] { "refuel" }, ran);
    }

    [Theory]
    [InlineData(ScriptedShowOutcome.RewardThenClose, 1, "Rewarded ad full screen content closed.")]
    [InlineData(ScriptedShowOutcome.CloseBeforeReward, 0, "Rewarded ad full screen content closed.")]
    [InlineData(ScriptedShowOutcome.FailToOpen, 0, "Rewarded ad failed to open full screen content with error: scripted failure to open")]
    public void After_an_ad_ends_a_new_one_is_loaded(ScriptedShowOutcome outcome, int rewards, string logLine)
    {
        var rig = new Rig(a => a.ShowOutcome = outcome).StartReady();
        var button = rig.Register("hud");
        Assert.True(button.Interactable);
        int ran = 0;
        rig.RewardAds.ShowAd(() => ran++);
        rig.Tick(); // the outcome arrives; the new load is requested
        Assert.True(rig.Logged(logLine));
        // One request from the start and one from the ad ending; the second is still unanswered,
        // so the button is off.
        Assert.Equal(2, rig.Ads.LoadRequests.Count);
        Assert.False(button.Interactable);
        // Five frames, 0.25 s, cover both the reload's answer and the 0.1 s wait for the reward.
        rig.Tick(5);
        Assert.Equal(rewards, ran);
        Assert.True(button.Interactable);

        rig.RewardAds.ShowAd(() => ran++); // the fresh ad can be shown
        Assert.Equal(2, rig.Ads.Shows);
    }

    [Fact]
    public void A_failed_load_is_never_retried_and_the_buttons_stay_disabled()
    {
        var rig = new Rig(a => a.FailNextLoad("No fill.")).Start();
        var button = rig.Register("button");
        // Ten seconds of frames, and the single load request below shows that none of them asked
        // again.
        rig.Tick(200);
        Assert.True(rig.Logged("Rewarded ad failed to load with error: No fill."));
        Assert.Single(rig.Ads.LoadRequests);
        Assert.False(button.Interactable);

        int ran = 0;
        // With no ad loaded the request never reaches the provider, and its action is dropped
        // rather than kept for later.
        rig.RewardAds.ShowAd(() => ran++);
        rig.Tick(10);
        Assert.Equal(0, rig.Ads.Shows);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_second_RewardAds_keeps_the_first_as_instance_but_loads_its_own_ad()
    {
        var rig = new Rig().StartReady();
        Assert.Same(rig.RewardAds, RewardAds.instance);
        Assert.True(rig.Logged("Ads initialisation complete."));

        var second = rig.AddRewardAds();
        rig.Tick(2);
        Assert.Same(rig.RewardAds, RewardAds.instance);
        // The second manager does not initialise the service again, but its own load brings the
        // requests to two.
        Assert.Equal(1, rig.Ads.Initializations);
        Assert.Equal(2, rig.Ads.LoadRequests.Count);
        Assert.True(second.canShowAd);

        // A new run of the game (a new scene) claims the role again.
        var next = new Rig().Start();
        // Holds before any tick, and although the first scene's manager was not destroyed: adding
        // the component in another scene is enough to take over the static instance.
        Assert.Same(next.RewardAds, RewardAds.instance);
    }

    [Fact]
    public void The_configured_unit_is_requested_and_service_failures_are_only_logged()
    {
        var rig = new Rig(a => a.InitStatus = null);
        var ads = rig.Scene.CreateNode("RewardAds").AddComponent<RewardAds>();
        // Set after the component is added but before the first tick, because the load request
        // goes out in frame 1 with the unit it finds then.
        ads.adUnitId = "unit-from-config";
        rig.Tick(2);
        Assert.Equal(new[] { "unit-from-config" }, rig.Ads.LoadRequests);
        Assert.True(rig.Logged("ERROR Ads initialisation failed."));

        // No provider is installed here. Callback errors are thrown, so the missing service must
        // be handled inside RewardAds for the ticks to pass.
        var bare = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var lonely = bare.CreateNode("RewardAds").AddComponent<RewardAds>();
        for (int i = 0; i < 5; i++) bare.Tick(0.1f);
        lonely.ShowAd(() => { });
        Assert.False(lonely.canShowAd);
        Assert.Contains(bare.Log.Lines, l => l.Contains("ERROR Rewarded ad failed to load: no ad service is installed."));
    }

    [Fact]
    public void Destroying_the_manager_releases_its_ad_and_a_late_answer()
    {
        var rig = new Rig().StartReady();
        var ran = 0;
        rig.RewardAds.ShowAd(() => ran++); // reward and close are queued
        rig.Scene.Destroy(rig.RewardAds.Node); // gone at the end of the next frame, after they arrive
        rig.Tick(10);
        // The grant arrived while the object still existed, but the object was gone before the 0.1
        // s had passed, so the reward never ran.
        Assert.Equal(0, ran);
        Assert.Null(RewardAds.instance);
        Assert.Single(rig.Ads.LoadRequests); // the closed event did not ask for another ad
        Assert.Equal(0, rig.Scene.CallbackErrors);

        var late = new Rig().Start();
        // Only one frame, so that the request is out and its answer still pending when the object
        // is destroyed.
        late.Tick(); // Start asks for an ad
        late.Scene.Destroy(late.RewardAds.Node);
        late.Tick(3); // the answer arrives for an object on its way out
        Assert.Single(late.Ads.LoadRequests);
        Assert.False(late.Logged("Rewarded ad loaded"));
    }

    [Fact]
    public void With_house_ads_only_an_ad_watched_to_the_end_refuels()
    {
        var house = new HouseAdProvider(new HouseAdSettings { LoadDelay = 1.5f, AdLength = 5f, Seed = 1 });
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true, Ads = house };
        var ads = scene.CreateNode("RewardAds").AddComponent<RewardAds>();
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++) scene.Tick(0.1f);
        }

        Run(14); // the load asked for in frame 1 has waited 1.3 s
        Assert.False(ads.canShowAd);
        // Two more frames take the wait from 1.3 s to the full 1.5 s of LoadDelay.
        Run(2);
        Assert.True(ads.canShowAd);

        int refuels = 0;
        ads.ShowAd(() => refuels++);
        Assert.True(house.IsShowing);
        // 4.5 s of the 5 s ad.
        Run(45);
        house.Close(); // half a second early
        // Four seconds, enough for the 1.5 s reload and for a wrongly granted reward to show up.
        Run(40);
        Assert.Equal(0, refuels);
        Assert.True(ads.canShowAd); // reloaded after closing

        ads.ShowAd(() => refuels++);
        Run(52); // 5 s of countdown, then the 0.1 s wait
        Assert.Equal(1, refuels);
        Assert.True(house.IsShowing); // until the player closes it
        Assert.False(ads.canShowAd);
        house.Close();
        // 1.7 s, just past the 1.5 s reload; the count below also shows that closing after the
        // reward does not pay twice.
        Run(17);
        Assert.True(ads.canShowAd);
        Assert.Equal(1, refuels);
    }

    [Fact]
    public void The_booted_game_has_house_ads_for_the_configured_unit()
    {
        var folder = Directory.CreateTempSubdirectory("motorua-test-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its preferences folder.
            using var host = GameHost.Boot(new GameHostOptions
            {
                PrefsFolder = folder,
                Seed = 0,
                Log = Log.CreateCapturing(),
                ThrowOnCallbackError = true,
                Ads = new AdsConfig { AdUnitId = "desk-unit", House = new HouseAdSettings { LoadDelay = 0.5f } },
            });
            Assert.IsType<HouseAdProvider>(host.Scene.Ads);
            Assert.NotNull(host.Scene.FindFirst<HouseAdView>());
            var ads = RewardAds.instance;
            Assert.NotNull(ads);
            Assert.Equal("desk-unit", ads.adUnitId);
            // 0.4 s falls short of the 0.5 s LoadDelay; the next 0.3 s brings the total to 0.7 s
            // and passes it.
            host.Run(0.4f, 0.1f);
            Assert.False(ads.canShowAd);
            host.Run(0.3f, 0.1f);
            Assert.True(ads.canShowAd);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
