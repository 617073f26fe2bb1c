using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// What makes a ride object replicable: its network view, the pose smoothing, the name label, and the
/// components the view streams in the order every client reads them.
/// </summary>
public static class RideReplication
{
    /// <summary>Height of the name label above the chassis origin, metres: just over a seated rider's helmet.</summary>
    public const float LabelHeight = 2.0f;

    public static void Add(Node root)
    {
        var scene = root.Scene;
        var view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
        var moto = root.GetComponent<MotoController>()!;
        var geometry = moto.motoGeometry;
        var suspension = root.GetComponent<MotoSuspensionManager>();

        var sync = root.AddComponent<MotoSynchronization>();
        sync.handles = geometry.handles;
        sync.frontSuspension = suspension?.frontSuspensionMesh;
        // The model has no front mudguard of its own: the fork slider stands in for it.
        sync.mudguard = suspension?.fSuspension;
        sync.frontWheel = geometry.fVisualWheel;
        sync.rear = suspension?.rSuspension;
        sync.backWheel = geometry.rVisualWheel;

        var refs = root.GetComponent<MotoReferences>()!;
        view.Observed.AddRange(new Component?[]
        {
            sync,
            moto,
            refs.player?.GetComponent<MotoAnimation>(),
            root.GetComponent<MotoLights>(),
            root.GetComponentInChildren<MotoExhaust>(includeInactive: true),
            root.GetComponent<MotoSound>(),
            refs,
            moto.motoStatus,
        }.OfType<Component>());

        AddNameTag(scene, root);
    }

    private static void AddNameTag(Scene scene, Node root)
    {
        var anchor = scene.CreateNode("NameAnchor", root);
        anchor.LocalPosition = new Vector3(0f, LabelHeight, 0f);
        var canvasNode = scene.CreateNode("NameCanvas", root);
        canvasNode.AddComponent<Canvas>().SortOrder = -1;
        canvasNode.AddComponent<RectTransform>();
        var box = scene.CreateNode("NameLabel", canvasNode);
        var rect = box.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(260, 36));
        var back = box.AddComponent<Image>();
        back.Color = new Color(0.06f, 0.07f, 0.09f, 0.6f);
        back.Roundness = 0.5f;
        var textNode = scene.CreateNode("Name", box);
        textNode.AddComponent<RectTransform>().Fill();
        var text = textNode.AddComponent<Text>();
        text.FontSize = 24f;
        text.Bold = true;
        text.Shadow = true;
        text.Color = new Color(1f, 1f, 1f);
        text.Alignment = TextAnchor.MiddleCenter;
        // Names run to 24 characters; the long ones get smaller rather than spill out of the box.
        text.ShrinkToFit = true;
        var tag = root.AddComponent<NameTag>();
        tag.nameCanvas = canvasNode;
        tag.nameText = text;
        tag.anchor = anchor;
        tag.label = rect;
    }
}
