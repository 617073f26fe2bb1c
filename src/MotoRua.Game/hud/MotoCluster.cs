using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Drives the motorbike's dashboard: speed and gear readouts, the rev bar, the speed and rev needles and
/// the indicator and headlight tell-tales. The whole dashboard is dark while the power is off. Only the
/// own copy has a working dashboard.
/// </summary>
public sealed class MotoCluster : Component
{
    /// <summary>Lowest and highest rev bar reading without the rev limiter.</summary>
    public const float MinRevs = 0.2f, MaxRevs = 0.8f;

    /// <summary>The rev needle's empty position lies this far past <see cref="minRpmAngle"/>.</summary>
    public const float RpmNeedleOffset = 25f;

    /// <summary>The whole display; shown exactly while the power is on.</summary>
    public Node? cluster;

    public ClusterDigits? digitalSpeed;
    public ClusterDigits? digitalGear;

    /// <summary>Rev bar; its fill is also the revs the rev needle shows.</summary>
    public ClusterBar? filledRpm;

    public Node? needleSpeed;
    public float minSpeedAngle, maxSpeedAngle;
    public Node? needleRpm;
    public float minRpmAngle, maxRpmAngle;

    /// <summary>Tell-tales.</summary>
    public Node? indicators, headlights;

    public MotoController? motoController;
    public NetworkView? PV;

    protected override void Awake()
    {
        PV = GetComponent<NetworkView>();
        if (!GameManager.IsOwnCopy(PV)) Enabled = false;
    }

    protected override void Update()
    {
        var moto = motoController;
        if (moto == null || cluster == null || filledRpm == null) return;
        bool powerOff = moto.states.powerOff;
        if (cluster.ActiveSelf == powerOff) cluster.SetActive(!powerOff);
        if (!cluster.ActiveSelf) return;

        float dt = Scene.Time.DeltaTime;
        digitalSpeed?.Show((int)moto.fakeSpeed);
        digitalGear?.Show(moto.currGear);

        float f = filledRpm.FillAmount;
        if (moto.mobileController?.revLimiter?.isPressed == true) f = MathEx.MoveTowards(f, 1f, dt);
        else f = Math.Clamp(MathEx.MoveTowards(f, moto.customAccelerationAxis, 0.5f * dt), MinRevs, MaxRevs);
        filledRpm.FillAmount = f;

        if (needleSpeed != null)
        {
            float top = moto.engineSettings.topSpeed;
            float s = top > 0f ? Math.Clamp(moto.fakeSpeed / top, 0f, 1f) : 0f;
            needleSpeed.LocalRotation = Needle(minSpeedAngle + (maxSpeedAngle - minSpeedAngle) * s);
        }
        if (needleRpm != null)
        {
            float a = minRpmAngle + RpmNeedleOffset;
            needleRpm.LocalRotation = Needle(a + (maxRpmAngle - a) * Math.Clamp(f, 0f, 1f));
        }
        var lights = moto.motoLights;
        if (lights != null)
        {
            indicators?.SetActive(lights.indicators);
            headlights?.SetActive(lights.headLights);
        }
    }

    private static System.Numerics.Quaternion Needle(float degrees) => MathEx.FromEuler(0f, 0f, degrees);
}
