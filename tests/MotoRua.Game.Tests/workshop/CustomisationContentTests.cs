/*
 * Checks the customisation content of the real motorbikes in the booted menu game. For each one
 * the garage model and the ride model are spawned, compared list by list and destroyed again.
 * Their preference keys are collected on the way and compared after the loop, because a clash can
 * also arise between two motorbikes.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class CustomisationContentTests
{
    /// <summary>
    /// Builds the keys as item name plus vehicle name, the wheels adding _mesh and _paint. Paints
    /// and parts share one key space, so a paint and a part of the same name on one motorbike would
    /// overwrite each other.
    /// </summary>
    private static IEnumerable<string> Keys(VehicleCustomization c) =>
        c.paints.Select(p => p.paintName + c.vehicleName)
            .Concat(c.parts.Select(p => p.partName + c.vehicleName))
            .Append(c.wheels.wheelName + c.vehicleName + "_mesh").Append(c.wheels.wheelName + c.vehicleName + "_paint");

    [Fact]
    public void Every_motorbike_has_its_paints_parts_and_wheel_sets_on_both_models_under_keys_of_their_own()
    {
        using var game = new GameFixture();
        var keys = new List<string>();
        foreach (var m in MenuGarage.Instance!.motorbikeManager!.motorbikes)
        {
            var garage = game.Scene.Instantiate(m.prefabGarage!, new Vector3(0, 50, 0), Quaternion.Identity).GetComponent<VehicleCustomization>()!;
            var ride = game.Scene.Instantiate(m.prefabPlayer!, new Vector3(10, 50, 0), Quaternion.Identity).GetComponent<VehicleCustomization>()!;
            Assert.Equal((VehicleCustomization.ModeType.lobby, VehicleCustomization.ModeType.Online), (garage.mode, ride.mode));
            Assert.Equal(garage.vehicleName, ride.vehicleName);
            // Remote calls carry the choices by position: both models list the same things in the same order.
            Assert.Equal(garage.paints.Select(p => (p.paintName, p.colorPallete)), ride.paints.Select(p => (p.paintName, p.colorPallete)));
            Assert.Equal(garage.parts.Select(p => (p.partName, p.parts.Length)), ride.parts.Select(p => (p.partName, p.parts.Length)));
            Assert.True(garage.paints.Length >= 3 && garage.paints.All(p => p.colorPallete!.colors.Length >= 8 && p.renderes.Length > 0));
            Assert.True(garage.parts.Length >= 3 && garage.parts.All(p => p.parts.Length >= 2));
            Assert.True(garage.wheels.wheels!.wheels.Length >= 3 && garage.wheels.wheels.colorPallete!.colors.Length >= 8);
            // The body keeps the shared material the tuning screen recolours: no paint makes the body renderer copy it.
            foreach (var model in new[] { garage, ride })
            {
                var body = model.Node.GetComponentsInChildren<MeshRenderer>().Single(r => r.Node.Name == "Body");
                Assert.DoesNotContain(model.paints.SelectMany(p => p.renderes), r => r.mesh == body);
                // MaterialFor gives back the motorbike's own material object only while the
                // renderer has no copy; with a copy, recolouring the shared one would no longer
                // show on the body.
                Assert.Same(m.material, body.MaterialFor(0));
            }
            // Only the garage model's keys go in: the ride model has the same names, and adding
            // them would turn them into duplicates.
            keys.AddRange(Keys(garage));
            game.Scene.Destroy(garage.Node);
            game.Scene.Destroy(ride.Node);
        }
        Assert.Equal(keys.Count, keys.Distinct().Count());
        game.Tick();
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
