using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Switches the motorbike's three lamp groups as wholes: indicators and headlights from the HUD's
/// switches, brake lights from the brake button. Remote copies show the replicated flags.
/// What a group shows while on (glow, light, blinking) belongs to its lamp objects.
/// </summary>
public sealed class MotoLights : Component, INetSerialized
{
    /// <summary>The rider input on this motorbike; looked up before the first frame when not wired.</summary>
    public MobileController? mobileController;

    /// <summary>Indicators switched on (HUD).</summary>
    public bool indicators;

    /// <summary>Headlights switched on (HUD).</summary>
    public bool headLights;

    /// <summary>Brake lights lit: the brake button is held.</summary>
    public bool brakeLights;

    public Node?[]? _indicators;
    public Node?[]? _headlights;
    public Node?[]? _brakelights;

    /// <summary><see cref="indicators"/> as last applied; starting true switches an unlit group off on the first frame.</summary>
    public bool prevIndicator = true;

    /// <summary><see cref="headLights"/> as last applied.</summary>
    public bool prevHeadLights = true;

    public NetworkView? PV;

    protected override void Awake() => PV = GetComponent<NetworkView>();

    protected override void Start()
    {
        prevIndicator = prevHeadLights = true;
        mobileController ??= GetComponent<MobileController>();
    }

    protected override void Update()
    {
        if (!GameManager.IsOwnCopy(PV))
        {
            Switch(_indicators, indicators);
            Switch(_headlights, headLights);
            Switch(_brakelights, brakeLights);
            return;
        }
        if (indicators != prevIndicator && _indicators != null)
        {
            prevIndicator = indicators;
            Switch(_indicators, indicators);
        }
        if (headLights != prevHeadLights && _headlights != null)
        {
            prevHeadLights = headLights;
            Switch(_headlights, headLights);
        }
        if (mobileController != null && _brakelights != null)
        {
            brakeLights = mobileController.brake?.isPressed == true;
            Switch(_brakelights, brakeLights);
        }
    }

    private static void Switch(Node?[]? group, bool on)
    {
        if (group == null) return;
        foreach (var lamp in group)
            if (lamp != null && !lamp.IsDestroyed) lamp.SetActive(on);
    }

    /// <summary>Streams the indicator, headlight and brake-light switches.</summary>
    public void OnSerializeView(NetStream stream)
    {
        if (stream.IsWriting)
        {
            stream.WriteFlag(indicators);
            stream.WriteFlag(headLights);
            stream.WriteFlag(brakeLights);
            return;
        }
        indicators = stream.ReadFlag();
        headLights = stream.ReadFlag();
        brakeLights = stream.ReadFlag();
    }
}
