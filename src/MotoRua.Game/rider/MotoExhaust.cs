using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The exhaust heats up while the rev-limiter button is held: past 20 of heat the pipe fades to red,
/// past 40 it shoots flames while the button is still held. Heat rises and falls at 4 a second, 0 to 100.
/// </summary>
public sealed class MotoExhaust : Component, INetSerialized
{
    /// <summary>Heat above which the pipe is red-hot.</summary>
    public const float RedHeat = 20f;

    /// <summary>Heat above which the held limiter shoots flames.</summary>
    public const float FireHeat = 40f;

    /// <summary>Heat gained (or lost) per second.</summary>
    public const float HeatRate = 4f;

    /// <summary>The pipe is red-hot.</summary>
    public bool IsFiring;

    /// <summary>The flames; optional.</summary>
    public Node? fireVFX;

    public Color normalColor = new(0.25f, 0.25f, 0.27f);
    public Color redColor = new(0.85f, 0.18f, 0.08f);

    /// <summary>The colour applied now; eases towards the cool or red colour.</summary>
    public Color targetColor = new(0.25f, 0.25f, 0.27f);

    /// <summary>Heat, 0 to 100.</summary>
    public float redTimer;

    /// <summary>The rev-limiter button is held.</summary>
    public bool isRevLimiter;

    /// <summary>The rider input on the motorbike root.</summary>
    public MobileController? mobileController;

    /// <summary>The material slot coloured by the heat.</summary>
    public ExhaustRenderer exhaust = new();

    public NetworkView? PV;

    protected override void Awake() => PV = Node.GetComponentInParent<NetworkView>();

    protected override void Start()
    {
        // A rider input added to the motorbike after its model was built is still this exhaust's.
        mobileController ??= Node.GetComponentInParent<MobileController>();
        ApplyColor();
    }

    protected override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        bool own = GameManager.IsOwnCopy(PV);
        if (own)
        {
            if (mobileController != null) isRevLimiter = mobileController.revLimiter?.isPressed == true;
            redTimer += (isRevLimiter ? HeatRate : -HeatRate) * dt;
        }
        IsFiring = redTimer > RedHeat;
        targetColor = Color.Lerp(targetColor, IsFiring ? redColor : normalColor, Math.Clamp(dt, 0f, 1f));
        fireVFX?.SetActive(redTimer > FireHeat && isRevLimiter);
        if (own) redTimer = Math.Clamp(redTimer, 0f, 100f);
        ApplyColor();
    }

    /// <summary>
    /// Authoring aid: fills <paramref name="meshList"/> with every slot of every renderer on this object and
    /// below it (switched-off ones too) whose shared material is <paramref name="material"/>.
    /// </summary>
    public void SearchMaterial(Material material, List<ExhaustRenderer> meshList)
    {
        meshList.Clear();
        foreach (var renderer in Node.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var shared = renderer.SharedMaterials;
            for (int j = 0; j < shared.Length; j++)
                if (ReferenceEquals(shared[j], material)) meshList.Add(new ExhaustRenderer { render = renderer, index = j });
        }
    }

    // The renderer's own material copy, so each motorbike keeps its own exhaust colour.
    private void ApplyColor()
    {
        var render = exhaust.render;
        if (render == null || render.IsDestroyed || exhaust.index < 0 || exhaust.index >= render.MaterialCount) return;
        _ = render.Material; // makes the renderer's own copies once
        render.MaterialFor(exhaust.index).Color = targetColor;
    }

    /// <summary>Streams the rev-limiter button and the heat; a remote copy shows the heat it is sent.</summary>
    public void OnSerializeView(NetStream stream)
    {
        if (stream.IsWriting)
        {
            stream.WriteFlag(isRevLimiter);
            stream.Write(redTimer);
            return;
        }
        isRevLimiter = stream.ReadFlag();
        redTimer = stream.ReadFloat();
    }
}
