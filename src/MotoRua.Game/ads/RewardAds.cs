using System.Collections;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Keeps one rewarded ad loaded from the scene's ad service, shows it on request and, once the service
/// reports the reward, runs the action the requesting screen passed. Every registered ad button is
/// clickable exactly while an ad is ready. Screens reach it through <see cref="instance"/>.
/// </summary>
public sealed class RewardAds : Component
{
    private static readonly SceneLocal<RewardAds> shared = new();

    /// <summary>The running scene's shared instance: the first one created; empty until a component claims it.</summary>
    public static RewardAds? instance
    {
        get => shared.Value;
        set => shared.Value = value;
    }

    /// <summary>The rewarded ad placement at the advertising service (configuration, see <see cref="AdsConfig"/>).</summary>
    public string adUnitId = AdsConfig.DefaultAdUnitId;

    /// <summary>The registered ad buttons, each once, in registration order.</summary>
    public List<Button> rewardButtons = new();

    /// <summary>The value of <see cref="canShowAd"/> when the buttons were last set.</summary>
    public bool lastState;

    /// <summary>An ad is loaded and the service can show it now.</summary>
    public bool canShowAd;

    /// <summary>The reward action of the latest <see cref="ShowAd"/> call.</summary>
    public Action? OnRewardPlayer;

    /// <summary>Seconds between the service granting the reward and the reward action.</summary>
    public const float RewardDelay = 0.1f;

    private RewardedAd? rewardedAd;

    // The service answers between frames, so an answer can reach a manager whose object is being destroyed.
    private bool Gone => IsDestroyed || Node.IsDestroyed;

    /// <summary>
    /// Adds <paramref name="button"/> to the buttons kept in step with ad readiness (once; null is ignored)
    /// and returns whether an ad can be shown now, which the caller applies to the button at once.
    /// </summary>
    public bool RegisterRewardButton(Button? button)
    {
        if (button != null && !rewardButtons.Contains(button)) rewardButtons.Add(button);
        return canShowAd;
    }

    /// <summary>
    /// Remembers <paramref name="callback"/> as the reward action and shows the loaded ad if the service can
    /// show it; otherwise nothing else happens and the action waits to be replaced by a later request.
    /// </summary>
    public void ShowAd(Action? callback)
    {
        OnRewardPlayer = callback;
        if (rewardedAd == null || !rewardedAd.CanShowAd()) return;
        Scene.Log.Info("Showing rewarded ad.");
        rewardedAd.Show(_ =>
        {
            if (!Gone) StartCoroutine(RewardAfterDelay());
        });
    }

    protected override void Awake()
    {
        // A live instance keeps the role; a later one stays an ordinary component.
        if (shared[Scene] is { IsDestroyed: false }) return;
        shared[Scene] = this;
        var service = Scene.Ads;
        if (service == null)
        {
            Scene.Log.Error("Rewarded ads unavailable: no ad service is installed.");
            return;
        }
        var log = Scene.Log;
        service.Initialize(status =>
        {
            if (status != null) log.Info("Ads initialisation complete.");
            else log.Error("Ads initialisation failed.");
        });
    }

    protected override void Start() => RequestAd();

    protected override void Update()
    {
        canShowAd = rewardedAd != null && rewardedAd.CanShowAd();
        if (canShowAd == lastState) return;
        lastState = canShowAd;
        foreach (var button in rewardButtons)
            if (!button.IsDestroyed && !button.Node.IsDestroyed) button.Interactable = canShowAd;
    }

    protected override void OnDestroy()
    {
        ReleaseAd();
        if (shared[Scene] == this) shared[Scene] = null;
    }

    private void RequestAd()
    {
        Scene.Log.Info("Loading the rewarded ad.");
        ReleaseAd();
        var service = Scene.Ads;
        if (service == null)
        {
            Scene.Log.Error("Rewarded ad failed to load: no ad service is installed.");
            return;
        }
        service.LoadRewarded(adUnitId, OnAdLoaded);
    }

    private void OnAdLoaded(RewardedAd? ad, AdError? error)
    {
        if (Gone)
        {
            // Nobody would show or release this ad.
            ad?.Destroy();
            return;
        }
        if (ad == null || error != null)
        {
            ad?.Destroy();
            Scene.Log.Error($"Rewarded ad failed to load with error: {error?.GetMessage() ?? "no ad returned"}");
            return;
        }
        Scene.Log.Info($"Rewarded ad loaded with response: {ad.GetResponseInfo()}");
        ReleaseAd(); // a late answer to an earlier request must not leak the ad it replaces
        rewardedAd = ad;
        ad.OnAdFullScreenContentFailed += err =>
        {
            if (Gone) return;
            Scene.Log.Error($"Rewarded ad failed to open full screen content with error: {err.GetMessage()}");
            RequestAd();
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            if (Gone) return;
            Scene.Log.Info("Rewarded ad full screen content closed.");
            RequestAd();
        };
    }

    private IEnumerator RewardAfterDelay()
    {
        yield return new WaitForSeconds(RewardDelay);
        OnRewardPlayer?.Invoke();
    }

    private void ReleaseAd()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
    }
}
