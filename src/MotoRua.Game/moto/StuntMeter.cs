using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Measures the rider's stunts every fixed step from the motorbike's own state: wheelies from lift-off to
/// the front wheel's touchdown, stoppies while the rear wheel is up, jumps while both are off the road,
/// the top speed and the time ridden without a crash. A stunt that ends in a crash counts for nothing;
/// a finished one is offered to the motorbike's personal bests and announced. Only the own copy measures.
/// </summary>
public sealed class StuntMeter : Component
{
    /// <summary>Shorter stunts are the road's bumps, not the rider's doing: they are not counted.</summary>
    public const float MinSeconds = 0.5f;

    public MotoController? moto;
    public MotoStatus? status;
    /// <summary>Where finished stunts, the top speed and the clean time are offered; without it nothing is stored.</summary>
    public StuntRecords? records;

    /// <summary>The stunt under way, if any, with its distance and time so far.</summary>
    public StuntKind? Running { get; private set; }
    public float Metres { get; private set; }
    public float Seconds { get; private set; }
    /// <summary>This ride's top speed, in the speedometer's units.</summary>
    public float TopSpeed { get; private set; }
    /// <summary>Time ridden since the start or the last crash.</summary>
    public float CleanSeconds { get; private set; }

    /// <summary>A stunt was finished cleanly: the stunt, and whether it set a personal best.</summary>
    public event Action<Stunt, bool>? Ended;

    private Vector3 last;
    private bool wasCrashed;
    private bool ownCopy;

    protected override void Awake()
    {
        moto ??= GetComponent<MotoController>();
        status ??= GetComponent<MotoStatus>();
    }

    protected override void Start()
    {
        ownCopy = GameManager.IsOwnCopy(GetComponent<NetworkView>());
        if (ownCopy && MenuGarage.Instance is { } garage) records ??= new StuntRecords(Scene.Prefs, garage.GetCurrentMotorbike.ID);
    }

    protected override void FixedUpdate()
    {
        if (moto == null || !ownCopy || moto.states.isViewing) return;
        bool crashed = status?.dislodged == true;
        bool wheelie = moto.wheelieConfig.isOnWheelie;
        // A wheelie lasts until the front wheel comes down: the rear wheel hopping off a bump on the way is
        // still the same wheelie, not a jump that ends it and starts it again.
        StuntKind? now = wheelie && Running == StuntKind.Wheelie ? StuntKind.Wheelie
            : moto.isAirborne ? StuntKind.Jump
            : wheelie ? StuntKind.Wheelie
            : moto.wheelieConfig.raycastRL ? StuntKind.Stoppie
            : null;
        Sample(now, Node.Position, moto.fakeSpeed, crashed, Scene.Time.DeltaTime);
    }

    /// <summary>One fixed step: what the motorbike is doing, where it is, its display speed and whether the rider is off.</summary>
    internal void Sample(StuntKind? now, Vector3 position, float displaySpeed, bool crashed, float dt)
    {
        if (crashed)
        {
            if (!wasCrashed) OfferRide();
            wasCrashed = true;
            // The fall ends whatever was under way, and it counts for nothing.
            Running = null;
            CleanSeconds = 0f;
            return;
        }
        wasCrashed = false;
        CleanSeconds += dt;
        if (float.IsFinite(displaySpeed)) TopSpeed = MathF.Max(TopSpeed, displaySpeed);

        if (Running is { } running)
        {
            // The step that ends a stunt still belongs to it: the wheel touched down during it.
            var moved = position - last;
            Metres += MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z);
            Seconds += dt;
            if (now == running)
            {
                last = position;
                return;
            }
            Running = null;
            Finish(new Stunt(running, Metres, Seconds));
        }
        if (now is { } started)
        {
            Running = started;
            Metres = 0f;
            Seconds = 0f;
            last = position;
        }
    }

    private void Finish(Stunt stunt)
    {
        if (stunt.Seconds < MinSeconds) return;
        bool best = records?.Offer(stunt) == true;
        Ended?.Invoke(stunt, best);
    }

    // The top speed and the clean time are the ride's: offered when it is cut short by a crash or ends.
    private void OfferRide()
    {
        records?.Offer(StuntMeasure.TopSpeed, TopSpeed);
        records?.Offer(StuntMeasure.CleanSeconds, CleanSeconds);
    }

    protected override void OnDestroy()
    {
        if (ownCopy && !wasCrashed) OfferRide();
    }
}
