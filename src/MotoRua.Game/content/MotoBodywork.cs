/*
 * Hangs meshes on nodes that MotoAssembly has already placed, taking positions from the same
 * MotoModel so that they line up with the physics bodies. Dress needs the handles, wheel and swing
 * arm nodes to exist first. It adds most shapes through Part, which makes a child node, while
 * Wheel draws on the node it is given. The fork and spring nodes it returns go to the
 * MotoSuspensionManager.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The drawn parts of a motorbike: bodywork on the chassis, the fork and handlebar, the wheels, the
/// swing arm and its spring. Only meshes; the physics lives in <see cref="MotoAssembly"/>.
/// </summary>
public static class MotoBodywork
{
    /// <summary>
    /// One instance of each of these materials serves all motorbikes; only the paint is made per
    /// call, since its colour comes from the model.
    /// </summary>
    private static readonly Material Tyre = new("Tyre", new Color(0.07f, 0.07f, 0.07f));
    private static readonly Material Rim = new("Rim", new Color(0.78f, 0.78f, 0.8f)) { Glossiness = 0.9f };
    private static readonly Material Metal = new("Metal", new Color(0.3f, 0.31f, 0.33f)) { Glossiness = 0.6f };
    private static readonly Material Seat = new("Seat", new Color(0.1f, 0.1f, 0.11f));
    private static readonly Material SpringSteel = new("Spring", new Color(0.85f, 0.7f, 0.15f)) { Glossiness = 0.7f };

    /// <summary>What the suspension keeps in step: the visual fork and the rear spring.</summary>
    public readonly record struct Moving(Node Fork, Node Spring);

    public static Moving Dress(Node root, MotoModel model, Node handles, Node frontRim, Node rearWheel, Node swingArm)
    {
        var paint = new Material(model.Name + " paint", model.BodyColor) { Glossiness = 0.7f };
        float r = model.WheelRadius;
        var mid = (model.FrontWheel + model.RearWheel) * 0.5f;
        Part(root, "Tank", Meshes.RoundedBox(new Vector3(0.34f, 0.3f, 0.6f), 0.1f), paint, mid + new Vector3(0f, 0.5f, 0.2f));
        Part(root, "Seat", Meshes.RoundedBox(new Vector3(0.3f, 0.1f, 0.6f), 0.04f), Seat, mid + new Vector3(0f, 0.55f, -0.35f));
        Part(root, "Tail", Meshes.RoundedBox(new Vector3(0.26f, 0.16f, 0.45f), 0.06f), paint, mid + new Vector3(0f, 0.5f, -0.75f));
        Part(root, "Engine", Meshes.RoundedBox(new Vector3(0.3f, 0.32f, 0.45f), 0.05f), Metal, mid + new Vector3(0f, 0.15f, 0.1f));

        // The fork legs run down the steering axis from the head to the front axle.
        var fork = root.Scene.CreateNode("ForkMesh", root);
        fork.LocalPosition = model.Handlebar;
        var axis = Vector3.Normalize(model.SteeringAxis);
        // Dividing the vertical drop by the unit axis' Y gives the length along the slanted axis:
        // a 0.6 drop with axis (0, 0.8, -0.6) gives 0.75. The axis must not be horizontal.
        float legLength = (model.Handlebar.Y - model.FrontWheel.Y) / axis.Y;
        var legTilt = MathEx.FromToRotation(Vector3.UnitY, axis);
        foreach (float side in new[] { -1f, 1f })
        {
            // Each leg is placed by its middle, so half a length down the axis puts its top level
            // with the handlebar.
            var leg = Part(fork, "Leg", Meshes.Cylinder(0.035f, legLength), Metal, side * new Vector3(0.1f, 0f, 0f) - axis * (legLength * 0.5f));
            leg.LocalRotation = legTilt;
        }
        var bar = Part(handles, "Bar", Meshes.Cylinder(0.018f, 0.72f), Metal, new Vector3(0f, 0.08f, -0.05f));
        bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // MotoFittings finds this part and "Tail" by name to place the lamps; after a rename it
        // would use its fixed fallback positions.
        Part(handles, "Headlight", Meshes.RoundedBox(new Vector3(0.2f, 0.18f, 0.12f), 0.05f), paint, new Vector3(0f, -0.1f, 0.12f));

        Wheel(frontRim, r);
        Wheel(rearWheel, r);

        var toAxle = model.RearWheel - model.SwingArmPivot;
        // The swing arm node sits at the pivot, so half of toAxle centres the beam between pivot
        // and axle.
        var beam = Part(swingArm, "Beam", Meshes.Box(new Vector3(0.06f, 0.06f, toAxle.Length())), Metal, toAxle * 0.5f);
        beam.LocalRotation = MathEx.FromToRotation(Vector3.UnitZ, toAxle);
        // Parented to the root, not the arm, so its position starts from the pivot and it does not
        // inherit the arm's swing.
        var spring = Part(root, "RearSpring", Meshes.Cylinder(0.045f, 0.32f), SpringSteel,
            model.SwingArmPivot + toAxle * 0.45f + new Vector3(0f, 0.22f, 0f));
        return new Moving(fork, spring);
    }

    private static void Wheel(Node node, float radius)
    {
        var r = node.AddRenderer(Meshes.Wheel(radius, 0.11f, 6), new[] { Tyre, Rim, Rim });
    }

    private static Node Part(Node parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var node = parent.Scene.CreateNode(name, parent);
        node.LocalPosition = at;
        node.AddRenderer(mesh, material);
        return node;
    }
}
