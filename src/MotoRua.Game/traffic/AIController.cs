using System.Collections;
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Keeps the town populated around the player without flooding it: holds the catalogue of vehicle
/// types with their chances and counts the vehicles on the road against the cap every
/// <see cref="timeToCheck"/> seconds. The spawn points below it ask it whether they may spawn.
/// </summary>
public sealed class AIController : Component
{
    public Vehicles[] vehiclesToInstantiate = [];
    public int minDistanceToInstantiate;
    public int distanceToDestroy;
    public int timeToIntantiate;
    public int timeToCheck;
    public bool canInstantiate;
    public int maxVehicles;
    public float maxRandon;
    public Node? player;

    private bool reportedCatalogue;
    private bool intervalsBuilt;
    private NodePool? pool;

    /// <summary>
    /// The vehicles off the road, parked: a spawn takes one of the drawn type (building one only when none is
    /// parked) and a vehicle leaving the road goes back, so riding builds no vehicles once the pool is filled.
    /// </summary>
    public NodePool Pool => pool ??= new NodePool(Scene);

    /// <summary>
    /// The most vehicles the road holds at once: the cap, and what the spawn points whose turn comes between
    /// two counts may add — on average one in every <see cref="timeToIntantiate"/>/<see cref="timeToCheck"/>
    /// of them, allowed twice that for the spread of their first waits.
    /// </summary>
    public int MostVehicles(int spawnPoints) =>
        maxVehicles + (timeToIntantiate > 0 ? 2 * spawnPoints * Math.Max(1, timeToCheck) / timeToIntantiate : spawnPoints);

    /// <summary>
    /// Parks enough vehicles of every catalogue entry for <paramref name="most"/> on the road (the entry's share
    /// of them, plus three standard deviations of the draw), built at <paramref name="at"/>, out of sight.
    /// </summary>
    public void FillPool(int most, Vector3 at)
    {
        float total = 0f;
        foreach (var entry in vehiclesToInstantiate) total += Weight(entry);
        if (!(total > 0f)) return;
        foreach (var entry in vehiclesToInstantiate)
        {
            if (entry.vehiclePrefab is not { } template) continue;
            Pool.Fill(template, PoolSize(most, Weight(entry) / total), at);
        }
    }

    /// <summary>Vehicles to park of a type drawn with probability <paramref name="share"/>, for <paramref name="most"/> on the road.</summary>
    public static int PoolSize(int most, float share)
    {
        if (!(share > 0f)) return 0;
        double mean = most * (double)share;
        return Math.Min(most, (int)Math.Ceiling(mean + 3.0 * Math.Sqrt(mean * (1.0 - share))));
    }

    private float Weight(Vehicles entry) => intervalsBuilt ? entry.chanceInstantiate - entry.minChance : Math.Max(0f, entry.chanceInstantiate);

    /// <inheritdoc/>
    protected override void Start()
    {
        player = TrafficPlayer.Refresh(Scene, player);
        float previous = 0f;
        foreach (var entry in vehiclesToInstantiate)
        {
            if (!(entry.chanceInstantiate >= 0f))
            {
                Scene.Log.Error($"traffic catalogue: weight {entry.chanceInstantiate} of '{entry.vehiclePrefab?.Name}' is not a non-negative number; 0 used");
                entry.chanceInstantiate = 0f;
            }
            entry.minChance = previous;
            entry.chanceInstantiate += entry.minChance;
            previous = entry.chanceInstantiate;
        }
        maxRandon = vehiclesToInstantiate.Length > 0 ? vehiclesToInstantiate[^1].chanceInstantiate : 0f;
        intervalsBuilt = true;
        StartCoroutine(CheckVehicles());
    }

    /// <summary>Counts the traffic every <see cref="timeToCheck"/> seconds, the first count one wait after start.</summary>
    public IEnumerator CheckVehicles()
    {
        var wait = new WaitForSeconds(timeToCheck);
        while (true)
        {
            yield return wait;
            canInstantiate = CountTagged(Scene, AIVehicle.Tag) < maxVehicles;
        }
    }

    /// <summary>The player, looked up again when the one held is gone.</summary>
    public Node? Player => player = TrafficPlayer.Refresh(Scene, player);

    /// <summary>
    /// The catalogue entry whose interval holds <paramref name="r"/> (both ends excluded), or null. A
    /// catalogue that can never give a vehicle is reported once.
    /// </summary>
    public Vehicles? Choose(float r)
    {
        if (!(maxRandon > 0f))
        {
            if (!reportedCatalogue)
                Scene.Log.Error(vehiclesToInstantiate.Length == 0 ? "traffic catalogue is empty; no traffic" : "every traffic catalogue weight is 0; no traffic");
            reportedCatalogue = true;
            return null;
        }
        foreach (var entry in vehiclesToInstantiate)
            if (entry.minChance < r && r < entry.chanceInstantiate) return entry;
        return null;
    }

    /// <summary>Active objects with <paramref name="tag"/> in the whole scene, counted without allocating.</summary>
    public static int CountTagged(Scene scene, string tag)
    {
        int count = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) count += CountTagged(roots[i], tag);
        return count;
    }

    private static int CountTagged(Node node, string tag)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return 0;
        int count = node.Tag == tag ? 1 : 0;
        for (int i = 0; i < node.ChildCount; i++) count += CountTagged(node.GetChild(i), tag);
        return count;
    }
}
