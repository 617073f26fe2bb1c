using System.Collections;
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>
/// Spawns the selected motorbike at a random spawn point for the player object's own copy and links it
/// to this player object: rider animation, the HUD's driving controls, chase camera and HUD. On every
/// copy, the link call attaches a replicated ride object.
/// </summary>
public sealed class MotoInstantiate : Component
{
    /// <summary>The player's chase camera.</summary>
    public PlayerCamera? mainCamera;
    /// <summary>The player's HUD.</summary>
    public UiManager? uiManager;
    /// <summary>The controller of this player's ride object.</summary>
    public MotoController? moto;
    public NetworkView? PV;

    /// <summary>Seconds a ride joining a room waits at most for the others' first poses before it draws its spawn point.</summary>
    public const float PoseWait = 0.5f;

    [ThreadStatic] private static List<MotoSynchronization>? rideScratch;

    protected override void Awake() => PV = Node.GetComponent<NetworkView>();

    protected override void Start()
    {
        if (!GameManager.IsOwnCopy(PV)) return;
        if (GameManager.isOnline) StartCoroutine(InstantiateOnceOthersArePlaced());
        else Instantiate();
    }

    // On joining, the others' motorbikes appear where their riders once started, until their first stream message
    // (the next send tick) says where they are: only then does it show which spawn points are free.
    private IEnumerator InstantiateOnceOthersArePlaced()
    {
        for (float waited = 0f; waited < PoseWait && AnyRideWithoutPose(); waited += Scene.Time.DeltaTime) yield return null;
        Instantiate();
    }

    private bool AnyRideWithoutPose()
    {
        var rides = rideScratch ??= new List<MotoSynchronization>();
        Scene.FindAll(rides);
        bool any = rides.Exists(r => !GameManager.IsOwnCopy(r.PV) && !r.HasPose);
        rides.Clear();
        return any;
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
        // Online the others in the room draw on their own: never start inside one of them.
        int index = SpawnPoints.Draw(Scene, spawns, out int skipped);
        var at = spawns[index].Position;
        if (skipped == spawns.Length)
            Scene.Log.Info($"Every spawn point has another rider within {SpawnPoints.RiderClearance:0} m: starting at the one farthest from them.");
        else if (skipped > 0)
            Scene.Log.Info($"{skipped} of {spawns.Length} spawn point(s) skipped: another rider stands within {SpawnPoints.RiderClearance:0} m.");
        Scene.Log.Info($"Ride starts at spawn point {index} ({at.X:0}, {at.Z:0}).");
        // Traffic has driven the town all the while behind the menu: whatever is in the lane there now goes.
        int cleared = SpawnPoints.ClearLane(Scene, at, Vector3.UnitZ);
        if (cleared > 0) Scene.Log.Info($"{cleared} traffic vehicle(s) taken off the lane at the start.");
        if (GameManager.isOnline)
        {
            var session = OnlineSession.Current;
            var own = session?.Instantiate(template, at, Quaternion.Identity);
            if (session == null || own == null)
            {
                Scene.Log.Error("The ride could not be created in the room.");
                return;
            }
            Link(own);
            // Every client, this one and later joiners included, attaches the ride to this player object.
            session.Rpc(PV, nameof(ReferenteMotorbike), CallTarget.All, true, own.GetComponent<NetworkView>()!.ViewId);
            return;
        }
        var ride = Scene.Instantiate(template, at, Quaternion.Identity);
        Link(ride);
        ride.SetParent(Node, keepWorldPose: true);
    }

    // The HUD of this player object drives its own motorbike: the rider input reads only these buttons.
    private void Link(Node ride)
    {
        moto = ride.GetComponent<MotoController>();
        var rider = Rider;
        var animation = rider?.GetComponent<MotoAnimation>();
        animation?.ActiveAnimation(moto);
        if (uiManager != null && moto?.mobileController is { } input)
            (input.Accelerate, input.brake, input.left, input.right, input.wheelie, input.revLimiter, input.analog) =
                (uiManager.Accelerate, uiManager.brake, uiManager.left, uiManager.right, uiManager.wheelie, uiManager.revLimiter, uiManager.analog);
        if (mainCamera != null)
        {
            mainCamera.target = rider?.GetComponent<PlayerReferences>();
            mainCamera.SetCamera();
            if (moto?.motoStatus is { } status) status.Reseated += mainCamera.SnapBehind;
        }
        if (uiManager != null)
        {
            uiManager.motoController = moto;
            uiManager.motoAnimationPlayer = animation;
            uiManager.CheckControl();
            if (uiManager.GetComponent<StuntNotice>() is { } stunts) stunts.Meter = moto?.GetComponent<StuntMeter>();
        }
    }

    // The rider object seated on this player's motorbike.
    private Node? Rider => moto?.Node.GetComponent<MotoReferences>()?.player;

    /// <summary>Link call: attaches the ride object whose network view has <paramref name="viewId"/> to this player object.</summary>
    [RemoteCall]
    public void ReferenteMotorbike(int viewId)
    {
        var ride = OnlineSession.Current?.Find(viewId);
        if (ride == null)
        {
            Scene.Log.Info($"Link call for unknown network view {viewId} ignored.");
            return;
        }
        moto = ride.GetComponent<MotoController>();
        Rider?.GetComponent<MotoAnimation>()?.ActiveAnimation(moto);
        ride.SetParent(Node, keepWorldPose: true);
    }

    /// <summary>Removes the ride object and its rider; the camera stays where it is, in third person.</summary>
    public void SwitchMoto()
    {
        if (mainCamera != null)
        {
            mainCamera.Node.SetParent(null, keepWorldPose: true);
            if (mainCamera.isFirstPerson) mainCamera.ChangeCamera();
        }
        if (Rider is { } rider) Scene.Destroy(rider);
        if (moto != null) Scene.Destroy(moto.Node);
        moto = null;
    }
}
