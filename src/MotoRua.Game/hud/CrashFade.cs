using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The crash fade: switched on when a thrown rider is about to be seated again, it darkens the screen
/// while the rider is put back, clears again and then switches itself off.
/// </summary>
public sealed class CrashFade : Component
{
    /// <summary>Seconds to darken (the rider is re-seated half a second after the fade starts) and to clear.</summary>
    public const float FadeIn = 0.5f, FadeOut = 0.6f;

    /// <summary>How dark the screen gets at the fade's deepest.</summary>
    public float darkest = 0.75f;

    public Image? image;

    private float t;

    protected override void Awake() => image ??= GetComponent<Image>();

    // Switched on again by the next crash: the fade starts over.
    protected override void OnEnable()
    {
        t = 0f;
        Shade();
    }

    protected override void Update()
    {
        t += Scene.Time.DeltaTime;
        Shade();
        if (t >= FadeIn + FadeOut) GetComponent<UIEvents>()?.Desactive();
    }

    private void Shade()
    {
        if (image == null) return;
        float depth = t < FadeIn ? t / FadeIn : 1f - Math.Clamp((t - FadeIn) / FadeOut, 0f, 1f);
        image.Color = image.Color with { a = darkest * depth };
    }
}
