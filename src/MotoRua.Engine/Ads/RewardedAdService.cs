namespace MotoRua.Engine;

/// <summary>
/// The rewarded-ad service the game talks to: initialise, load a rewarded ad for an ad unit, then show,
/// query and release it through its <see cref="RewardedAd"/> handle.
/// </summary>
/// <remarks>
/// Nothing here runs on another thread and no callback runs inside the call that caused it: providers
/// queue every callback, and the scene delivers the queue once per frame, before the frame's fixed steps
/// (see <see cref="Scene.Ads"/>). A callback queued while the queue is being delivered waits for the next frame.
/// </remarks>
public abstract class RewardedAdService
{
    private List<Action> queued = new();
    private List<Action> delivering = new();
    private int responses;

    /// <summary>Starts the service; <paramref name="onComplete"/> gets its status, or null when it failed to start.</summary>
    public abstract void Initialize(Action<AdInitializationStatus?> onComplete);

    /// <summary>
    /// Loads a rewarded ad for <paramref name="adUnitId"/>. <paramref name="onLoaded"/> gets the ad, or null and
    /// the error when none could be loaded.
    /// </summary>
    public abstract void LoadRewarded(string adUnitId, Action<RewardedAd?, AdError?> onLoaded);

    /// <summary>The ad on screen, or null: full-screen ads are shown one at a time.</summary>
    protected RewardedAd? OnScreen { get; private set; }

    /// <summary>A full-screen ad is on screen: the game under it is out of the viewer's sight.</summary>
    public bool IsShowing => OnScreen != null;

    /// <summary>Advances the provider by one frame of <paramref name="dt"/> seconds, then delivers what is queued.</summary>
    internal void Pump(float dt, Action<Exception> report)
    {
        try { Advance(dt); }
        catch (Exception e) { report(e); }
        (queued, delivering) = (delivering, queued);
        try
        {
            foreach (var callback in delivering)
            {
                try { callback(); }
                catch (Exception e) { report(e); }
            }
        }
        finally { delivering.Clear(); }
    }

    /// <summary>The provider's per-frame work (timers, countdowns); it queues the callbacks that become due.</summary>
    protected virtual void Advance(float dt)
    {
    }

    /// <summary>Whether the provider can put a ready ad on screen right now: nothing else is showing.</summary>
    protected internal virtual bool CanShow(RewardedAd ad) => OnScreen == null;

    /// <summary>The ad has been put on screen (it is in the showing state); the provider decides how it ends.</summary>
    protected abstract void OnShown(RewardedAd ad);

    /// <summary>Makes a new ready ad for <paramref name="adUnitId"/>, with a fresh response identifier.</summary>
    protected RewardedAd CreateAd(string adUnitId, string adSource) =>
        new(this, adUnitId, new AdResponseInfo($"{adSource}-{++responses}", adSource));

    /// <summary>Queues a callback for the next delivery.</summary>
    protected void Post(Action callback) => queued.Add(callback);

    /// <summary>Queues the reward of an ad on screen; nothing is queued for an ad that is not showing.</summary>
    protected void GrantReward(RewardedAd ad, AdReward reward)
    {
        if (ad.State != RewardedAd.AdState.Showing || ad.onReward is not { } onReward) return;
        ad.onReward = null; // one reward per showing
        PostFor(ad, () => onReward(reward));
    }

    /// <summary>Takes an ad off screen and queues its closed event.</summary>
    protected void CloseAd(RewardedAd ad)
    {
        if (ad.State != RewardedAd.AdState.Showing) return;
        End(ad);
        PostFor(ad, ad.RaiseClosed);
    }

    /// <summary>Ends an ad that could not be put on screen and queues its failed-to-open event.</summary>
    protected void FailToOpen(RewardedAd ad, AdError error)
    {
        if (ad.IsReleased) return;
        End(ad);
        PostFor(ad, () => ad.RaiseFailed(error));
    }

    internal void Show(RewardedAd ad, Action<AdReward> onReward)
    {
        if (!ad.CanShowAd())
        {
            // The ad keeps its state; only its failed-to-open event tells the caller.
            var error = new AdError(AdError.NotReady, "the ad cannot be shown now (already shown, released or another ad on screen)");
            PostFor(ad, () => ad.RaiseFailed(error));
            return;
        }
        ad.State = RewardedAd.AdState.Showing;
        ad.onReward = onReward;
        OnScreen = ad;
        OnShown(ad);
    }

    internal void Release(RewardedAd ad)
    {
        if (ad.IsReleased) return;
        ad.State = RewardedAd.AdState.Released;
        ad.DropHandlers();
        if (OnScreen == ad) OnScreen = null;
    }

    private void End(RewardedAd ad)
    {
        ad.State = RewardedAd.AdState.Finished;
        ad.onReward = null;
        if (OnScreen == ad) OnScreen = null;
    }

    // A callback for an ad is dropped if the ad is released before it is delivered.
    private void PostFor(RewardedAd ad, Action callback) => Post(() =>
    {
        if (!ad.IsReleased) callback();
    });
}
