using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Picks the engine loop from the motorbike's state and the rider's buttons: idle, accelerating, slowing
/// down, rev limiter or silence, by switching the objects that carry the loops. The accelerating loop
/// plays faster as the revs climb through each gear.
/// </summary>
public sealed class MotoSound : Component, INetSerialized
{
    public const int Idle = 0, Accelerating = 1, SlowingDown = 2, RevLimiter = 3, Silent = 100;

    /// <summary>Pitch of the accelerating loop at the bottom and the top of a gear.</summary>
    public const float LowRevPitch = 0.75f, HighRevPitch = 1.35f;

    public MotoController? motoController;
    public MobileController? mobileController;

    public Node? idle;
    public Node? accel;
    public Node? reduce;
    public Node? revLimiter;

    /// <summary>The chosen sound: 0 idle, 1 accelerating, 2 slowing down, 3 rev limiter, 100 silent.</summary>
    public int soundState = -1;

    public NetworkView? PV;

    private AudioSource? accelSource;

    protected override void Awake() => PV = GetComponent<NetworkView>();

    protected override void Start()
    {
        // Parts added to the motorbike after its model was built are still this engine's.
        motoController ??= GetComponent<MotoController>();
        mobileController ??= GetComponent<MobileController>();
        accelSource = accel?.GetComponent<AudioSource>();
        // No state yet: every loop off until the first frame picks one.
        soundState = -1;
        SwitchLoops();
    }

    protected override void Update()
    {
        if (!GameManager.IsOwnCopy(PV))
        {
            UpdateSound(soundState);
            return;
        }
        UpdateSound(Choose());
        // The loop is recorded at mid revs; the position inside the gear band sets how fast it turns.
        if (accelSource != null && motoController != null)
            accelSource.Pitch = MathEx.Lerp(LowRevPitch, HighRevPitch, motoController.engineSettings.gearRatio);
    }

    /// <summary>The first matching row of the engine-sound table.</summary>
    private int Choose()
    {
        var moto = motoController;
        if (moto == null) return soundState;
        var states = moto.states;
        if (states.powerOff || moto.motoStatus?.dislodged == true || states.outOfFuel) return Silent;
        if (Held(mobileController?.revLimiter)) return RevLimiter;
        if (moto.isAirborne || moto.wheelieConfig.atBalancePoint) return Idle;
        if (moto.fakeSpeed > 3f && (Held(mobileController?.Accelerate) || Held(mobileController?.wheelie))) return Accelerating;
        if (moto.fakeSpeed > 20f) return SlowingDown;
        return Idle;
    }

    private void UpdateSound(int newState)
    {
        if (newState == soundState && GameManager.IsOwnCopy(PV)) return;
        soundState = newState;
        SwitchLoops();
    }

    private void SwitchLoops()
    {
        if (soundState == Silent)
        {
            idle?.SetActive(false);
            accel?.SetActive(false);
            reduce?.SetActive(false);
            revLimiter?.SetActive(false);
            return;
        }
        idle?.SetActive(soundState == Idle);
        accel?.SetActive(soundState == Accelerating);
        reduce?.SetActive(soundState == SlowingDown);
        revLimiter?.SetActive(soundState == RevLimiter);
    }

    private static bool Held(MobileButtonHandler? button) => button?.isPressed == true;

    /// <summary>Streams the sound state as one byte (its low 8 bits); read back without sign.</summary>
    public void OnSerializeView(NetStream stream)
    {
        if (stream.IsWriting) stream.Write(unchecked((byte)soundState));
        else soundState = stream.ReadByte();
    }
}
