namespace MotoRua.Engine;

/// <summary>
/// A deterministic rewarded-ad service for tests: every load and show ends as scripted, in the next
/// delivery after the call, and every request is recorded.
/// </summary>
public sealed class ScriptedAdProvider : RewardedAdService
{
    private readonly Queue<AdError> loadScript = new();
    private readonly List<string> loadRequests = new();

    /// <summary>What initialisation reports; null makes it report a failure.</summary>
    public AdInitializationStatus? InitStatus { get; set; } = new("scripted ads ready");

    /// <summary>How shown ads end, from the next show on.</summary>
    public ScriptedShowOutcome ShowOutcome { get; set; } = ScriptedShowOutcome.RewardThenClose;

    /// <summary>The error of a scripted failure to open.</summary>
    public AdError ShowError { get; set; } = new(AdError.InternalError, "scripted failure to open");

    /// <summary>The reward granted.</summary>
    public AdReward Reward { get; set; } = new("scripted", 1);

    /// <summary>Times <see cref="Initialize"/> was called.</summary>
    public int Initializations { get; private set; }

    /// <summary>Ad unit identifiers of every load request, in order.</summary>
    public IReadOnlyList<string> LoadRequests => loadRequests;

    /// <summary>Ads shown so far.</summary>
    public int Shows { get; private set; }

    /// <summary>Makes the next load fail with <paramref name="message"/>; calls queue up, one per load, and loads succeed otherwise.</summary>
    public void FailNextLoad(string message = "scripted load failure") =>
        loadScript.Enqueue(new AdError(AdError.NoFill, message));

    /// <summary>Grants the reward of the ad on screen (under <see cref="ScriptedShowOutcome.Hold"/>).</summary>
    public void GrantReward()
    {
        if (OnScreen is { } ad) GrantReward(ad, Reward);
    }

    /// <summary>Closes the ad on screen (under <see cref="ScriptedShowOutcome.Hold"/>).</summary>
    public void Close()
    {
        if (OnScreen is { } ad) CloseAd(ad);
    }

    /// <inheritdoc/>
    public override void Initialize(Action<AdInitializationStatus?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Initializations++;
        var status = InitStatus;
        Post(() => onComplete(status));
    }

    /// <inheritdoc/>
    public override void LoadRewarded(string adUnitId, Action<RewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        loadRequests.Add(adUnitId);
        var error = loadScript.Count > 0 ? loadScript.Dequeue() : null;
        if (error != null) Post(() => onLoaded(null, error));
        else
        {
            var ad = CreateAd(adUnitId, "scripted");
            Post(() => onLoaded(ad, null));
        }
    }

    /// <inheritdoc/>
    protected override void OnShown(RewardedAd ad)
    {
        Shows++;
        switch (ShowOutcome)
        {
            case ScriptedShowOutcome.RewardThenClose:
                GrantReward(ad, Reward);
                CloseAd(ad);
                break;
            case ScriptedShowOutcome.CloseBeforeReward:
                CloseAd(ad);
                break;
            case ScriptedShowOutcome.FailToOpen:
                FailToOpen(ad, ShowError);
                break;
            default:
                break; // Hold: stays on screen
        }
    }
}
