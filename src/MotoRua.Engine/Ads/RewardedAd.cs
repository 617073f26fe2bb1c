namespace MotoRua.Engine;

/// <summary>
/// One rewarded ad handed out by a <see cref="RewardedAdService"/>. It can be shown once; afterwards,
/// or once released, it can no longer be shown. Its events and the reward callback arrive on the main
/// thread between frames, never for an ad that has been released.
/// </summary>
public sealed class RewardedAd
{
    internal enum AdState
    {
        Ready,
        Showing,
        Finished,
        Released,
    }

    private readonly RewardedAdService service;
    private readonly AdResponseInfo responseInfo;
    internal Action<AdReward>? onReward;

    internal RewardedAd(RewardedAdService service, string adUnitId, AdResponseInfo responseInfo)
    {
        this.service = service;
        AdUnitId = adUnitId;
        this.responseInfo = responseInfo;
    }

    internal AdState State { get; set; } = AdState.Ready;

    /// <summary>The ad unit this ad was loaded for.</summary>
    public string AdUnitId { get; }

    /// <summary>Whether <see cref="Destroy"/> has released this ad.</summary>
    public bool IsReleased => State == AdState.Released;

    /// <summary>Raised when the ad could not be put on screen, with the reason.</summary>
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Raised when the viewer has closed the ad, whether or not the reward was earned.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>Whether the ad is loaded, not yet shown, not released, and the service can show it now.</summary>
    public bool CanShowAd() => State == AdState.Ready && service.CanShow(this);

    /// <summary>
    /// Puts the ad on screen. <paramref name="onReward"/> runs when the viewer has earned the reward.
    /// Showing an ad that cannot be shown raises <see cref="OnAdFullScreenContentFailed"/> instead.
    /// </summary>
    public void Show(Action<AdReward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        service.Show(this, onReward);
    }

    /// <summary>The service's description of the response that delivered this ad.</summary>
    public AdResponseInfo GetResponseInfo() => responseInfo;

    /// <summary>Releases the ad at the service: it can no longer be shown and raises no more events.</summary>
    public void Destroy() => service.Release(this);

    internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    internal void DropHandlers()
    {
        OnAdFullScreenContentFailed = null;
        OnAdFullScreenContentClosed = null;
        onReward = null;
    }
}
