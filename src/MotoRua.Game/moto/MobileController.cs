using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The rider input of a motorbike with on-screen controls: combines the HUD's buttons, or the throttle
/// and brake buttons with the joystick, into the controller's smoothed axes every fixed step.
/// </summary>
public sealed class MobileController : Component
{
    public MotoController motoController = null!;
    public MobileButtonHandler? Accelerate;
    public MobileButtonHandler? brake;
    public MobileButtonHandler? left;
    public MobileButtonHandler? right;
    public MobileButtonHandler? wheelie;
    public MobileButtonHandler? revLimiter;
    public Joystick? analog;

    /// <summary>True: arrow-button layout; false: joystick layout.</summary>
    public bool IsOnArrows = true;

    public NetworkView? PV;

    protected override void Awake()
    {
        PV = GetComponent<NetworkView>();
        if (!GameManager.IsOwnCopy(PV))
        {
            Enabled = false;
            return;
        }
        IsOnArrows = (GameManager.Instance?.currentControl ?? 0) == 0;
    }

    protected override void Start()
    {
        motoController = GetComponent<MotoController>()
            ?? throw new InvalidOperationException($"motorbike '{Node.Name}' has no controller for its input");
    }

    // Keys drive the same in both layouts: the buttons a layout hides still follow their keys.
    protected override void Update()
    {
        FollowKeyWhileHidden(left);
        FollowKeyWhileHidden(right);
        FollowKeyWhileHidden(wheelie);
    }

    private static void FollowKeyWhileHidden(MobileButtonHandler? button)
    {
        if (button != null && !button.Node.ActiveInHierarchy) button.FollowKey();
    }

    protected override void FixedUpdate()
    {
        // While the stick is not held the joystick layout rides by the arrow rules, so the keys (and the
        // wheelie button) work there exactly as in the arrow layout.
        var moto = motoController;
        var (steer, lean) = (moto.customSteerAxis, moto.customLeanAxis);
        if (IsOnArrows || analog is not { IsPressed: true }) ReadArrows(Scene.Time.DeltaTime);
        else ReadJoystick(Scene.Time.DeltaTime);
        // A gamepad's left stick, while deflected, steers and leans by the joystick's rules in either
        // layout, from where the axes were (the buttons' decay does not pull against it).
        float pad = Stick(Scene.Input.GetGamepadAxis(GamepadAxis.LeftX));
        if (pad == 0f) return;
        (moto.customSteerAxis, moto.customLeanAxis) = (steer, lean);
        SteerTowards(pad, Scene.Time.DeltaTime);
    }

    private void SteerTowards(float x, float step)
    {
        var moto = motoController;
        // Lean follows the stick faster at speed.
        float k = moto.fakeSpeed > 30f ? 3.2f : 2.2f;
        moto.customLeanAxis += (x - moto.customLeanAxis) * MathEx.SmoothFactor(step, k);
        moto.customSteerAxis = MathEx.MoveTowards(moto.customSteerAxis, x, 2.6f * step);
    }

    private bool Fuelless => motoController.states.outOfFuel || motoController.states.powerOff;

    private void ReadArrows(float step)
    {
        var moto = motoController;
        float t = Fuelless ? 0f : Held(Accelerate);
        float w = Fuelless ? 0f : Held(wheelie);
        float b = Held(brake);
        float pedal = t + w + b;
        float steer = Held(left) + Held(right);
        var rates = moto.steerControls;
        moto.customAccelerationAxis = MobileInput.Smooth(pedal, moto.customAccelerationAxis, 1f, 1f, step);
        moto.customSteerAxis = MobileInput.Smooth(steer, moto.customSteerAxis, rates.X, rates.Y, step);
        moto.customLeanAxis = MobileInput.Smooth(steer, moto.customLeanAxis, rates.X, rates.Y, step);
        moto.rawCustomAccelerationAxis = 2f * pedal;
        moto.wheelieInput = w != 0f;
    }

    private void ReadJoystick(float step)
    {
        var moto = motoController;
        float t = Fuelless ? 0f : Held(Accelerate);
        float w = Fuelless ? 0f : Held(wheelie);
        float b = Held(brake);
        moto.customAccelerationAxis = MobileInput.Smooth(t + w + b, moto.customAccelerationAxis, 1f, 1f, step);
        moto.rawCustomAccelerationAxis = 2f * (t + w + b);
        float x = Stick(analog?.Horizontal ?? 0f);
        float y = Stick(analog?.Vertical ?? 0f);
        SteerTowards(x, step);
        // Power-off leaves the joystick wheelie alone; only an empty tank takes it away.
        moto.wheelieInput = (!moto.states.outOfFuel && y <= -0.3f) || w != 0f;
    }

    private static float Held(MobileButtonHandler? button) => button?.buttonPressed ?? 0;

    // A stick reading outside [-1, 1] (or not a number) is clamped rather than trusted.
    private static float Stick(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
}
