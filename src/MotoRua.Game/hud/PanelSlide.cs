using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The function panel's closing animation: when its animator's "Fechando" turns true the panel slides
/// off to the right over 0.4 s, then switches itself off and is ready to open in place again.
/// </summary>
public sealed class PanelSlide : Component
{
    /// <summary>The animator parameter that starts the closing.</summary>
    public const string Closing = "Fechando";

    /// <summary>Seconds the slide takes.</summary>
    public const float Duration = 0.4f;

    public Animator? animator;

    /// <summary>How far the panel travels, canvas units.</summary>
    public float distance = 320f;

    private Vector2? home;
    private float t;

    protected override void Start() => home = Node.GetComponent<RectTransform>()?.AnchoredPosition;

    // Opened again: back in place.
    protected override void OnEnable()
    {
        t = 0f;
        if (home is { } at && Node.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = at;
    }

    protected override void Update()
    {
        if (animator == null || !animator.GetBool(Closing)) return;
        t += Scene.Time.DeltaTime;
        if (Node.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = (home ?? rect.AnchoredPosition) + new Vector2(distance * MathF.Min(t / Duration, 1f), 0f);
        if (t < Duration) return;
        animator.SetBool(Closing, false);
        Node.GetComponent<UIEvents>()?.Desactive();
    }
}
