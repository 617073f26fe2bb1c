using System.Globalization;

namespace MotoRua.Engine;

/// <summary>
/// The desktop's rewarded ads. There is no ad network on the desktop: an ad is a full-screen "house ad"
/// drawn by the game's own UI from <see cref="Title"/>, <see cref="Body"/> and <see cref="CloseLabel"/>.
/// A load takes <see cref="HouseAdSettings.LoadDelay"/> seconds and fills at
/// <see cref="HouseAdSettings.FillRate"/> (seeded); a shown ad counts down
/// <see cref="HouseAdSettings.AdLength"/> seconds and grants the reward only when the countdown ends.
/// The viewer may close it at any time with <see cref="Close"/>; closing early forfeits the reward.
/// </summary>
public sealed class HouseAdProvider : RewardedAdService
{
    /// <summary>The source named in the response info of every house ad.</summary>
    public const string AdSource = "house";

    private sealed class PendingLoad(string adUnitId, Action<RewardedAd?, AdError?> onLoaded, double remaining)
    {
        public readonly string AdUnitId = adUnitId;
        public readonly Action<RewardedAd?, AdError?> OnLoaded = onLoaded;
        public double Remaining = remaining;
    }

    // Frame times arrive as floats; a microsecond of slack keeps a 1.5 s delay from slipping a frame.
    private const double TimeTolerance = 1e-6;

    private readonly Random random;
    private readonly List<PendingLoad> loads = new();
    private double secondsLeft;
    private bool rewarded;

    /// <summary>A provider with <paramref name="settings"/> (the defaults when null).</summary>
    public HouseAdProvider(HouseAdSettings? settings = null)
    {
        Settings = settings ?? new HouseAdSettings();
        Settings.Validate();
        random = new Random(Settings.Seed);
    }

    /// <summary>The configuration in use.</summary>
    public HouseAdSettings Settings { get; }

    /// <summary>The reward every house ad grants.</summary>
    public AdReward Reward { get; } = new("Recompensa", 1);

    /// <summary>Seconds of the countdown left (0 once the reward is granted or when nothing is showing).</summary>
    public float SecondsLeft => OnScreen != null ? (float)Math.Max(0, secondsLeft) : 0f;

    /// <summary>Whether the ad on screen has already granted its reward.</summary>
    public bool RewardGranted => OnScreen != null && rewarded;

    /// <summary>Whether the close control is offered: at any time while an ad is on screen.</summary>
    public bool CanClose => OnScreen != null;

    /// <summary>Heading of the house ad.</summary>
    public string Title => "Anúncio";

    /// <summary>Line under the heading: the countdown to the reward, then that it was granted.</summary>
    public string Body => RewardGranted
        ? "Recompensa garantida"
        : string.Format(CultureInfo.InvariantCulture, "Recompensa em {0} s", (int)Math.Ceiling(SecondsLeft - TimeTolerance));

    /// <summary>What the viewer must do for the reward; shown until the reward is granted.</summary>
    public string Hint => "Assista até o fim para receber a recompensa.";

    /// <summary>Label of the close control.</summary>
    public string CloseLabel => "Fechar";

    /// <summary>The close control: takes the ad off screen; before the countdown ends the reward is lost.</summary>
    public void Close()
    {
        if (OnScreen is { } ad) CloseAd(ad);
    }

    /// <inheritdoc/>
    public override void Initialize(Action<AdInitializationStatus?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var status = new AdInitializationStatus(string.Format(CultureInfo.InvariantCulture,
            "house ads: load delay {0} s, fill rate {1}, length {2} s", Settings.LoadDelay, Settings.FillRate, Settings.AdLength));
        Post(() => onComplete(status));
    }

    /// <inheritdoc/>
    public override void LoadRewarded(string adUnitId, Action<RewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            Post(() => onLoaded(null, new AdError(AdError.InvalidRequest, "the ad unit identifier is empty")));
            return;
        }
        loads.Add(new PendingLoad(adUnitId, onLoaded, Settings.LoadDelay));
    }

    /// <inheritdoc/>
    protected override void OnShown(RewardedAd ad)
    {
        secondsLeft = Settings.AdLength;
        rewarded = false;
    }

    /// <inheritdoc/>
    protected override void Advance(float dt)
    {
        for (int i = 0; i < loads.Count; i++)
        {
            var load = loads[i];
            load.Remaining -= dt;
            if (load.Remaining > TimeTolerance) continue;
            loads.RemoveAt(i--);
            // The draw happens when the load completes, in completion order, so a seed replays exactly.
            if (random.NextDouble() < Settings.FillRate)
            {
                var ad = CreateAd(load.AdUnitId, AdSource);
                Post(() => load.OnLoaded(ad, null));
            }
            else Post(() => load.OnLoaded(null, new AdError(AdError.NoFill, "no house ad to show")));
        }

        if (OnScreen is not { } showing || rewarded) return;
        secondsLeft -= dt;
        if (secondsLeft > TimeTolerance) return;
        secondsLeft = 0;
        rewarded = true;
        GrantReward(showing, Reward);
    }
}
