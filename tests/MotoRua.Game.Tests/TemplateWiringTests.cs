/*
 * Boots the whole game once and checks that its templates come out wired. Each template is
 * instantiated, the public fields of its menu, garage and player components are read by
 * reflection, and the copy is destroyed before the next one. Both prefabs of each catalogue
 * motorbike are then checked for the shared body material and the components a ride needs. The
 * error count is read last, so it covers what those copies logged as well.
 */
using System.Numerics;
using System.Reflection;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class TemplateWiringTests
{
    // Filled while the game runs, not by the template.
    private static readonly HashSet<string> SetLater = ["MotoInstantiate.moto"];

    // The components whose references the menu, garage and player templates author; the motorbike's own
    // components are checked by the motorbike's tests.
    private static readonly HashSet<Type> Authored =
        [typeof(MenuManager), typeof(MenuGarage), typeof(Settings), typeof(CentralLogic), typeof(MotoInstantiate), typeof(SpawnPoints)];

    [Fact]
    public void Every_template_builds_with_its_references_wired()
    {
        using var game = new GameFixture();
        game.Tick();
        var scene = game.Scene;
        var catalogue = MenuGarage.Instance!.motorbikeManager!;
        // Copied to a list first, so the loop does not walk the live collection while it
        // instantiates from it.
        var templates = scene.Templates.All.ToList();
        Assert.Contains(templates, t => t.Name == PlayerTemplate.TemplateName);
        Assert.Contains(templates, t => t.Name == MenuBuilder.TemplateName);
        foreach (var template in templates)
        {
            var root = scene.Instantiate(template, new Vector3(0, 50, 0), Quaternion.Identity);
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                // Other component types get an empty field list: they skip the wiring check but
                // still reach the mesh check below.
                var fields = Authored.Contains(component.GetType()) ? component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance) : [];
                foreach (var field in fields)
                {
                    bool reference = typeof(Node).IsAssignableFrom(field.FieldType) || typeof(Component).IsAssignableFrom(field.FieldType)
                        || field.FieldType == typeof(Template);
                    // The key is type name, dot, field name, so "MotoInstantiate.moto" is let
                    // through while a field called moto on another type would still be checked.
                    if (reference && !SetLater.Contains($"{component.GetType().Name}.{field.Name}"))
                        Assert.True(field.GetValue(component) != null, $"{template.Name}: {component.GetType().Name}.{field.Name} is not set");
                }
                if (component is MeshRenderer r) Assert.True(r.Mesh != null && r.Mesh.VertexCount > 0, $"{template.Name}: {r.Node.Name} has no mesh");
            }
            scene.Destroy(root);
        }

        // Garage model and ride object of each motorbike paint their body with the record's one material.
        foreach (var m in catalogue.motorbikes)
        {
            foreach (var t in new[] { m.prefabGarage!, m.prefabPlayer! })
            {
                var root = scene.Instantiate(t, new Vector3(0, 50, 0), Quaternion.Identity);
                // Single throws unless exactly one renderer sits on a node named "Body", so a
                // missing or doubled body fails here.
                var body = root.GetComponentsInChildren<MeshRenderer>().Single(r => r.Node.Name == "Body");
                Assert.Same(m.material, body.SharedMaterial);
                scene.Destroy(root);
            }
            var ride = scene.Instantiate(m.prefabPlayer!, new Vector3(0, 50, 0), Quaternion.Identity);
            Assert.NotNull(ride.GetComponent<RigidBody>());
            Assert.NotNull(ride.GetComponent<MotoController>());
            Assert.NotNull(ride.GetComponent<MotoReferences>()!.player!.GetComponent<MotoAnimation>());
            scene.Destroy(ride);
        }
        // One more frame lets the pending destroys and callbacks run before the errors are
        // counted.
        game.Tick();
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
