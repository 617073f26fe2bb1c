using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The settings page: graphics quality, sun shadows, the on-screen control layout, post-processing,
/// sound volume, full screen and the wheelie trainer. Every change is applied at once and stored; the stored choices are
/// loaded and applied when the component starts.
/// </summary>
public sealed class Settings : Component
{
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

    /// <summary>The shadows and post-processing switches: greyed at a quality level that draws neither.</summary>
    public Button? botaoSombras, botaoPosProc;

    public Text? textoVolume;
    public Text? textoTelaCheia;
    /// <summary>The wheelie trainer's switch.</summary>
    public Text? textoTreino;
    public bool trainerOn;
    public Slider? volumeSlider;
    /// <summary>Master sound volume, 0..1.</summary>
    public float soundVolume = 1f;
    /// <summary>The window should fill the screen; the window loop reads it every frame.</summary>
    public bool fullscreen;

    /// <summary>The keys that drive, as stored; changed on this page.</summary>
    public KeyBindings keyBindings = KeyBindings.Defaults();
    /// <summary>The labels of the key buttons, by action (in <see cref="KeyBindings.Actions"/> order) and slot.</summary>
    public Text?[,] textoTeclas = new Text?[KeyBindings.Actions.Count, 2];

    /// <summary>Shown on a key button while it waits for the key.</summary>
    public const string WaitingForKey = "Aperte uma tecla";

    private (int Action, int Slot)? choosing;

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
        trainerOn = WheelieTrainer.IsOn(prefs);
        keyBindings = KeyBindings.Load(prefs, Scene.Log);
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

    /// <summary>The wheelie trainer on or off: the player's choice from now on, over the first rides' default.</summary>
    public void ChangeTrainer()
    {
        trainerOn = !trainerOn;
        PrefKeys.WheelieTrainer.Write(Scene.Prefs, trainerOn ? 1 : 0);
        UpdateTexts();
    }

    /// <summary>
    /// Shows the trainer switch as it stands now: without a choice of the player's it follows the count of
    /// rides started, which grows while the page is away.
    /// </summary>
    public void RefreshTrainer()
    {
        trainerOn = WheelieTrainer.IsOn(Scene.Prefs);
        SetText(textoTreino, trainerOn ? "Sim" : "Não");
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
        // What the page says is what the screen shows: the low level draws no shadows and no post-processing,
        // whatever the stored choice (kept for the higher levels).
        var level = QualitySettings.Levels[indexQuality];
        SetText(textoSombras, shadowsOn && level.Shadows ? "Sim" : "Não");
        SetText(textoControles, isArrow ? "Setas" : "Joystick");
        SetText(textoPosProc, postProOn && level.PostProcessing ? "Sim" : "Não");
        if (botaoSombras != null) botaoSombras.Interactable = level.Shadows;
        if (botaoPosProc != null) botaoPosProc.Interactable = level.PostProcessing;
        SetText(textoVolume, $"{MathF.Round(soundVolume * 100f)}%");
        SetText(textoTelaCheia, fullscreen ? "Sim" : "Não");
        SetText(textoTreino, trainerOn ? "Sim" : "Não");
        for (int a = 0; a < KeyBindings.Actions.Count; a++)
            for (int slot = 0; slot < 2; slot++)
                SetText(textoTeclas[a, slot], choosing == (a, slot) ? WaitingForKey : KeyBindings.Name(keyBindings.Get(KeyBindings.Actions[a], slot)));
    }

    /// <summary>
    /// Waits for the key to give to one slot of an action: Esc (or a click elsewhere) leaves it as it was,
    /// Backspace or Delete clears it, any other key takes it (from whichever action had it).
    /// </summary>
    public void ChangeKey(int action, int slot)
    {
        if (action < 0 || action >= KeyBindings.Actions.Count || slot is < 0 or > 1) return;
        choosing = (action, slot);
        UpdateTexts();
        Scene.UI.CaptureKey(key =>
        {
            choosing = null;
            if (key is Key.Backspace or Key.Delete) key = Key.None;
            else if (key is Key.None or Key.Escape)
            {
                UpdateTexts();
                return;
            }
            keyBindings.Set(KeyBindings.Actions[action], slot, key);
            keyBindings.Save(Scene.Prefs);
            UpdateTexts();
        });
    }

    /// <summary>Every driving action back on its default keys.</summary>
    public void RestoreDefaultKeys()
    {
        keyBindings.RestoreDefaults();
        keyBindings.Save(Scene.Prefs);
        UpdateTexts();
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
