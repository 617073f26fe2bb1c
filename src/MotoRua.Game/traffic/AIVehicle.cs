using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A computer-driven vehicle. It steers towards its waypoint, speeds up gently towards its top speed
/// and stops hard when one of five forward rays sees something or the player stands in its stopping
/// zone; it honks now and then while standing, is knocked loose by a collision for seven seconds, and
/// removes itself once the player is far away. While it drives its body is kinematic: it moves by
/// setting its own pose.
/// </summary>
public sealed class AIVehicle : Component
{
    /// <summary>The tag every traffic vehicle carries; the spawner counts it.</summary>
    public const string Tag = "AI";

    /// <summary>How long a collision leaves the vehicle loose, seconds.</summary>
    public const float KnockedLooseSeconds = 7f;

    /// <summary>Sideways angle of the two slanted sensor rays, degrees.</summary>
    public const float SlantDegrees = 22f;

    public Node? LookAt;
    public int distanceToDestroy;
    public int maxVelocity;
    public float velocity;
    public int nextVelocity;
    public Node? player;
    public bool failed;
    public float rotationDamping;
    public float length;
    public Node? sensorStartPosition;
    public AudioSource? hornSound;
    public Node[] wheels = [];
    public bool currentColliders;
    public float XRay;

    private RigidBody? body;
    private AudioSource? engineSound;
    private bool reportedNoTarget;
    // Made when the vehicle is built, so a vehicle brought back from the pool schedules its checks, and a vehicle
    // knocked loose its recovery, without allocating.
    private Action? checkDistance, broken;

    private static readonly Vector3 SlantRight = new(MathF.Sin(SlantDegrees * MathF.PI / 180f), 0f, MathF.Cos(SlantDegrees * MathF.PI / 180f));
    private static readonly Vector3 SlantLeft = SlantRight with { X = -SlantRight.X };

    /// <summary>True while the vehicle is braking: an obstacle ahead or the player in its stopping zone.</summary>
    public bool Braking => nextVelocity == 0 || currentColliders;

    /// <summary>Sensor ray length for a top speed: a tenth of it in whole units, 4 to 5.</summary>
    public static float RayLength(int maxVelocity) => Math.Clamp(maxVelocity / 10, 4, 5);

    private static readonly SceneLocal<List<AIVehicle>> built = new();

    /// <summary>Every vehicle of <paramref name="scene"/> built and not destroyed, on the road or parked in a pool.</summary>
    public static IReadOnlyList<AIVehicle> All(Scene scene) => built[scene] ?? [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        checkDistance = CheckDistance;
        broken = Broken;
        var all = built[Scene];
        if (all == null) built[Scene] = all = [];
        all.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => built[Scene]?.Remove(this);

    /// <inheritdoc/>
    protected override void Start()
    {
        player = TrafficPlayer.Refresh(Scene, player);
        body = GetComponent<RigidBody>();
        engineSound = GetComponent<AudioSource>();
        hornSound = sensorStartPosition?.GetComponent<AudioSource>();
        if (maxVelocity <= 0)
        {
            Scene.Log.Error($"traffic vehicle '{Node.Name}' has a top speed of {maxVelocity}; it stands still");
            maxVelocity = 0;
        }
        rotationDamping = maxVelocity / 80f * 5f;
        length = RayLength(maxVelocity);
        XRay = GetComponent<BoxCollider>() is { } box ? box.Size.X * Node.LossyScale.X / 3f : 0f;
        nextVelocity = maxVelocity;
        InvokeRepeating(checkDistance ??= CheckDistance, Scene.Random.Next(3, 8), 5f);
    }

    /// <summary>Back from the pool the spawn points take vehicles from: everything a drive changed is as new.</summary>
    protected override void OnReuse()
    {
        LookAt = null;
        distanceToDestroy = 0;
        velocity = 0f;
        nextVelocity = 0;
        player = null;
        failed = false;
        currentColliders = false;
        reportedNoTarget = false;
        // Worked out again at start, as for a new vehicle.
        (rotationDamping, length, XRay, hornSound, body, engineSound) = (0f, 0f, 0f, null, null, null);
        // Parked while knocked loose, it comes back driving: kinematic, with its engine running (it plays on waking).
        if (GetComponent<RigidBody>() is { } rb) rb.IsKinematic = true;
    }

    /// <inheritdoc/>
    protected override void Update() => Drive(Scene.Time.DeltaTime);

    /// <summary>One frame of driving: move, then sense, then turn; nothing while knocked loose.</summary>
    public void Drive(float dt)
    {
        if (failed) return;
        if (LookAt == null || LookAt.IsDestroyed)
        {
            if (!reportedNoTarget) Scene.Log.Error($"traffic vehicle '{Node.Name}' has no waypoint to drive to; it stands");
            reportedNoTarget = true;
            nextVelocity = 0;
        }
        // The player's ride may be gone (quit, or re-made on a respawn) without leaving the zone.
        if (currentColliders && !TrafficPlayer.IsLive(player)) currentColliders = false;
        Move(dt);
        Sense();
        Turn(dt);
    }

    private void Move(float dt)
    {
        if (Braking) velocity += (0f - velocity) * MathEx.Clamp01(dt * 10f);
        else velocity += (nextVelocity - velocity) * MathEx.Clamp01(dt / 6f);
        Node.Position += Node.Forward * (velocity / 5f * dt);
    }

    private void Sense()
    {
        if (sensorStartPosition == null || LookAt == null || LookAt.IsDestroyed) return;
        var physics = Scene.Physics;
        var origin = sensorStartPosition.Position;
        var rotation = Node.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var side = Vector3.Transform(Vector3.UnitX, rotation) * XRay;
        bool seen = physics.Raycast(origin, forward, length)
                    || physics.Raycast(origin, Vector3.Transform(SlantRight, rotation), length)
                    || physics.Raycast(origin, Vector3.Transform(SlantLeft, rotation), length)
                    || physics.Raycast(origin + side, forward, length)
                    || physics.Raycast(origin - side, forward, length);
        nextVelocity = seen ? 0 : maxVelocity;
    }

    private void Turn(float dt)
    {
        if (LookAt != null && !LookAt.IsDestroyed && maxVelocity > 0)
        {
            var towards = LookAt.Position - Node.Position;
            if (towards.LengthSquared() > 1e-8f)
                Node.Rotation = MathEx.Slerp(Node.Rotation, MathEx.LookRotation(towards, Vector3.UnitY), dt * rotationDamping * (velocity / maxVelocity));
        }
        if (velocity == 0f) return;
        var spin = MathEx.FromEuler(velocity * 18f * dt, 0f, 0f);
        foreach (var wheel in wheels) wheel.LocalRotation *= spin;
    }

    /// <inheritdoc/>
    protected override string TriggerTag => TrafficPlayer.Tag;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        currentColliders = true;
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Node == player) currentColliders = false;
    }

    private bool IsPlayer(Collider other)
    {
        player = TrafficPlayer.Refresh(Scene, player);
        return other.Node == player;
    }

    /// <inheritdoc/>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (failed) return;
        if (body != null)
        {
            body.IsKinematic = false;
            // Loose, it carries on at the speed it drove at. Driven, its body caught up with each frame's move in one
            // physics step, so the velocity it holds is that move over one step: at a low frame rate several times the
            // real speed, and the car would shoot off down the street.
            body.Velocity = Node.Forward * (velocity / 5f);
            body.AngularVelocity = Vector3.Zero;
        }
        engineSound?.Stop();
        failed = true;
        Invoke(broken ??= Broken, KnockedLooseSeconds);
    }

    /// <summary>Seven seconds after the hit: drives on from wherever it came to rest.</summary>
    public void Broken()
    {
        if (body != null) body.IsKinematic = true;
        engineSound?.Play();
        failed = false;
    }

    /// <summary>
    /// Honks now and then while standing; removes the vehicle when the player is far away: back to the pool
    /// it came from, to be spawned again (destroyed when it came from none).
    /// </summary>
    public void CheckDistance()
    {
        if (hornSound != null && !hornSound.IsPlaying && velocity == 0f && !failed && Scene.Random.Next(10) <= 2)
            hornSound.Play();
        player = TrafficPlayer.Refresh(Scene, player);
        if (player != null && Vector3.Distance(player.Position, Node.Position) > distanceToDestroy)
            Scene.Recycle(Node);
    }
}
