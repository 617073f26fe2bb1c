using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The wheelie trainer: while a wheelie runs, a bar under the stunt counter shows the motorbike's pitch
/// between the front wheel dropping (left end) and the motorbike going over (right end), the balance band
/// in the middle, so a new rider learns where the front stays up by itself. On for the first rides unless
/// the settings page says otherwise.
/// </summary>
public sealed class WheelieTrainer : Component
{
    /// <summary>Rides on which the trainer is on while the player has not chosen.</summary>
    public const int FirstRides = 5;

    /// <summary>The balance band, degrees nose up: the front holds here on a little throttle.</summary>
    public const float BalanceFrom = 30f, BalanceTo = 60f;

    public static readonly Color InBalance = new(0.3f, 0.9f, 0.4f);
    public static readonly Color OffBalance = new(1f, 0.55f, 0.12f);

    public UiManager? ui;
    public Node? gauge;
    public RectTransform? marker;
    public Image? markerImage;
    /// <summary>Width of the bar the marker travels.</summary>
    public float width = 380f;

    /// <summary>Whether this ride is one of the first, read when it starts: the trainer's default.</summary>
    public bool On { get; private set; }

    /// <summary>The player's choice, or while there is none, whether this is one of the first rides.</summary>
    public static bool IsOn(PreferenceStore prefs)
    {
        int chosen = PrefKeys.WheelieTrainer.Read(prefs);
        return chosen >= 0 ? chosen == 1 : PrefKeys.RidesStarted.Read(prefs) < FirstRides;
    }

    protected override void Start()
    {
        gauge?.SetActive(false);
        if (!GameManager.IsOwnCopy(GetComponent<NetworkView>())) return;
        var prefs = Scene.Prefs;
        On = IsOn(prefs);
        PrefKeys.RidesStarted.Write(prefs, PrefKeys.RidesStarted.Read(prefs) + 1);
    }

    protected override void Update()
    {
        var moto = ui?.motoController;
        // Thrown off, the wreck on its side reads as a wheelie to the probes: the bar goes with the stunt counter.
        bool show = moto is { IsDestroyed: false } && moto.wheelieConfig.isOnWheelie && moto.motoStatus?.dislodged != true && Shown();
        if (gauge != null && gauge.ActiveSelf != show) gauge.SetActive(show);
        if (!show) return;
        float noseUp = -moto!.wheelieConfig.wheelieInclination;
        float t = MathEx.Clamp01(noseUp / -MotoController.WheeliePitchLimit);
        if (marker != null) marker.AnchoredPosition = marker.AnchoredPosition with { X = (t - 0.5f) * width };
        if (markerImage != null) markerImage.Color = noseUp is >= BalanceFrom and <= BalanceTo ? InBalance : OffBalance;
    }

    // A choice made on the settings page over a paused ride holds when the ride goes on.
    private bool Shown()
    {
        int chosen = PrefKeys.WheelieTrainer.Read(Scene.Prefs);
        return chosen >= 0 ? chosen == 1 : On;
    }
}
