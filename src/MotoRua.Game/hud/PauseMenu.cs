using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The ride's pause menu: Esc, the gamepad's Start or the HUD's "Menu" button opens it instead of
/// dropping the ride. Offline the ride stands still behind it (the scene's clock is held: no physics,
/// no fuel burnt, no recovery timer running); in an online room the others ride on, so only the menu shows.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The layer over the ride: a dimmed backdrop that keeps clicks off the HUD, with the menu box on it.</summary>
    public Node? layer;
    /// <summary>The box with "Continuar", "Configurações", "Ver replay" and "Sair para o menu".</summary>
    public Node? box;
    /// <summary>"Ver replay": offline only, where the ride can stand still while its replay plays.</summary>
    public Node? replayButton;
    /// <summary>Ends the ride.</summary>
    public CentralLogic? logic;
    /// <summary>The box's buttons, top to bottom.</summary>
    public readonly List<Node> buttons = new();
    /// <summary>Where the first button's top sits below the box's top, and from one button's top to the next.</summary>
    public float buttonTop, buttonPitch;
    /// <summary>The box's room below its last button's slot.</summary>
    public float boxBottom;

    /// <summary>The pause menu is up (or the settings opened from it).</summary>
    public bool isPaused;
    private bool adPaused;

    protected override void Update()
    {
        StandStillUnderAd();
        var input = Scene.Input;
        // With the menu up, Esc is the box's "Continuar" (the menus' keys take it before this runs).
        bool esc = !isPaused && input.GetKeyDown(Key.Escape), start = input.GetGamepadButtonDown(GamepadButton.Start);
        if (!esc && !start) return;
        if (isPaused) Resume();
        else
        {
            Pause();
            // Opened by a key or the pad: the player is on them, so show where the focus is.
            Scene.UI.FocusVisible = true;
        }
    }

    protected override void OnDestroy()
    {
        if (isPaused || adPaused) Scene.Paused = false;
    }

    // Offline, a full-screen ad ("Abastecer") hides the ride: it stands still under the ad, as on a phone
    // whose ad covers the game, instead of riding on unseen into whatever lies ahead.
    private void StandStillUnderAd()
    {
        bool ad = !GameManager.isOnline && Scene.Ads is { IsShowing: true };
        if (ad == adPaused) return;
        adPaused = ad;
        if (!isPaused) Scene.Paused = ad;
    }

    public void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        if (!GameManager.isOnline) Scene.Paused = true;
        // Online the ride goes on and the others see it: its replay waits until the room is left.
        replayButton?.SetActive(!GameManager.isOnline);
        StackButtons();
        layer?.SetActive(true);
        box?.SetActive(true);
    }

    /// <summary>Stacks the buttons shown one under the other and fits the box to them: one left out leaves no hole.</summary>
    public void StackButtons()
    {
        if (box?.GetComponent<RectTransform>() is not { } frame) return;
        float y = buttonTop;
        foreach (var button in buttons)
        {
            if (!button.ActiveSelf || button.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchoredPosition = new(rect.AnchoredPosition.X, y);
            y += buttonPitch;
        }
        frame.SizeDelta = new(frame.SizeDelta.X, y + boxBottom);
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        Scene.Paused = adPaused;
        layer?.SetActive(false);
        // Settings opened from here go away with the pause; keys chosen there drive from now on.
        MenuManager.Instance?.CloseSettingsOverRide();
        GetComponent<UiManager>()?.ApplyKeys(KeyBindings.Load(Scene.Prefs, Scene.Log));
    }

    /// <summary>The settings page over the paused ride; its "Voltar" comes back here.</summary>
    public void OpenSettings()
    {
        if (MenuManager.Instance is not { } menu) return;
        box?.SetActive(false);
        // The settings page is see-through: the HUD's buttons and panel would show through it, so the HUD
        // goes out of sight until the page is left.
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = false;
        menu.OpenSettingsOverRide(() =>
        {
            if (canvas != null) canvas.Enabled = true;
            box?.SetActive(true);
        });
    }

    /// <summary>
    /// "Ver replay": the paused ride's last minute, the HUD and this menu out of the way; leaving it comes back
    /// here, the ride still paused as it was.
    /// </summary>
    public void WatchReplay()
    {
        if (!isPaused || GameManager.isOnline || ReplayPlayer.Instance is not { } replay || Scene.Graphics.MainCamera is not { } view) return;
        var hud = GetComponent<UiManager>();
        if (hud?.motoController?.GetComponent<ReplayRecorder>()?.Take is not { } take) return;
        var canvas = GetComponent<Canvas>();
        bool playing = replay.Play(take, view, () =>
        {
            SetHud(canvas, hud, true);
            layer?.SetActive(true);
        });
        if (!playing) return;
        layer?.SetActive(false);
        // No HUD key (the view's C, the pause's Start) acts on the ride while the replay has the keys.
        SetHud(canvas, hud, false);
    }

    private void SetHud(Canvas? canvas, UiManager hud, bool on)
    {
        if (canvas != null) canvas.Enabled = on;
        hud.Enabled = on;
        Enabled = on;
    }

    /// <summary>Leaves the ride for the home page.</summary>
    public void QuitToMenu()
    {
        Resume();
        logic?.QuitGame();
    }
}
