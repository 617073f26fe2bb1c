using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The player object's camera: the scene's main camera with the chase camera on it, and a look pad
/// over the whole screen beneath the HUD (a drag with a finger or the mouse looks around).
/// </summary>
public static class ChaseCamera
{
    /// <summary>Adds the camera and its look pad under <paramref name="player"/>; returns the chase camera.</summary>
    public static PlayerCamera Build(Node player)
    {
        var scene = player.Scene;
        var cameraNode = scene.CreateNode("PlayerCamera", player);
        cameraNode.Tag = Camera.MainCameraTag;
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = PlayerCamera.ThirdPersonFieldOfView;
        camera.FarClipPlane = 1500f;

        var canvas = scene.CreateNode("LookCanvas", player).AddComponent<Canvas>();
        // Below the HUD, so its buttons take their touches first.
        canvas.SortOrder = -10;
        var padNode = scene.CreateNode("LookPad", canvas.Node);
        padNode.AddComponent<RectTransform>().Fill();
        var pad = padNode.AddComponent<TouchPad>();

        var chase = cameraNode.AddComponent<PlayerCamera>();
        chase.TouchInput = [pad];
        // The camera clears what the player can stand behind, not the effects' trigger zones.
        chase.collisionMask = LayerNames.DefaultRaycastLayers;
        return chase;
    }
}
