/*
 * The constructor makes the mesh, materials and collider size of every piece once, and AddVariants
 * hangs them all under a spot, so spots filled from one kit share the same meshes and materials.
 * Build takes a shape modelled about its own middle and raises it by a given lift. Which variant
 * shows is left to the caller, who must switch on one child after AddVariants.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Street furniture for the pavements: a litter bin, a fire hydrant, a post box, a pair of bollards, a
/// newspaper kiosk and a planter. A spot carries every variant switched off; it shows one of them.
/// Each piece is solid, facing the road along its node's +z.
/// </summary>
public sealed class FurnitureKit
{
    /// <summary>
    /// Materials is indexed by sub-mesh, so its order must follow the SubMesh numbers set while
    /// building. Size is entered by hand, not measured from the mesh, so a change of shape needs a
    /// matching change here.
    /// </summary>
    private sealed record Piece(string Name, Mesh Mesh, Material[] Materials, Vector3 Size);

    private readonly Piece[] pieces;

    public FurnitureKit()
    {
        var green = new Material("Bin", new Color(0.12f, 0.36f, 0.2f)) { Glossiness = 0.4f };
        var red = new Material("Hydrant", new Color(0.78f, 0.1f, 0.08f)) { Glossiness = 0.5f };
        var yellow = new Material("Post box", new Color(0.96f, 0.76f, 0.1f)) { Glossiness = 0.5f };
        var blue = new Material("Post box mark", new Color(0.1f, 0.22f, 0.55f));
        var grey = new Material("Bollard", new Color(0.42f, 0.43f, 0.45f)) { Glossiness = 0.3f };
        var kiosk = new Material("Kiosk", new Color(0.2f, 0.42f, 0.62f)) { Glossiness = 0.3f };
        var awning = new Material("Kiosk awning", new Color(0.9f, 0.88f, 0.82f));
        var soil = new Material("Planter", new Color(0.55f, 0.5f, 0.44f));
        var leaves = new Material("Shrub", new Color(0.2f, 0.45f, 0.18f));
        pieces =
        [
            new("Lixeira", Build(b => b.Append(Meshes.Cylinder(0.28f, 0.9f, 14)), 0.45f), [green], new(0.56f, 0.9f, 0.56f)),
            new("Hidrante", Build(b =>
            {
                b.Append(Meshes.Cylinder(0.14f, 0.7f, 12));
                // Heights here gain the 0.35 lift later: the cap's centre ends at 0.36 + 0.35 =
                // 0.71 and its top at 0.86.
                b.Transform = Matrix4x4.CreateTranslation(0, 0.36f, 0);
                b.Append(Meshes.Sphere(0.15f, 6, 12));
                // The quarter turn about z lays the upright cylinder along x, where its 0.42
                // length sticks out 0.07 on each side of the barrel.
                b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.05f, 0);
                b.Append(Meshes.Cylinder(0.06f, 0.42f, 8));
            }, 0.35f), [red], new(0.4f, 0.85f, 0.4f)),
            new("Caixa do correio", Build(b =>
            {
                b.Box(new Vector3(0, 0.1f, 0), new Vector3(0.5f, 1.1f, 0.4f));
                b.SubMesh = 1;
                // The box's front face is at z = 0.2, so this 0.01 thick mark spans 0.2 to 0.21
                // and lies on it rather than inside it.
                b.Box(new Vector3(0, 0.35f, 0.205f), new Vector3(0.36f, 0.12f, 0.01f));
            }, 0.55f), [yellow, blue], new(0.5f, 1.2f, 0.4f)),
            new("Balizadores", Build(b =>
            {
                // Both posts are one mesh with one collider 1.4 wide, so the gap between them is
                // solid too.
                foreach (float x in new[] { -0.6f, 0.6f })
                {
                    b.Transform = Matrix4x4.CreateTranslation(x, 0, 0);
                    b.Append(Meshes.Cylinder(0.09f, 0.8f, 10));
                }
            }, 0.4f), [grey], new(1.4f, 0.8f, 0.2f)),
            new("Banca de jornal", Build(b =>
            {
                b.Box(Vector3.Zero, new Vector3(2.2f, 2.2f, 1.3f));
                b.SubMesh = 1;
                // The awning reaches z = 1.05 against the kiosk's front at 0.65, and the collider
                // leaves out that overhang.
                b.Box(new Vector3(0, 1.1f, 0.25f), new Vector3(2.4f, 0.08f, 1.6f));
            }, 1.1f), [kiosk, awning], new(2.2f, 2.3f, 1.3f)),
            new("Floreira", Build(b =>
            {
                b.Box(Vector3.Zero, new Vector3(1.2f, 0.5f, 0.6f));
                b.SubMesh = 1;
                // Scaling comes before the move, so the 0.45 height is not shrunk with the sphere.
                b.Transform = Matrix4x4.CreateScale(1.6f, 0.8f, 0.8f) * Matrix4x4.CreateTranslation(0, 0.45f, 0);
                b.Append(Meshes.Sphere(0.35f, 6, 10));
            }, 0.25f), [soil, leaves], new(1.2f, 1f, 0.6f)),
        ];
    }

    // A piece built about its middle and lifted so it stands on the pavement.
    private static Mesh Build(Action<MeshBuilder> add, float lift)
    {
        var b = new MeshBuilder();
        var inner = new MeshBuilder();
        add(inner);
        b.Transform = Matrix4x4.CreateTranslation(0, lift, 0);
        // A second builder applies the lift on top of the transforms the piece set for itself. The
        // list covers sub-meshes 0 and 1, the two that pieces use.
        b.Append(inner.ToMesh("piece"), [0, 1]);
        return b.ToMesh("Street furniture");
    }

    /// <summary>Adds every variant under <paramref name="spot"/>, each switched off.</summary>
    public void AddVariants(Node spot)
    {
        var scene = spot.Scene;
        foreach (var piece in pieces)
        {
            var node = scene.CreateNode(piece.Name, spot);
            // Pushed back from the kerb by half its depth.
            node.LocalPosition = new Vector3(0, 0, -piece.Size.Z / 2);
            var r = node.AddComponent<MeshRenderer>();
            r.Mesh = piece.Mesh;
            r.SharedMaterials = piece.Materials;
            var box = node.AddComponent<BoxCollider>();
            box.Size = piece.Size;
            // The collider is centred on its middle, so half the height puts its base at the
            // node's origin.
            box.Center = new Vector3(0, piece.Size.Y / 2, 0);
            node.SetActive(false);
        }
    }
}
