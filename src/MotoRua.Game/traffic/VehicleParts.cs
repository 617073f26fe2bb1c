using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// What of a traffic vehicle moves or lights up as it drives, besides its root: the wheels (the driving spins
/// them all alike), the brake lamps and the red and blue lenses of a police bar, each colour switched as one.
/// </summary>
public sealed record VehicleParts(Node Root, Node[] Wheels, Node? BrakeLamps, Node[] Red, Node[] Blue)
{
    public static VehicleParts Of(AIVehicle vehicle)
    {
        var bar = vehicle.Node.GetComponentInChildren<PoliceLights>(true);
        return new VehicleParts(vehicle.Node, vehicle.wheels, vehicle.GetComponent<VehiclePresentation>()?.brakeLights,
            bar?.RedLights ?? [], bar?.BlueLights ?? []);
    }

    /// <summary>The same parts in a copy of the vehicle, <paramref name="copyOf"/> giving each node's copy.</summary>
    public VehicleParts Map(Func<Node, Node> copyOf) =>
        new(copyOf(Root), [.. Wheels.Select(copyOf)], BrakeLamps is { } b ? copyOf(b) : null, [.. Red.Select(copyOf)], [.. Blue.Select(copyOf)]);
}
