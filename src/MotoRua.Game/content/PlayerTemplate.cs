using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The player object: the spawn, a camera object, the HUD canvas with the way back to the menu, and
/// the network view that identifies it online.
/// </summary>
public static class PlayerTemplate
{
    public const string TemplateName = "Player";

    public static Template Create(Scene scene) => scene.Templates.Register(TemplateName, Build);

    private static void Build(Node root)
    {
        var scene = root.Scene;
        root.AddComponent<NetworkView>();
        var logic = root.AddComponent<CentralLogic>();
        var spawn = root.AddComponent<MotoInstantiate>();

        var chase = ChaseCamera.Build(root);
        logic.MyCamera = chase.Node;
        spawn.mainCamera = chase;

        var hud = HudLayout.Build(scene, root);
        logic.MyCanvas = hud.Node;
        spawn.uiManager = hud;
        hud.playerCamera = chase;
        // The pause menu, top middle, clear of the fuel gauge and the function panel.
        // The button pauses the ride; leaving it is one press further, in the pause menu.
        hud.Node.AddButton("Menu", "Menu", new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(140, 44), new Color(0.06f, 0.07f, 0.09f, 0.7f),
            0.25f, 24f, out var text, hud.pauseMenu!.Pause);
        hud.pauseMenu.logic = logic;
        // The pause layer covers the whole HUD, this button included.
        hud.pauseMenu.layer!.SetSiblingIndex(hud.Node.ChildCount - 1);
        text.Bold = true;
        text.Color = new Color(0.96f, 0.96f, 0.94f);
    }
}
