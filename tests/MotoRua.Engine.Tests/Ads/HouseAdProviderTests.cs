/*
 * Tests the rewarded-ad provider by attaching it to a Scene and stepping that scene with fixed
 * time deltas, so load delays and countdowns pass in ticks rather than in real time. An ad goes
 * through load, show, countdown, reward and close, and its callbacks arrive only during a tick, so
 * the tests act first, tick, and then assert. Rig wires the two objects together and writes ad
 * events as strings into one ordered list. Comparing that whole list checks which events came, in
 * what order, and that nothing extra arrived.
 */
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class HouseAdProviderTests
{
    private sealed class Rig
    {
        /// <summary>
        /// The flag lets an exception thrown inside a callback fail the test, which matters because
        /// FillPattern asserts inside its load callback. The test that counts CallbackErrors builds
        /// its own scene without it.
        /// </summary>
        public readonly Scene Scene = new(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        public readonly HouseAdProvider Ads;
        public readonly List<string> Events = new();

        public Rig(HouseAdSettings? settings = null)
        {
            Ads = new HouseAdProvider(settings);
            Scene.Ads = Ads;
        }

        public void Tick(float dt, int frames = 1)
        {
            for (int i = 0; i < frames; i++) Scene.Tick(dt);
        }

        /// <summary>Loads one ad and ticks until it arrives; returns it with its events recorded.</summary>
        public RewardedAd LoadReady()
        {
            RewardedAd? loaded = null;
            Ads.LoadRewarded("unit", (ad, _) => loaded = ad);
            // The loop is bounded at 1000 ticks, 100 s of scene time, so a load that fails or
            // never answers ends in the assert below instead of hanging the run.
            for (int i = 0; i < 1000 && loaded == null; i++) Tick(0.1f);
            Assert.NotNull(loaded);
            loaded.OnAdFullScreenContentClosed += () => Events.Add("closed");
            loaded.OnAdFullScreenContentFailed += e => Events.Add($"failed {e.Code}");
            return loaded;
        }

        public void Show(RewardedAd ad) => ad.Show(r => Events.Add($"reward {r.Type} {r.Amount}"));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 5)]
    [InlineData(1.5f, 15)]
    public void A_load_arrives_after_the_configured_delay_and_not_before(float delay, int frames)
    {
        var rig = new Rig(new HouseAdSettings { LoadDelay = delay });
        RewardedAd? loaded = null;
        AdError? error = null;
        rig.Ads.LoadRewarded("unit", (ad, e) => (loaded, error) = (ad, e));
        // Stops one tick short of the delay: for 0.5 s, four ticks reach 0.4 s and the fifth
        // delivers the ad. For a zero delay this runs no ticks, so the null check below proves the
        // callback did not run inside LoadRewarded.
        rig.Tick(0.1f, frames - 1);
        Assert.Null(loaded);
        rig.Tick(0.1f);
        Assert.NotNull(loaded);
        Assert.Null(error);
        Assert.True(loaded.CanShowAd());
        Assert.Equal("unit", loaded.AdUnitId);
        Assert.Equal(HouseAdProvider.AdSource, loaded.GetResponseInfo().AdSource);
    }

    private static string FillPattern(float fillRate, int seed, int loads)
    {
        var rig = new Rig(new HouseAdSettings { LoadDelay = 0f, FillRate = fillRate, Seed = seed });
        var pattern = new char[loads];
        for (int i = 0; i < loads; i++)
        {
            // The callbacks run later, in the tick after the loop, when the shared loop variable
            // already equals loads. Without a copy per pass, they would all index past the end of
            // the array.
            int k = i;
            rig.Ads.LoadRewarded("unit", (ad, e) =>
            {
                // Exactly one of the two arguments is set: an ad on a fill, an error otherwise.
                Assert.True((ad == null) != (e == null));
                Assert.True(e == null || e.Code == AdError.NoFill);
                pattern[k] = ad != null ? 'f' : '-';
            });
        }
        // With no load delay, a single tick answers the whole batch. A slot still holding the
        // default '\0' would be a load that was never answered.
        rig.Tick(0.1f);
        Assert.DoesNotContain('\0', pattern);
        return new string(pattern);
    }

    [Fact]
    public void The_fill_follows_the_configured_rate_and_replays_with_its_seed()
    {
        Assert.Equal(new string('f', 50), FillPattern(1f, 3, 50));
        Assert.Equal(new string('-', 50), FillPattern(0f, 3, 50));

        var half = FillPattern(0.5f, 7, 400);
        Assert.Equal(half, FillPattern(0.5f, 7, 400));
        Assert.NotEqual(half, FillPattern(0.5f, 8, 400));
        int fills = half.Count(c => c == 'f');
        // At a rate of 0.5, 400 loads give 200 fills on average with a standard deviation of 10,
        // so the band is four deviations wide on either side. The seed is fixed, so the count is
        // the same on each run.
        Assert.InRange(fills, 160, 240);
    }

    [Fact]
    public void Watching_to_the_end_grants_the_reward_once_then_the_viewer_closes()
    {
        var rig = new Rig(new HouseAdSettings { AdLength = 5f });
        var ad = rig.LoadReady();
        Assert.False(rig.Ads.IsShowing);
        rig.Show(ad);
        Assert.False(ad.CanShowAd());
        Assert.True(rig.Ads.IsShowing);
        Assert.True(rig.Ads.CanClose);
        Assert.Equal("Anúncio", rig.Ads.Title);
        Assert.Equal("Fechar", rig.Ads.CloseLabel);
        Assert.Equal("Recompensa em 5 s", rig.Ads.Body);

        rig.Tick(0.5f); // the countdown starts with the next frame
        // The label rounds up to whole seconds: the 4.5 s left after this tick still read as 5,
        // and the 0.5 s left after eight more read as 1.
        Assert.Equal("Recompensa em 5 s", rig.Ads.Body);
        rig.Tick(0.5f, 8);
        Assert.Equal(0.5f, rig.Ads.SecondsLeft, 4);
        Assert.Equal("Recompensa em 1 s", rig.Ads.Body);
        Assert.Empty(rig.Events);

        rig.Tick(0.5f); // 5 s watched: the reward arrives in this frame
        Assert.Equal(new[] { "reward Recompensa 1" }, rig.Events);
        Assert.True(rig.Ads.RewardGranted);
        Assert.Equal("Recompensa garantida", rig.Ads.Body);
        Assert.True(rig.Ads.IsShowing); // stays up until the viewer closes it

        // Another 5 s, a full ad length, passes with the viewer still open, so a second reward or
        // a viewer closing by itself would show up in the event list below.
        rig.Tick(0.5f, 10);
        rig.Ads.Close();
        Assert.False(rig.Ads.IsShowing);
        // IsShowing drops inside Close, but the closed event is queued and needs a tick to arrive.
        rig.Tick(0.1f);
        Assert.Equal(new[] { "reward Recompensa 1", "closed" }, rig.Events);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void Closing_before_the_countdown_ends_gives_no_reward()
    {
        var rig = new Rig();
        var ad = rig.LoadReady();
        rig.Show(ad);
        rig.Tick(0.1f, 49); // 4.9 s of 5
        rig.Ads.Close();
        // These 10 s would carry the countdown well past its end if it were still running after
        // Close, so a late reward would be caught here.
        rig.Tick(0.1f, 100);
        Assert.Equal(new[] { "closed" }, rig.Events);
        Assert.Equal(0f, rig.Ads.SecondsLeft);
    }

    [Fact]
    public void An_ad_is_shown_once_and_never_over_another()
    {
        var rig = new Rig();
        var first = rig.LoadReady();
        var second = rig.LoadReady();
        rig.Show(first);
        // The second ad is loaded and unused; it is refused only because the first one holds the
        // screen.
        Assert.False(second.CanShowAd());
        rig.Show(second); // another ad is on screen
        rig.Show(first);  // already shown
        rig.Tick(0.1f);
        // Both refusals report the same code, one through each ad's own failed event, and neither
        // disturbs the ad being shown.
        Assert.Equal(new[] { "failed 4", "failed 4" }, rig.Events);
        Assert.True(rig.Ads.IsShowing);

        rig.Ads.Close();
        rig.Tick(0.1f);
        Assert.True(second.CanShowAd()); // it kept its state and can go on screen now
    }

    [Fact]
    public void A_released_ad_leaves_the_screen_and_raises_nothing_more()
    {
        var rig = new Rig(new HouseAdSettings { AdLength = 0.2f });
        var ad = rig.LoadReady();
        rig.Show(ad);
        // Half of the 0.2 s ad is watched here. The five ticks after the release would pass its
        // end, so the empty event list rules out a late reward as well as the closed and failed
        // events.
        rig.Tick(0.1f);
        ad.Show(_ => { }); // refused: its failed event is queued, then dropped by the release
        ad.Destroy();
        Assert.False(rig.Ads.IsShowing);
        Assert.True(ad.IsReleased);
        rig.Tick(0.1f, 5);
        Assert.Empty(rig.Events);
        Assert.False(ad.CanShowAd());
        ad.Destroy(); // twice is harmless
    }

    [Fact]
    public void Callbacks_never_run_inside_the_call_and_an_empty_unit_is_refused()
    {
        var rig = new Rig(new HouseAdSettings { LoadDelay = 0f });
        AdInitializationStatus? status = null;
        AdError? error = null;
        rig.Ads.Initialize(s => status = s);
        // A unit id of only white space counts as empty. The refusal comes back as an error
        // through the callback in the next tick, not as an exception from the call.
        rig.Ads.LoadRewarded(" ", (_, e) => error = e);
        Assert.Null(status);
        Assert.Null(error);
        rig.Tick(0.1f);
        Assert.NotNull(status);
        Assert.Equal(AdError.InvalidRequest, error?.Code);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_arrive()
    {
        var log = Log.CreateCapturing();
        var scene = new Scene(log) { Ads = new HouseAdProvider(new HouseAdSettings { LoadDelay = 0f }) };
        int arrived = 0;
        // The throwing callback is queued first, so the second one can arrive only if the provider
        // carries on after the failure.
        scene.Ads.LoadRewarded("unit", (_, _) => throw new InvalidOperationException("boom"));
        scene.Ads.LoadRewarded("unit", (_, _) => arrived++);
        scene.Tick(0.1f);
        Assert.Equal(1, arrived);
        Assert.Equal(1, scene.CallbackErrors);
        Assert.Contains(log.Lines, l => l.Contains("rewarded-ad callback failed") && l.Contains("boom"));
    }

    /// <summary>
    /// NaN compares false with everything, so a plain check such as value &lt; 0 would let it
    /// through; the NaN rows hold the constructor to refusing it along with negative, above-one and
    /// infinite values.
    /// </summary>
    public static TheoryData<HouseAdSettings> BadSettings => new()
    {
        new HouseAdSettings { LoadDelay = -1f },
        new HouseAdSettings { LoadDelay = float.NaN },
        new HouseAdSettings { FillRate = 1.5f },
        new HouseAdSettings { FillRate = float.NaN },
        new HouseAdSettings { AdLength = float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Unusable_settings_are_refused_at_construction(HouseAdSettings settings) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new HouseAdProvider(settings));
}
