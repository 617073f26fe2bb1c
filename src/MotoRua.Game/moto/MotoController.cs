using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The motorbike's riding simulation: turns the four input axes into forces, torques and orientation
/// changes on the chassis and its two wheel bodies, and publishes speed, roll, gear and wheelie state
/// for the rider, effects, dashboard and replication. Only the own copy simulates.
/// </summary>
public sealed partial class MotoController : Component
{
    public States states = new();
    public EngineSettings engineSettings = new();
    public MotoGeometry motoGeometry = new();
    public WheelFrictionSettings wheelFrictionSettings = new();

    /// <summary>Handlebar angle in degrees by speed in metres per second.</summary>
    public AnimationCurve steerAngle = new();

    /// <summary>x: steer sensitivity, y: steer gravity of the input smoothing; rewritten every step.</summary>
    public Vector2 steerControls = new(1.5f, 1.9f);

    /// <summary>Axis in the handlebar's parent frame about which the handlebar turns.</summary>
    public Vector3 RotationAxis = Vector3.UnitY;

    /// <summary>Lean in degrees by the lean axis in [-1, 1].</summary>
    public AnimationCurve leanCurve = new();

    /// <summary>Chassis centre of mass, in the chassis frame, while riding.</summary>
    public Vector3 centerOfMassOffset;

    public bool isReversing;
    public bool isAirborne;
    public bool stuntMode;

    public RigidBody rb = null!;
    public RigidBody fWheelRb = null!;
    public RigidBody rWheelRb = null!;

    /// <summary>Lean contribution to the roll target, in degrees.</summary>
    public float turnLeanAmount;

    public float customSteerAxis;
    public float customLeanAxis;
    public float customAccelerationAxis;
    public float rawCustomAccelerationAxis;

    public ConfigurableJoint fPhysicsWheelConfigJoint = null!;

    /// <summary>Roll base follows the chassis' own roll instead of the remembered <see cref="groundZ"/>.</summary>
    public bool groundConformity;
    public float groundZ;

    public WheelieConfig wheelieConfig = new();
    public AirTimeSettings airTimeSettings = new();

    public int currGear;
    public int prevGear;
    public bool changeGear;
    public bool wheelieInput;
    public float wheeliePower;

    public MobileController? mobileController;
    public MotoStatus? motoStatus;

    /// <summary>Wrapped chassis roll in degrees, positive leaning left.</summary>
    public float AngleZ;

    /// <summary>Roll divided by -25 degrees, clamped to [-1, 1].</summary>
    public float LateralZ;

    /// <summary>Spin rate of the rear wheel about its axle, radians per second.</summary>
    public float deltaAngularVelocity;

    /// <summary>Speed in display units (metres per second × 3.7).</summary>
    public float fakeSpeed;

    public NetworkView? PV;

    /// <summary>Display speed per metre per second.</summary>
    public const float DisplaySpeedFactor = 3.7f;

    private bool ownCopy = true;

    protected override void Awake()
    {
        PV = GetComponent<NetworkView>();
        // Spawned level: only the heading survives.
        Node.Rotation = Heading(Node.Rotation);
    }

    protected override void Start()
    {
        ownCopy = GameManager.IsOwnCopy(PV);
        if (!ownCopy) return;
        rb = Node.GetComponent<RigidBody>() ?? throw Missing("a chassis body");
        fWheelRb = motoGeometry.fPhysicsWheel.GetComponent<RigidBody>() ?? throw Missing("a front wheel body");
        rWheelRb = motoGeometry.rPhysicsWheel.GetComponent<RigidBody>() ?? throw Missing("a rear wheel body");
        rb.MaxAngularVelocity = float.PositiveInfinity;
        fWheelRb.MaxAngularVelocity = float.PositiveInfinity;
        rWheelRb.MaxAngularVelocity = float.PositiveInfinity;
        fPhysicsWheelConfigJoint = motoGeometry.fPhysicsWheel.GetComponent<ConfigurableJoint>() ?? throw Missing("a front wheel joint");
    }

    protected override void Update()
    {
        if (!ownCopy) return;
        EndGearChanges();
        if (mobileController == null) ReadKeyboard();
        UpdateWheelieProbes();
    }

    protected override void FixedUpdate()
    {
        if (!ownCopy) return;
        PhysicsStep(Scene.Time.DeltaTime);
    }

    /// <summary>
    /// A ground ray: the layers rays normally hit, passing through triggers and this motorbike's own colliders.
    /// </summary>
    private bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        bool hit = Scene.Physics.Raycast(origin, direction, out var h, maxDistance,
            LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, rb);
        distance = hit ? h.Distance : float.PositiveInfinity;
        return hit;
    }

    private InvalidOperationException Missing(string what) => new($"motorbike '{Node.Name}' has no {what}");

    /// <summary>The pure heading of a rotation: Euler (0, yaw, 0).</summary>
    private static Quaternion Heading(Quaternion rotation) =>
        MathEx.FromEuler(0f, MathEx.ToEuler(rotation).Y, 0f);
}
