using MotoRua.Engine;

namespace MotoRua.Demo;

/// <summary>Shows the frame rate, the joystick and the held buttons on the demo canvas; keys switch shadows (O), effects (P) and quality (1-3); ESC folds the panel.</summary>
public sealed class DemoReadout : Component
{
    public Text? Fps, Stick, Held;
    public Joystick? Joystick;
    public HeldButton? Gas, Brake;
    public Light? Sun;
    public PostProcessVolume? Post;
    public Image? Dial;
    public Node? Panel;
    private float smoothed = 1f / 60f;

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(Key.O) && Sun != null) ToggleShadows();
        if (input.GetKeyDown(Key.P) && Post != null) Post.Enabled = !Post.Enabled;
        for (int q = 0; q < 3; q++)
            if (input.GetKeyDown(Key.Alpha1 + q)) Scene.Graphics.Quality.SetQualityLevel(q);
        // ESC is the game's: here it folds the panel away and back, as a pause menu would.
        if (input.GetKeyDown(Key.Escape) && Panel != null) Panel.SetActive(!Panel.ActiveSelf);

        float dt = Scene.Time.UnscaledDeltaTime;
        smoothed += (dt - smoothed) * 0.1f;
        if (Fps != null) Fps.Value = $"FPS: {1f / Math.Max(smoothed, 1e-4f):0} · Qualidade: {Scene.Graphics.Quality.Current.Name}";
        if (Stick != null && Joystick != null) Stick.Value = $"Direção: {Joystick.Horizontal:+0.00;-0.00} / {Joystick.Vertical:+0.00;-0.00}";
        if (Held != null) Held.Value = $"Acelerar: {(Gas?.IsPressed == true ? "sim" : "não")} · Freio: {(Brake?.IsPressed == true ? "sim" : "não")}";
        if (Dial != null) Dial.FillAmount = 0.55f + 0.35f * MathF.Sin(Scene.Time.Time * 1.3f);
    }

    public void ToggleShadows()
    {
        if (Sun != null) Sun.Shadows = Sun.Shadows == LightShadows.None ? LightShadows.Hard : LightShadows.None;
    }
}
