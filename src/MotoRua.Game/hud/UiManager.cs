using System.Collections;
using System.Globalization;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The in-game HUD on the player object: the driving controls and their layout, the function panel,
/// the light, spark and rear-lift switches, the seven stunt-pose switches, the fuel gauge, the
/// out-of-fuel notice, the crash fade and the frame-rate readout. The HUD's controls call its operations.
/// </summary>
public sealed class UiManager : Component
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color HeadlightBlue = new(0f, 0.6460881f, 1f, 1f);
    public static readonly Color IndicatorAmber = new(1f, 0.6897148f, 0.08962262f, 1f);
    public static readonly Color Orange = new(1f, 0.5890837f, 0f, 1f);
    public static readonly Color FuelBlue = new(0.2823068f, 0.7264199f, 0.9811321f, 1f);
    public static readonly Color FuelRed = new(0.9803922f, 0.288793f, 0.282353f, 1f);

    /// <summary>The gauge turns red at and below this much fuel.</summary>
    public const float LowFuel = 15f;

    /// <summary>Half a blink of the indicator switch, and the delay before the closed panel's tab shows.</summary>
    public const float BlinkHalf = 0.4f, PanelTabDelay = 0.4f;

    public MotoAnimation? motoAnimationPlayer;
    public MotoController? motoController;
    public Node? outOfFuelInfo;
    public Image? headlight;
    public Image? indicators;
    public Image? spark;
    public Animator? fuctionPanel;
    public Node? panelIndicator;
    public Image? rl;
    public Image? fuel;
    public Node? dislogedFade;
    /// <summary>Tells the player a chosen stunt pose waits for a wheelie.</summary>
    public Node? poseHint;
    public Image? maoNoChao, semMaos, suicidaUmPe, emPeNoBanco, bracoCruzado, pernaCruzada, doisPeDireita;
    public MobileButtonHandler? Accelerate, brake, left, right, wheelie, revLimiter;
    /// <summary>The joystick layout's stand-in for the wheelie button, which that layout hides.</summary>
    public Node? joystickWheelie;
    public Joystick? analog;
    public Text? fpsText;

    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;

    public NetworkView? PV;
    public Button? adsBtn;

    /// <summary>The small speed and gear readout of the chase view; first person has the dashboard instead.</summary>
    public Node? speedReadout;
    public Text? speedText;
    public Text? gearText;
    /// <summary>The player's camera, switched between the chase view and first person by the view button and key.</summary>
    public PlayerCamera? playerCamera;
    /// <summary>The keys that switch the view.</summary>
    public Key cameraKey = Key.C, cameraAltKey = Key.None;
    public Text? cameraLabel;
    /// <summary>The ride's pause menu.</summary>
    public PauseMenu? pauseMenu;

    /// <summary>The last status text a switch formed (nothing shows it yet).</summary>
    internal string? LastStatus { get; private set; }

    protected override void Start()
    {
        PV = GetComponent<NetworkView>();
        if (GameManager.IsOwnCopy(PV))
        {
            ApplyKeys(KeyBindings.Load(Scene.Prefs, Scene.Log));
            if (motoController != null) CheckControl();
        }
        else Enabled = false;
        if (RewardAds.instance is { } ads && !ads.IsDestroyed && adsBtn != null)
            adsBtn.Interactable = ads.RegisterRewardButton(adsBtn);
    }

    protected override void Update()
    {
        Scene.Time.TargetFrameRate = 999;
        var moto = motoController;
        if (moto != null && !moto.IsDestroyed)
        {
            outOfFuelInfo?.SetActive(moto.states.outOfFuel);
            if (moto.motoFuel is { } tank && fuel != null)
            {
                fuel.Color = tank.fuel > LowFuel ? FuelBlue : FuelRed;
                fuel.FillAmount = tank.fuel / 100f;
            }
            if (moto.motoStatus is { isFading: true } status)
            {
                status.isFading = false;
                dislogedFade?.SetActive(true);
            }
            // A pose only shows on a wheelie: without this a pose switched on while riding normally seems broken.
            poseHint?.SetActive(motoAnimationPlayer is { PoseWaiting: true } && moto.motoStatus?.dislodged != true);
            ShowSpeed(moto);
        }
        var input = Scene.Input;
        // The pause menu holds the keys: the view behind it stays as the rider left it.
        bool menuOpen = pauseMenu is { isPaused: true };
        if (!menuOpen && (input.GetKeyDown(cameraKey) || input.GetKeyDown(cameraAltKey) || input.GetGamepadButtonDown(GamepadButton.North))) ChangeView();
        // The frame time, not the game clock: the readout stays true while the ride is paused.
        deltaTime += (Scene.Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (fpsText != null && deltaTime > 0f) fpsText.Value = FpsLabel((int)MathF.Round(1f / deltaTime));
    }

    // Each rate's label is made once: formatting it every frame was the HUD's only steady allocation.
    private static readonly string?[] fpsLabels = new string?[1000];

    private static string FpsLabel(int fps)
    {
        if (fps < 0 || fps >= fpsLabels.Length) return "FPS: " + fps.ToString(CultureInfo.InvariantCulture);
        return fpsLabels[fps] ??= "FPS: " + fps.ToString(CultureInfo.InvariantCulture);
    }

    // ---- switches ----

    public void MotoHeadLights(string text)
    {
        if (motoController?.motoLights is not { } lights) return;
        lights.headLights = !lights.headLights;
        Paint(headlight, lights.headLights ? HeadlightBlue : White);
        Inform(Status(text, lights.headLights));
    }

    public void MotoIndicators(string text)
    {
        if (motoController?.motoLights is not { } lights) return;
        lights.indicators = !lights.indicators;
        if (lights.indicators) StartCoroutine(BlinkIndicatorSwitch());
        else Paint(indicators, White);
        Inform(Status(text, lights.indicators));
    }

    public void MotoSraping(string text)
    {
        if (motoController?.Node.GetComponent<MotoReferences>() is not { } refs) return;
        var particles = refs.motoParticles;
        particles.ScrapingOn = !particles.ScrapingOn;
        Paint(spark, particles.ScrapingOn ? Orange : White);
        Inform(Status(text, particles.ScrapingOn));
    }

    public void MotoRl(string text)
    {
        if (motoController == null) return;
        var config = motoController.wheelieConfig;
        config.RL = !config.RL;
        Paint(rl, config.RL ? Orange : White);
        Inform(Status(text, config.RL));
    }

    private IEnumerator BlinkIndicatorSwitch()
    {
        while (motoController?.motoLights?.indicators == true)
        {
            Paint(indicators, IndicatorAmber);
            yield return new WaitForSeconds(BlinkHalf);
            Paint(indicators, White);
            yield return new WaitForSeconds(BlinkHalf);
        }
        Paint(indicators, White);
    }

    // ---- panel, fuel, layout ----

    public void OpenPanel()
    {
        fuctionPanel?.Node.SetActive(true);
        panelIndicator?.SetActive(false);
    }

    public void ClosePanel()
    {
        fuctionPanel?.SetBool("Fechando", true);
        StartCoroutine(ShowPanelTab());
    }

    private IEnumerator ShowPanelTab()
    {
        yield return new WaitForSeconds(PanelTabDelay);
        panelIndicator?.SetActive(true);
    }

    public void ADRefuelMoto() => motoController?.motoFuel?.ReFuelAD();

    public void ChangeControl()
    {
        if (motoController?.mobileController is not { } input) return;
        input.IsOnArrows = !input.IsOnArrows;
        CheckControl();
    }

    public void CheckControl()
    {
        PaintSwitches();
        if (motoController?.mobileController is not { } input) return;
        bool arrows = input.IsOnArrows;
        left?.Node.SetActive(arrows);
        right?.Node.SetActive(arrows);
        analog?.Node.SetActive(!arrows);
        wheelie?.Node.SetActive(arrows);
        joystickWheelie?.SetActive(!arrows);
    }

    /// <summary>Puts the chosen keys on the driving buttons and the view switch.</summary>
    public void ApplyKeys(KeyBindings keys)
    {
        void On(MobileButtonHandler? button, DrivingAction action)
        {
            if (button == null) return;
            button.key = keys.Get(action, 0);
            button.altKey = keys.Get(action, 1);
        }
        On(Accelerate, KeyBindings.Accelerate);
        On(brake, KeyBindings.Brake);
        On(left, KeyBindings.Left);
        On(right, KeyBindings.Right);
        On(wheelie, KeyBindings.Wheelie);
        On(revLimiter, KeyBindings.RevLimiter);
        cameraKey = keys.Get(KeyBindings.View, 0);
        cameraAltKey = keys.Get(KeyBindings.View, 1);
        // The key in brackets when its name fits the button.
        string name = KeyBindings.Name(cameraKey);
        if (cameraLabel != null) cameraLabel.Value = cameraKey == Key.None || name.Length > 6 ? "Câmera" : $"Câmera ({name})";
    }

    /// <summary>Switches between the chase view and first person; the readout shows only in the chase view.</summary>
    public void ChangeView()
    {
        if (playerCamera == null || playerCamera.target == null) return;
        playerCamera.ChangeCamera();
        speedReadout?.SetActive(!playerCamera.isFirstPerson);
    }

    private void ShowSpeed(MotoController moto)
    {
        // While the rider is thrown off the controller stands still with the speed of the impact: the readout
        // follows the wreck instead, down to 0 where it comes to rest, in neutral as its silent engine.
        bool thrown = moto.motoStatus is { dislodged: true };
        float speed = thrown && moto.rb is { } wreck
            ? wreck.Velocity.Length() * MotoController.DisplaySpeedFactor
            : moto.fakeSpeed;
        if (speedText != null)
        {
            // Written into the text's own buffer: the speed changes nearly every frame.
            Span<char> digits = stackalloc char[12];
            ((int)MathF.Max(0f, speed)).TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
            speedText.SetChars(digits[..n]);
        }
        // Standing still the box is in neutral; reversing shows R.
        if (gearText != null)
            gearText.Value = thrown || speed < 1f ? "N" : moto.isReversing ? "R" : moto.currGear.ToString(CultureInfo.InvariantCulture);
    }

    // The switches show the linked motorbike's state from the start: sparks are on out of the box.
    private void PaintSwitches()
    {
        if (motoController is not { } moto) return;
        if (moto.motoLights is { } lights)
        {
            Paint(headlight, lights.headLights ? HeadlightBlue : White);
            if (!lights.indicators) Paint(indicators, White);
        }
        if (moto.Node.GetComponent<MotoReferences>() is { } refs) Paint(spark, refs.motoParticles.ScrapingOn ? Orange : White);
        Paint(rl, moto.wheelieConfig.RL ? Orange : White);
    }

    // ---- stunt poses ----

    public void MaoNoChao() => Pose(0, maoNoChao, true, "Mão no chão On");
    public void SemMaos() => Pose(1, semMaos, true, "Sem mãos On");
    public void SuicidaUmPe() => Pose(2, suicidaUmPe, false, "Suicida On");
    public void EmPeNoBanco() => Pose(3, emPeNoBanco, false, "Pé no banco On");
    public void BracoCruzado() => Pose(4, bracoCruzado, true, "Braço cruzado On");
    public void PernaCruzada() => Pose(5, pernaCruzada, true, "Perna cruzada On");
    public void DoisPeDireita() => Pose(6, doisPeDireita, false, "Pé na direita On");

    public void AllWhite()
    {
        foreach (var picture in new[] { maoNoChao, semMaos, suicidaUmPe, emPeNoBanco, bracoCruzado, pernaCruzada, doisPeDireita })
            Paint(picture, White);
    }

    /// <summary>At most one pose at a time: the pose that is on switches every pose off, another takes its place.</summary>
    private void Pose(int index, Image? picture, bool wheelieHandle, string onText)
    {
        AllWhite();
        if (motoAnimationPlayer is not { } rider) return;
        bool wasOn = rider.Flag(index);
        rider.AllOff();
        if (wasOn)
        {
            Inform("Manobra Off");
            return;
        }
        rider.Flag(index) = true;
        if (motoController != null) motoController.wheelieConfig.WheelieHandle = wheelieHandle;
        Paint(picture, Orange);
        Inform(onText);
    }

    // ---- helpers ----

    private static string Status(string text, bool on) => text + (on ? " On" : " Off");

    private void Inform(string text) => LastStatus = text;

    private static void Paint(Image? picture, Color color)
    {
        if (picture != null) picture.Color = color;
    }
}
