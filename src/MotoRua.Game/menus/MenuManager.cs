using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The menu: pages on one canvas, shown one at a time, the menu camera and its viewpoints, and the
/// menu's display models. Hides itself while the player rides and starts offline play or the exit.
/// </summary>
public sealed class MenuManager : Component
{
    private static readonly SceneLocal<MenuManager> instance = new();

    /// <summary>The running scene's latest menu.</summary>
    public static MenuManager? Instance => instance.Value;

    /// <summary>The player object created when play starts.</summary>
    public Template? playerPrefab;
    public Node? home;
    public Node? garage;
    public Node? tuning;
    public Node? skin;
    public Node? accessories;
    public Node? settings;
    /// <summary>The personal bests of every motorbike.</summary>
    public Node? records;
    public Node? loadingServer;
    public Node? nameSet;
    public Node? rooms;
    public Node? roomCreation;
    public Node? EscolherModo;
    /// <summary>The motorbike workshop; a page of its own beside the others.</summary>
    public Node? workshop;
    public Node? menuCanvas;
    public Node? menuCamera;
    public Node? menuMotorbikes;
    public Node? menuSkins;
    /// <summary>The lobby on the same object.</summary>
    public Lobby? lobby;

    /// <summary>Every page, in the order they are hidden.</summary>
    public IEnumerable<Node?> Pages => [home, garage, tuning, skin, settings, loadingServer, nameSet, rooms, roomCreation, EscolherModo, accessories, workshop, records];

    protected override void Awake()
    {
        instance[Scene] = this;
        lobby = GetComponent<Lobby>();
    }

    /// <summary>The online entry: connects, and shows the loading page at once.</summary>
    public void OpenOnline()
    {
        ChangePage(loadingServer);
        lobby?.ConnectToServer();
    }

    /// <summary>Leaves the online mode; the disconnection shows the home page.</summary>
    public void CancelOnline() => lobby?.Disconnect();

    /// <summary>Label of the button that leaves a page; Esc presses it.</summary>
    public const string BackLabel = "Voltar";

    /// <summary>The question "Sair" on the home page asks before the program ends.</summary>
    public Node? exitConfirmation;
    /// <summary>The home page's "Ver replay", shown once a ride has been left for the menu.</summary>
    public Node? replayButton;

    protected override void Start() => ChangePage(home);

    protected override void OnDestroy()
    {
        if (instance[Scene] == this) instance[Scene] = null;
    }

    public void OpenHome() => ChangePage(home);
    public void OpenGarage() => ChangePage(garage);
    public void OpenTuning() => ChangePage(tuning);
    public void OpenSkin() => ChangePage(skin);
    public void OpenAccessories() => ChangePage(accessories);
    public void OpenSettings()
    {
        ChangePage(settings);
        GetComponent<Settings>()?.RefreshTrainer();
    }
    public void OpenRecords() => ChangePage(records);
    public void OpenRooms() => ChangePage(rooms);
    public void OpenRoomCreation() => ChangePage(roomCreation);
    public void OpenEscolherModo() => ChangePage(EscolherModo);
    public void OpenName() => ChangePage(nameSet);
    public void OpenWorkshop() => ChangePage(workshop);

    /// <summary>Hides the menu and creates the player object at the origin.</summary>
    public void PlayOffline()
    {
        EnableObjets(false);
        if (playerPrefab == null)
        {
            Scene.Log.Error("Cannot start play: the menu has no player template.");
            return;
        }
        Scene.Instantiate(playerPrefab, Vector3.Zero, Quaternion.Identity);
    }

    public void ExitApp() => Scene.Quit();

    /// <summary>"Ver replay" on the home page: the last ride left, watched through the menu's camera; leaving comes home.</summary>
    public void WatchReplay()
    {
        if (ReplayPlayer.Instance is not { Kept: { } take } replay || menuCamera?.GetComponent<Camera>() is not { } view) return;
        if (replay.Play(take, view, () =>
            {
                menuCanvas?.SetActive(true);
                OpenHome();
            }))
            menuCanvas?.SetActive(false);
    }

    /// <summary>Puts the menu camera at <paramref name="viewpoint"/>'s pose at once.</summary>
    public void ChangeCameraPosition(Node viewpoint)
    {
        if (menuCamera == null) return;
        // A slide still running would carry the camera away from the pose asked for.
        Scene.Tweens.Cancel(menuCamera);
        menuCamera.Position = viewpoint.Position;
        menuCamera.Rotation = viewpoint.Rotation;
    }

    /// <summary>Shows <paramref name="page"/> alone; null hides every page.</summary>
    public void ChangePage(Node? page)
    {
        exitConfirmation?.SetActive(false);
        foreach (var p in Pages) p?.SetActive(false);
        page?.SetActive(true);
        replayButton?.SetActive(ReplayPlayer.Instance?.Kept != null);
    }

    // Where the settings page's "Voltar" goes when the page was opened over a paused ride.
    private Action? backToRide;

    /// <summary>Shows the settings page over the ride (the menu canvas alone, the ride's camera stays); "Voltar" calls <paramref name="back"/>.</summary>
    public void OpenSettingsOverRide(Action back)
    {
        backToRide = back;
        ChangePage(settings);
        GetComponent<Settings>()?.RefreshTrainer();
        menuCanvas?.SetActive(true);
    }

    /// <summary>Takes the settings page off the ride again, if it is on it; the home page waits for the ride's end.</summary>
    public void CloseSettingsOverRide()
    {
        if (backToRide is not { } back) return;
        backToRide = null;
        menuCanvas?.SetActive(false);
        ChangePage(home);
        back();
    }

    /// <summary>The settings page's "Voltar": back to the paused ride, or home with the camera on <paramref name="homeView"/>.</summary>
    public void LeaveSettings(Node homeView)
    {
        if (backToRide != null)
        {
            CloseSettingsOverRide();
            return;
        }
        OpenHome();
        ChangeCameraPosition(homeView);
    }

    /// <summary>Shows or hides the menu as a whole; the current page comes back with the canvas.</summary>
    public void EnableObjets(bool state)
    {
        if (menuCanvas == null || menuCamera == null) return;
        menuCanvas.SetActive(state);
        menuCamera.SetActive(state);
        menuMotorbikes?.SetActive(state);
        menuSkins?.SetActive(state);
    }
}
