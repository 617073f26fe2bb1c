using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The settings page: graphics quality, sun shadows, the on-screen control layout, post-processing,
/// sound volume and full screen. Every change is applied at once and stored; the stored choices are
/// loaded and applied when the component starts.
/// </summary>
public sealed class Settings : Component
{
    /// <summary>The keyboard controls listed on the page.</summary>
    public static readonly (string Keys, string Action)[] KeyList =
    [
        ("W / Seta cima", "Acelerar"),
        ("S / Seta baixo", "Frear e dar ré"),
        ("A D / Setas", "Virar"),
        ("Shift", "Empinar"),
        ("Esc", "Voltar"),
    ];

    public Text? textoQualidade;
    public Text? textoSombras;
    public Text? textoControles;
    public Text? textoPosProc;
    public int indexQuality;
    public string[] qualityTypes = ["Baixo", "Médio", "Alto"];
    public bool shadowsOn = true;
    public bool isArrow = true;
    public bool postProOn = true;
    public Node? globalVolume;
    public Light? sunLight;

    public Text? textoVolume;
    public Text? textoTelaCheia;
    public Slider? volumeSlider;
    /// <summary>Master sound volume, 0..1.</summary>
    public float soundVolume = 1f;
    /// <summary>The window should fill the screen; the window loop reads it every frame.</summary>
    public bool fullscreen;

    protected override void Start()
    {
        var prefs = Scene.Prefs;
        int quality = PrefKeys.Quality.Read(prefs);
        indexQuality = Math.Clamp(quality, 0, qualityTypes.Length - 1);
        if (indexQuality != quality) Scene.Log.Error($"Stored \"{PrefKeys.Quality.Key}\" {quality} is not a quality level; using {indexQuality}.");
        shadowsOn = PrefKeys.Shadows.Read(prefs) == 1;
        isArrow = PrefKeys.Controls.Read(prefs) == 0;
        postProOn = PrefKeys.PostProcessing.Read(prefs) == 1;
        float volume = PrefKeys.SoundVolume.Read(prefs);
        soundVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : PrefKeys.SoundVolume.Default;
        if (soundVolume != volume) Scene.Log.Error($"Stored \"{PrefKeys.SoundVolume.Key}\" {volume} is outside 0..1; using {soundVolume}.");
        fullscreen = PrefKeys.Fullscreen.Read(prefs) == 1;
        volumeSlider?.SetValueWithoutNotify(soundVolume);
        volumeSlider?.OnValueChanged.AddListener(SetVolume);
        UpdateTexts();
        Apply();
    }

    /// <summary>Steps the quality level, wrapping round at both ends.</summary>
    public void ChangeQuality(int direcao)
    {
        indexQuality += direcao;
        if (indexQuality > qualityTypes.Length - 1) indexQuality = 0;
        else if (indexQuality < 0) indexQuality = qualityTypes.Length - 1;
        Changed();
    }

    public void ChangeShadows()
    {
        shadowsOn = !shadowsOn;
        Changed();
    }

    public void ChangeControls()
    {
        isArrow = !isArrow;
        Changed();
    }

    public void ChangePostPro()
    {
        postProOn = !postProOn;
        Changed();
    }

    public void ChangeFullscreen()
    {
        fullscreen = !fullscreen;
        Changed();
    }

    /// <summary>Sets the master volume (the page's slider calls it).</summary>
    public void SetVolume(float value)
    {
        soundVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : soundVolume;
        Changed();
    }

    private void Changed()
    {
        UpdateTexts();
        Apply();
    }

    public void UpdateTexts()
    {
        SetText(textoQualidade, qualityTypes[indexQuality]);
        SetText(textoSombras, shadowsOn ? "Sim" : "Não");
        SetText(textoControles, isArrow ? "Setas" : "Joystick");
        SetText(textoPosProc, postProOn ? "Sim" : "Não");
        SetText(textoVolume, $"{MathF.Round(soundVolume * 100f)}%");
        SetText(textoTelaCheia, fullscreen ? "Sim" : "Não");
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>Applies every choice to the scene and stores it.</summary>
    public void Apply()
    {
        Scene.Graphics.Quality.SetQualityLevel(indexQuality);
        if (sunLight != null) sunLight.Shadows = shadowsOn ? LightShadows.Hard : LightShadows.None;
        GameManager.Instance?.ChangeControl(isArrow ? 0 : 1);
        globalVolume?.SetActive(postProOn);
        Scene.Audio.MasterVolume = soundVolume;
        Scene.Graphics.Fullscreen = fullscreen;

        var prefs = Scene.Prefs;
        PrefKeys.Quality.Write(prefs, indexQuality);
        PrefKeys.Shadows.Write(prefs, shadowsOn ? 1 : 0);
        PrefKeys.Controls.Write(prefs, isArrow ? 0 : 1);
        PrefKeys.PostProcessing.Write(prefs, postProOn ? 1 : 0);
        PrefKeys.SoundVolume.Write(prefs, soundVolume);
        PrefKeys.Fullscreen.Write(prefs, fullscreen ? 1 : 0);
    }
}
