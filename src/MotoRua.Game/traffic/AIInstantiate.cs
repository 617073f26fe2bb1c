using System.Collections;
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A spawn point on a lane, with a trigger volume: every <see cref="AIController.timeToIntantiate"/>
/// seconds it creates a vehicle of a type drawn by weight, when the population is under the cap,
/// nothing stands in its trigger and the player is neither too near nor too far.
/// </summary>
public sealed class AIInstantiate : Component
{
    public AIController? controller;
    public Node? nextWaypoint;
    public int currentColliders;

    private bool reported;

    /// <inheritdoc/>
    protected override void Start()
    {
        controller = Node.Parent?.GetComponentInParent<AIController>();
        if (controller == null) Report("has no traffic controller above it");
        else if (nextWaypoint == null) Report("has no first waypoint");
        else if (nextWaypoint.GetComponent<AIWaypoint>() is not { nextWaypoint.Length: > 0 }) Report("starts at a waypoint that leads nowhere");
        else StartCoroutine(InstantiateVehicle());
    }

    // A spawn point that cannot give a drivable vehicle never spawns; said once.
    private void Report(string what)
    {
        if (!reported) Scene.Log.Error($"spawn point '{Node.Name}' {what}; it spawns nothing");
        reported = true;
    }

    /// <summary>The spawn routine: a random first wait so points do not fire together, then an attempt every interval.</summary>
    public IEnumerator InstantiateVehicle()
    {
        yield return new WaitForSeconds(Scene.Random.Next(0, 10));
        var wait = new WaitForSeconds(controller!.timeToIntantiate);
        while (true)
        {
            yield return wait;
            TrySpawn();
        }
    }

    private void TrySpawn()
    {
        var c = controller!;
        if (currentColliders != 0 || !c.canInstantiate || c.Player is not { } player) return;
        float d = Vector3.Distance(Node.Position, player.Position);
        if (!(c.minDistanceToInstantiate < d && d < c.distanceToDestroy + 20)) return;
        float r = (float)(Scene.Random.NextDouble() * c.maxRandon);
        if (c.Choose(r)?.vehiclePrefab is not { } template) return;
        // From the controller's pool: a parked vehicle starts again as a new one.
        var node = c.Pool.Take(template, Node.Position, Node.Rotation);
        if (node.GetComponent<AIVehicle>() is not { } vehicle)
        {
            Report($"was given template '{template.Name}', which is no traffic vehicle");
            Scene.Destroy(node);
            return;
        }
        vehicle.distanceToDestroy = c.distanceToDestroy;
        vehicle.LookAt = nextWaypoint;
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other) => currentColliders++;

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other) => currentColliders = Math.Max(0, currentColliders - 1);
}
