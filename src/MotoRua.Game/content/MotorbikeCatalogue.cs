using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The game's motorbikes: a street bike, a scooter and a sport bike. Each has a garage template (the
/// model standing on the display stand) and a ride template (the motorbike with its rider), both
/// drawing their body with the record's one material, so a new body colour shows on both.
/// </summary>
public static class MotorbikeCatalogue
{
    private sealed record Entry(int Id, string Name, MotoModel Model, BikeLook Look, bool Exclusive);

    private static readonly Entry[] Entries =
    [
        new(0, "Rua 160", StreetBike160.Model, BikeLook.For(StreetBike160.Model, BikeStyle.Street, 0.11f, 0.6f), true),
        new(1, "Scooter 110", MotoVariants.Scooter110, BikeLook.For(MotoVariants.Scooter110, BikeStyle.Scooter, 0.12f, 0.5f), false),
        new(2, "Esportiva 600", MotoVariants.Sport600, BikeLook.For(MotoVariants.Sport600, BikeStyle.Sport, 0.16f, 0.62f), false),
    ];

    /// <summary>The ride tunings, in catalogue order.</summary>
    public static IEnumerable<MotoModel> Models => Entries.Select(e => e.Model);

    /// <summary>Builds the catalogue and registers its templates with <paramref name="scene"/>.</summary>
    public static MotorbikeManagerSO Create(Scene scene)
    {
        var catalogue = new MotorbikeManagerSO();
        foreach (var e in Entries)
        {
            var meshes = new BikeMeshes(e.Look);
            var custom = new BikeCustomParts(e.Look);
            var material = new Material($"Body {e.Name}", e.Model.BodyColor) { Glossiness = 0.75f };
            var garage = scene.Templates.Register($"{e.Model.Name}Garage", root =>
            {
                // The stand's surface is the ground of the display model.
                var model = scene.CreateNode("Model", root);
                model.LocalPosition = new Vector3(0, e.Look.ChassisHeight, 0);
                var (_, frame) = meshes.AddTo(model, material);
                var front = scene.CreateNode("FrontWheel", model);
                front.LocalPosition = e.Look.FrontWheel;
                var rear = scene.CreateNode("RearWheel", model);
                rear.LocalPosition = e.Look.RearWheel;
                custom.Fit(root, e.Model.Name, VehicleCustomization.ModeType.lobby, new BikeCustomParts.Anchors(model, frame, front, front, rear));
            });
            var ride = scene.Templates.Register(e.Model.Name, root => BuildRide(root, e, meshes, custom, material));
            catalogue.motorbikes.Add(new Motorbike
            {
                ID = e.Id, name = e.Name, info = $"{e.Model.TopSpeed:0} km/h · {e.Model.NumOfGears} marchas", prefabGarage = garage, prefabPlayer = ride, material = material,
                defaultColor = e.Model.BodyColor, exclusive = e.Exclusive,
            });
        }
        return catalogue;
    }

    // The ride object: the motorbike assembly with its rider, wearing this look's body in the shared paint.
    private static void BuildRide(Node root, Entry e, BikeMeshes meshes, BikeCustomParts custom, Material material)
    {
        MotoAssembly.Build(root, e.Model);
        root.Tag = "Player";
        // The rider input; the spawn hands it the HUD's driving controls.
        root.GetComponent<MotoController>()!.mobileController = root.AddComponent<MobileController>();
        var ownPaint = root.Find("Tank")?.GetComponent<MeshRenderer>()?.SharedMaterial;
        foreach (var part in new[] { "Tank", "Seat", "Tail", "Engine" })
            if (root.Find(part)?.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mats = r.SharedMaterials;
            if (ownPaint == null || !mats.Contains(ownPaint)) continue;
            r.SharedMaterials = mats.Select(m => m == ownPaint ? material : m).ToArray();
        }
        var look = root.Scene.CreateNode("Look", root);
        look.LocalPosition = e.Look.OriginIn(e.Model);
        var (_, frame) = meshes.AddTo(look, material, ride: true);
        // The wheel sets replace the plain wheels; the mudguard rides on the fork, clear of the spinning rim.
        var geometry = root.GetComponent<MotoController>()!.motoGeometry;
        var frontHub = geometry.fVisualWheel!.GetChild(0);
        var rearHub = geometry.rVisualWheel!;
        foreach (var hub in new[] { frontHub, rearHub })
            if (hub.GetComponent<MeshRenderer>() is { } plain) plain.Enabled = false;
        custom.Fit(root, e.Model.Name, VehicleCustomization.ModeType.Online,
            new BikeCustomParts.Anchors(look, frame, root.Find("FrontSuspension")!, frontHub, rearHub));
        RideReplication.Add(root);
    }
}
