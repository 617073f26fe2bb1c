using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Makes an indicator lamp blink while its object is on: its children (the glowing lens and its light)
/// are lit for the first half of each period and dark for the second. Switched on, it starts lit.
/// </summary>
public sealed class IndicatorBlink : Component
{
    /// <summary>Seconds of one on-off cycle: 75 flashes a minute, in step with the HUD's indicator switch.</summary>
    public float period = 0.8f;

    private float clock;

    protected override void OnEnable()
    {
        clock = 0f;
        Show(true);
    }

    protected override void Update()
    {
        if (!(period > 0f)) return;
        clock = (clock + Scene.Time.DeltaTime) % period;
        Show(clock < period * 0.5f);
    }

    /// <summary>Whether the lamp is lit this frame.</summary>
    public bool Lit => Node.ChildCount > 0 && Node.GetChild(0).ActiveSelf;

    private void Show(bool lit)
    {
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).SetActive(lit);
    }
}
