using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Spawns the selected motorbike at a random spawn point for the player object's own copy and links it
/// to this player object; on every copy, the link call attaches a replicated ride object.
/// </summary>
public sealed class MotoInstantiate : Component
{
    /// <summary>The player's camera object.</summary>
    public Node? mainCamera;
    /// <summary>The root of this player's ride object.</summary>
    public Node? moto;
    public NetworkView? PV;

    /// <summary>Distance and height of the camera behind a new ride object.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 2.2f, -5.5f);

    protected override void Awake() => PV = Node.GetComponent<NetworkView>();

    protected override void Start()
    {
        if (GameManager.IsOwnCopy(PV)) Instantiate();
    }

    /// <summary>Creates the ride object of the garage's current motorbike at a random spawn point.</summary>
    public void Instantiate()
    {
        var spawns = SpawnPoints.Instance?.Spawns ?? [];
        if (spawns.Length == 0)
        {
            Scene.Log.Error("No spawn point in the scene: the ride cannot start.");
            return;
        }
        var template = MenuGarage.Instance?.GetCurrentMotorbike.prefabPlayer;
        if (template == null)
        {
            Scene.Log.Error("No motorbike selected in the garage: the ride cannot start.");
            return;
        }
        int index = Scene.Random.Next(spawns.Length);
        if (GameManager.isOnline)
        {
            // Networked creation and the buffered link call go through the network service.
            Scene.Log.Error("Online spawn needs the network service.");
            return;
        }
        var ride = Scene.Instantiate(template, spawns[index].Position, Quaternion.Identity);
        Link(ride);
        ride.SetParent(Node, keepWorldPose: true);
    }

    // Hands the ride object to this player's camera (and, as they arrive, its HUD and rider animation).
    private void Link(Node ride)
    {
        moto = ride;
        if (mainCamera != null)
        {
            mainCamera.Position = ride.TransformPoint(CameraOffset);
            mainCamera.LookAt(ride.Position + Vector3.UnitY);
        }
    }

    /// <summary>Link call: attaches the ride object whose network view has <paramref name="viewId"/> to this player object.</summary>
    public void ReferenteMotorbike(int viewId)
    {
        var view = Scene.FindAll<NetworkView>().FirstOrDefault(v => v.ViewId == viewId && !v.Node.IsDestroyed);
        if (view == null)
        {
            Scene.Log.Info($"Link call for unknown network view {viewId} ignored.");
            return;
        }
        moto = view.Node;
        moto.SetParent(Node, keepWorldPose: true);
    }

    /// <summary>Removes the ride object; the camera stays where it is.</summary>
    public void SwitchMoto()
    {
        mainCamera?.SetParent(null, keepWorldPose: true);
        if (moto != null) Scene.Destroy(moto);
        moto = null;
    }
}
