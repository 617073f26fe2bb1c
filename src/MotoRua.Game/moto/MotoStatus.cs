using System.Collections;
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>
/// Whether the rider is on the motorbike. A hard enough impact throws the rider off: the rider
/// becomes a free body playing the fall, the motorbike a wreck; a few seconds later the rider is
/// seated again and the controller takes the motorbike back. Online the thrown-off state travels
/// as a remote call and in the stream, so every copy shows the fall and the recovery.
/// </summary>
public sealed class MotoStatus : Component, INetSerialized
{
    /// <summary>Seconds the safety timer allows a crash before seating the rider regardless.</summary>
    public const float SafetyTime = 5f;
    /// <summary>Where the thrown rider starts, relative to the seat.</summary>
    public static readonly Vector3 EjectionOffset = new(0f, 1.7f, 0.03f);
    /// <summary>Metres between the lane points tried, either way, when the nearest one has another rider on it.</summary>
    public const float LaneStep = 5f;
    /// <summary>How many steps each way are tried before settling for the point farthest from the other riders.</summary>
    public const int LaneSteps = 4;

    private bool isDislodged;
    private readonly List<RigidBody> bodies = new(32);
    private readonly List<Vector3> riders = new();

    /// <summary>Collision speed (metres per second) an impact must exceed to throw the rider off.</summary>
    public float impactThreshold = 7f;
    /// <summary>Colliders that shape the lying wreck; switched on during a crash. Optional.</summary>
    public Node? inactiveColliders;
    public AudioSource? inpactSound;
    public AudioSource? injuriedSound;
    public MotoController? motoController;
    public MotoReferences? motoReferences;
    public RigidBody? rb;
    /// <summary>Asks the HUD for the crash fade; the HUD clears it.</summary>
    public bool isFading;
    public SphereCollider? frontWheelCollider;
    public SphereCollider? rearWheelCollider;
    public BoxCollider? boxCollider;
    public RigidBody? playerRb;
    public NetworkView? PV;
    /// <summary>The safety timer runs.</summary>
    public bool count;
    public float timeLimit = SafetyTime;
    /// <summary>Height of the chassis origin above the road when the motorbike is stood up again after a crash.</summary>
    public float reseatHeight = 0.4f;

    /// <summary>The rider is back on the seat of the stood-up motorbike (the chase camera swings behind at once).</summary>
    public event Action? Reseated;

    /// <summary>
    /// The remote call to send to every rider in the room (this one included), with its argument;
    /// the room's replication forwards it. Raised only online, on the owner.
    /// </summary>
    public event Action<bool>? RpcJumpMotoSent;

    /// <summary>True while the rider is thrown off. Setting a new value ejects or re-seats the rider.</summary>
    public bool dislodged
    {
        get => isDislodged;
        set
        {
            if (value == isDislodged) return;
            isDislodged = value;
            if (value) Eject();
            else Recover();
        }
    }

    /// <summary>The handler of the remote call: the room says whether this motorbike's rider is off.</summary>
    [RemoteCall]
    public void RpcJumpMoto(bool value) => dislodged = value;

    private bool OwnCopy => GameManager.IsOwnCopy(PV);
    private Node? Rider => motoReferences?.player;
    private MotoAnimation? RiderAnimation => Rider?.GetComponent<MotoAnimation>();

    protected override void Awake()
    {
        PV = GetComponent<NetworkView>();
        motoController ??= GetComponent<MotoController>();
        motoReferences ??= GetComponent<MotoReferences>();
        rb ??= GetComponent<RigidBody>();
    }

    protected override void Start()
    {
        var geometry = motoController?.motoGeometry;
        frontWheelCollider ??= geometry?.fPhysicsWheel?.GetComponent<SphereCollider>();
        rearWheelCollider ??= geometry?.rPhysicsWheel?.GetComponent<SphereCollider>();
        boxCollider ??= GetComponent<BoxCollider>();
        playerRb ??= Rider?.GetComponent<RigidBody>();
        // The lanes looked up once now: the first rider stood up after a crash listed every waypoint of the town
        // into a list that grew then (16 to 66 KB mid-ride).
        if (OwnCopy) AIWaypoint.NearestOnLane(Scene, Node.Position, out _, out _);
    }

    protected override void OnCollisionEnter(Collision collision) => OnImpact(collision.RelativeSpeed);

    /// <summary>The crash test of a collision that starts on the chassis.</summary>
    internal void OnImpact(float relativeSpeed)
    {
        if (!(relativeSpeed > impactThreshold)) return;
        if (!GameManager.isOnline)
        {
            dislodged = true;
            return;
        }
        if (OwnCopy) SendJumpMoto(true);
    }

    protected override void Update()
    {
        if (!count) return;
        timeLimit -= Scene.Time.DeltaTime;
        if (timeLimit >= 0f) return;
        timeLimit = SafetyTime;
        count = false;
        isFading = true;
        EndCrash();
    }

    // Sent to all riders, this one included: the local copy handles it at once.
    private void SendJumpMoto(bool value)
    {
        // Through the room, the call to all runs here at once; without one (a test rig) it runs here alone.
        if (OnlineSession.Current?.Rpc(PV, nameof(RpcJumpMoto), CallTarget.All, false, value) != true) RpcJumpMoto(value);
        RpcJumpMotoSent?.Invoke(value);
    }

    private void EndCrash()
    {
        dislodged = false;
        if (GameManager.isOnline && OwnCopy) SendJumpMoto(false);
    }

    private void Eject()
    {
        var rider = Rider;
        if (OwnCopy)
        {
            count = true;
            if (inactiveColliders != null)
            {
                SetWheels(false);
                inactiveColliders.SetActive(true);
                if (motoController != null) motoController.Enabled = false;
            }
            if (rb != null && boxCollider != null) rb.CenterOfMass = boxCollider.Center;
            if (playerRb != null) playerRb.IsKinematic = false;
            var velocity = rb?.Velocity ?? Vector3.Zero;
            float speed = velocity.Length();
            var direction = speed > 0.00001f ? velocity / speed : Vector3.Zero;
            if (rider != null) rider.LocalPosition = EjectionOffset;
            playerRb?.AddForce(direction * (speed / 5f), ForceMode.Impulse);
        }

        rider?.SetParent(null, keepWorldPose: true);
        var animation = RiderAnimation;
        if (animation != null)
        {
            animation.ikPoints.ikActive = false;
            animation.ActiveColliders(true);
        }
        Rider?.GetComponent<Animator>()?.Play(RiderStates.Falling, 0);
        PlayOnce(inpactSound);
        PlayOnce(injuriedSound);

        // The same routine object and handle from crash to crash: a crash allocates nothing.
        if (OwnCopy) resetHandle = StartCoroutine((resetRoutine ??= new ResetRoutine(this)).Restart(), resetHandle);
    }

    private ResetRoutine? resetRoutine;
    private Coroutine? resetHandle;

    /// <summary>
    /// The reset routine: wait 2 s, then frame by frame until the chassis is below 1 m/s, then 0.5 s, fade, 0.5 s,
    /// and seat the rider. Written out as steps so one object serves every crash.
    /// </summary>
    private sealed class ResetRoutine(MotoStatus status) : IEnumerator
    {
        private static readonly WaitForSeconds First = new(2f), Half = new(0.5f);
        private int step;

        public object? Current { get; private set; }

        public ResetRoutine Restart()
        {
            Reset();
            return this;
        }

        public void Reset()
        {
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = First;
                    return true;
                case 1:
                    if ((status.rb?.Velocity.Length() ?? 0f) >= 1f)
                    {
                        Current = null;
                        return true;
                    }
                    step = 2;
                    Current = Half;
                    return true;
                case 2:
                    status.isFading = true;
                    step = 3;
                    Current = Half;
                    return true;
                case 3:
                    step = 4;
                    Current = null;
                    status.EndCrash();
                    return false;
                default:
                    return false;
            }
        }
    }

    private void Recover()
    {
        if (OwnCopy)
        {
            StopAllCoroutines();
            count = false;
            timeLimit = SafetyTime;
            if (inactiveColliders != null)
            {
                SetWheels(true);
                inactiveColliders.SetActive(false);
            }
            if (rb != null && motoController != null) rb.CenterOfMass = motoController.centerOfMassOffset;
            if (motoController != null) motoController.Enabled = true;
            if (playerRb != null) playerRb.IsKinematic = true;
            StandUpForRiding();
        }

        var rider = Rider;
        rider?.GetComponent<Animator>()?.Play(RiderStates.Riding, 0);
        var animation = RiderAnimation;
        if (animation != null) animation.ikPoints.ikActive = true;
        var seat = motoReferences?.points.sitPoint;
        if (rider != null && seat != null)
        {
            rider.SetParent(seat, keepWorldPose: false);
            rider.LocalPosition = Vector3.Zero;
            rider.LocalRotation = Quaternion.Identity;
            // A kinematic body reaches its node by velocity: re-made on the seat, it does not sweep
            // across the road at hundreds of metres a second to get there.
            if (playerRb != null && playerRb.Enabled)
            {
                playerRb.Enabled = false;
                playerRb.Enabled = true;
            }
        }
        if (animation != null)
        {
            animation.ActiveColliders(false);
            animation.ActiveAnimation(motoController);
        }
        if (OwnCopy) Reseated?.Invoke();
    }

    // Left where it came to rest the wreck would often lie on the pavement facing the wall it hit, where
    // throttle does nothing: stand it up on the nearest lane, facing along it, or, with no lanes about,
    // where it lies, facing the most open way.
    private void StandUpForRiding()
    {
        if (rb == null) return;
        var at = Node.Position;
        if (AIWaypoint.NearestOnLane(Scene, at, out var lane, out var heading))
        {
            ClearOfOtherRiders(ref lane, ref heading);
            at = lane + Vector3.UnitY * reseatHeight;
        }
        else
        {
            heading = MostOpenHeading(at);
            if (Scene.Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out var ground, 3f, LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, rb))
                at.Y = ground.Point.Y + reseatHeight;
        }
        Node.SetPositionAndRotation(at, MathEx.LookRotation(heading));
        // Not into the back of a car standing in that lane, nor in the way of one coming up behind.
        SpawnPoints.ClearLane(Scene, at, heading);
        Node.GetComponentsInChildren(bodies);
        foreach (var body in bodies)
        {
            if (body.IsKinematic) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        bodies.Clear();
    }

    // Online the nearest lane point may be where another rider stands (the one just hit, say): step along the lane,
    // behind first, until one is clear of every other rider; with none clear, the step farthest from them.
    private void ClearOfOtherRiders(ref Vector3 lane, ref Vector3 heading)
    {
        SpawnPoints.FindOtherRiders(Scene, riders);
        float best = SpawnPoints.Nearest(riders, lane);
        if (best < SpawnPoints.RiderClearance)
        {
            var (nearest, point, direction) = (lane, lane, heading);
            for (int step = 1; step <= 2 * LaneSteps && best < SpawnPoints.RiderClearance; step++)
            {
                float along = (step % 2 == 1 ? -1f : 1f) * ((step + 1) / 2) * LaneStep;
                if (!AIWaypoint.NearestOnLane(Scene, nearest + heading * along, out var p, out var d)) continue;
                float clear = SpawnPoints.Nearest(riders, p);
                if (clear <= best) continue;
                (best, point, direction) = (clear, p, d);
            }
            Scene.Log.Info($"Stood up {Vector3.Distance(nearest, point):0.0} m along the lane: another rider was within {SpawnPoints.RiderClearance:0} m of its nearest point.");
            (lane, heading) = (point, direction);
        }
        riders.Clear();
    }

    private Vector3 MostOpenHeading(Vector3 at)
    {
        const int directions = 16;
        const float look = 30f;
        var forward = Node.Forward with { Y = 0f };
        var current = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var best = current;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < directions; i++)
        {
            float yaw = MathF.Tau * i / directions;
            var d = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            float free = Scene.Physics.Raycast(at + Vector3.UnitY * 0.6f, d, out var hit, look, LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, rb)
                ? hit.Distance : look;
            // The most room ahead; among equals, the way the motorbike already points.
            float score = free + Vector3.Dot(d, current);
            if (score <= bestScore) continue;
            bestScore = score;
            best = d;
        }
        return best;
    }

    private void SetWheels(bool on)
    {
        if (frontWheelCollider != null) frontWheelCollider.Enabled = on;
        if (rearWheelCollider != null) rearWheelCollider.Enabled = on;
    }

    private static void PlayOnce(AudioSource? sound)
    {
        if (sound != null && !sound.IsPlaying) sound.Play();
    }

    protected override void OnDestroy()
    {
        // A rider lying on the road belongs to this motorbike: it goes with it.
        if (isDislodged && Rider is { IsDestroyed: false } rider && rider.Parent == null) Scene.Destroy(rider);
    }

    /// <summary>Streams whether the rider is off; a remote copy throws off or re-seats its rider when it changes.</summary>
    public void OnSerializeView(NetStream stream)
    {
        if (stream.IsWriting) stream.WriteFlag(isDislodged);
        else dislodged = stream.ReadFlag();
    }
}
