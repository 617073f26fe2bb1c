using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The game's motorbikes: a street bike, a scooter and a sport bike. Each has a garage template (the
/// model standing on the display stand, wheels on the stand) and a ride template, both drawing their
/// body with the record's one material, so a new body colour shows on both.
/// </summary>
public static class MotorbikeCatalogue
{
    private sealed record Entry(int Id, string Name, string TemplateName, BikeLook Look, Color Colour, bool Exclusive);

    private static readonly Entry[] Entries =
    [
        new(0, "Rua 160", "StreetBike160", new BikeLook(BikeStyle.Street, 0.3f, 0.11f, 0.68f, -0.64f, 0.6f), new Color(0.78f, 0.1f, 0.1f), true),
        new(1, "Scooter 110", "Scooter110", new BikeLook(BikeStyle.Scooter, 0.23f, 0.12f, 0.6f, -0.55f, 0.5f), new Color(0.42f, 0.78f, 0.7f), false),
        new(2, "Esportiva 600", "Sport600", new BikeLook(BikeStyle.Sport, 0.31f, 0.16f, 0.72f, -0.68f, 0.62f), new Color(0.1f, 0.32f, 0.82f), false),
    ];

    /// <summary>Builds the catalogue and registers its templates with <paramref name="scene"/>.</summary>
    public static MotorbikeManagerSO Create(Scene scene)
    {
        var catalogue = new MotorbikeManagerSO();
        foreach (var e in Entries)
        {
            var meshes = new BikeMeshes(e.Look);
            var material = new Material($"Body {e.Name}", e.Colour) { Glossiness = 0.75f };
            var garage = scene.Templates.Register($"{e.TemplateName}Garage", root =>
            {
                // The stand's surface is the ground of the display model.
                var model = scene.CreateNode("Model", root);
                model.LocalPosition = new Vector3(0, e.Look.ChassisHeight, 0);
                meshes.AddTo(model, material);
            });
            var ride = scene.Templates.Register(e.TemplateName, root => BuildRide(root, meshes, material));
            catalogue.motorbikes.Add(new Motorbike
            {
                ID = e.Id, name = e.Name, prefabGarage = garage, prefabPlayer = ride, material = material,
                defaultColor = e.Colour, exclusive = e.Exclusive,
            });
        }
        return catalogue;
    }

    // The ride object: the model on a body that keeps upright; the riding physics fit onto it.
    private static void BuildRide(Node root, BikeMeshes meshes, Material material)
    {
        var look = meshes.Look;
        root.Tag = "Player";
        var body = root.AddComponent<RigidBody>();
        body.Mass = 150f;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var chassis = root.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(0.34f, 0.45f, look.FrontZ - look.RearZ);
        chassis.Center = new Vector3(0, 0.05f, (look.FrontZ + look.RearZ) / 2);
        foreach (var at in new[] { look.FrontWheel, look.RearWheel })
        {
            var wheel = root.AddComponent<SphereCollider>();
            wheel.Radius = look.WheelRadius;
            wheel.Center = at;
        }
        meshes.AddTo(root, material);
    }
}
