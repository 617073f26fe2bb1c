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

        var canvasNode = scene.CreateNode("HUD", root);
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<RectTransform>();
        logic.MyCanvas = canvasNode;
        var quit = scene.CreateNode("Menu", canvasNode);
        quit.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(150, 52));
        var image = quit.AddComponent<Image>();
        image.Color = new Color(0.06f, 0.07f, 0.09f, 0.7f);
        image.Roundness = 0.25f;
        quit.AddComponent<Button>().OnClick.AddListener(logic.QuitGame);
        var label = scene.CreateNode("Label", quit);
        label.AddComponent<RectTransform>().Fill();
        var text = label.AddComponent<Text>();
        text.Value = "Menu";
        text.Bold = true;
        text.Color = new Color(0.96f, 0.96f, 0.94f);
    }
}
