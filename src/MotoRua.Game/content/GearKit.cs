/*
 * Build picks a branch by the item's kind, creates a node on the head gear or on a bone, and
 * dresses it with simple meshes at fixed offsets. Kinds worn on both sides go through Pair and
 * return from inside the switch; the others leave their node in a shared local that is hidden at
 * the end. The pieces hang on the skeleton and so follow it without further code. Each call makes
 * new nodes and a new paint material, so a caller should keep the result rather than build again
 * to show an item.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The accessories' shapes, fitted to one character's skeleton: head and face wear under the head gear
/// (which first person hides), gloves and boots as a left and a right object. Every object is built
/// hidden; the accessory pages and loaders show them.
/// </summary>
public static class GearKit
{
    /// <summary>
    /// Shared by every item built, and also used for the backpack's straps, so changing it alters
    /// all of them. The item's own colour does not reach it.
    /// </summary>
    private static readonly Material Lens = new("GearLens", new Color(0.05f, 0.06f, 0.08f)) { Glossiness = 0.95f };

    /// <summary>Builds <paramref name="item"/> on <paramref name="skin"/>: its object and, for pairs, the second one.</summary>
    public static (Node First, Node? Second) Build(RiderModel.Skin skin, RiderCharacters.Item item)
    {
        var paint = new Material("Gear " + item.Name, item.Colour) { Glossiness = 0.5f };
        var b = skin.Bones;
        // Only the chest items use girth, and it widens them in x and z while their height stays
        // fixed.
        float g = skin.Look.Girth;
        Node Piece(Node parent, string name) => parent.Scene.CreateNode(name, parent);
        // Offsets are measured from the node's parent, the bone or head gear, because Piece sets
        // no position of its own.
        void Add(Node node, Mesh mesh, Material m, Vector3 at, Quaternion? turn = null) =>
            RiderModel.Dress(node, "Mesh", mesh, m, at, turn);
        (Node, Node?) Pair(Func<bool, Node> one)
        {
            // The left one is built first, so First in the result is the left object and Second
            // the right.
            var first = one(true);
            var second = one(false);
            first.SetActive(false);
            second.SetActive(false);
            return (first, second);
        }

        Node single;
        switch (item.Kind)
        {
            case Gear.FullHelmet:
                single = Piece(skin.HeadGear, item.Name);
                Add(single, Meshes.Sphere(0.15f), paint, new Vector3(0f, 0.11f, -0.005f));
                // The pane's front is at 0.115 + 0.03 = 0.145, level with the foremost point of
                // the shell (-0.005 + 0.15). The shell curves away to the sides, so the pane
                // stands out there and stays visible.
                Add(single, Meshes.RoundedBox(new Vector3(0.21f, 0.085f, 0.06f), 0.028f), Lens, new Vector3(0f, 0.12f, 0.115f));
                Add(single, Meshes.RoundedBox(new Vector3(0.2f, 0.08f, 0.1f), 0.04f), paint, new Vector3(0f, 0.035f, 0.075f));
                break;
            case Gear.OpenHelmet:
                single = Piece(skin.HeadGear, item.Name);
                // Set higher and further back than the full helmet's shell, which brings its front
                // to z = 0.115 instead of 0.145, and there is no chin piece.
                Add(single, Meshes.Sphere(0.145f), paint, new Vector3(0f, 0.14f, -0.03f));
                Add(single, Meshes.Box(new Vector3(0.2f, 0.02f, 0.08f)), paint, new Vector3(0f, 0.2f, 0.12f), MathEx.FromEuler(-15f, 0f, 0f));
                break;
            case Gear.Cap:
                single = Piece(skin.HeadGear, item.Name);
                Add(single, Meshes.Sphere(0.11f), paint, new Vector3(0f, 0.15f, -0.01f));
                Add(single, Meshes.Box(new Vector3(0.16f, 0.015f, 0.12f)), paint, new Vector3(0f, 0.17f, 0.12f), MathEx.FromEuler(8f, 0f, 0f));
                break;
            case Gear.Beanie:
                single = Piece(skin.HeadGear, item.Name);
                Add(single, Meshes.Sphere(0.112f), paint, new Vector3(0f, 0.16f, -0.01f));
                Add(single, Meshes.Sphere(0.035f), paint, new Vector3(0f, 0.28f, -0.01f));
                break;
            case Gear.Sunglasses:
                single = Piece(skin.HeadGear, item.Name);
                foreach (float x in new[] { -0.04f, 0.04f }) Add(single, Meshes.RoundedBox(new Vector3(0.065f, 0.04f, 0.015f), 0.012f), Lens, new Vector3(x, 0.12f, 0.1f));
                Add(single, Meshes.Box(new Vector3(0.2f, 0.012f, 0.012f)), paint, new Vector3(0f, 0.135f, 0.1f));
                break;
            case Gear.Goggles:
                single = Piece(skin.HeadGear, item.Name);
                Add(single, Meshes.RoundedBox(new Vector3(0.17f, 0.06f, 0.03f), 0.02f), Lens, new Vector3(0f, 0.125f, 0.105f));
                // The upright cylinder acts as the strap round the head. Its radius of 0.108 stays
                // behind the lens front at 0.12, so the lens is not covered.
                Add(single, Meshes.Cylinder(0.108f, 0.03f, 20), paint, new Vector3(0f, 0.125f, 0f));
                break;
            case Gear.Visor:
                single = Piece(skin.HeadGear, item.Name);
                // This pane takes the item's paint instead of the shared lens material, so its
                // colour follows the item.
                Add(single, Meshes.RoundedBox(new Vector3(0.22f, 0.07f, 0.02f), 0.02f), paint, new Vector3(0f, 0.125f, 0.115f), MathEx.FromEuler(-10f, 0f, 0f));
                break;
            case Gear.Gloves:
                return Pair(left =>
                {
                    var hand = Piece(b[left ? HumanBone.LeftHand : HumanBone.RightHand], item.Name);
                    // The arms run along x, the left towards -x and the right towards +x, so the
                    // sign mirrors every offset along the limb.
                    float s = left ? -1f : 1f;
                    Add(hand, Meshes.RoundedBox(new Vector3(0.155f, 0.055f, 0.095f), 0.022f), paint, new Vector3(s * 0.07f, 0f, 0f));
                    // The cuff's cylinder stands on y; the 90 degree turn about z lays it along
                    // the arm.
                    Add(hand, Meshes.Cylinder(0.058f, 0.06f), paint, new Vector3(s * 0.005f, 0f, 0f), MathEx.FromEuler(0f, 0f, 90f));
                    return hand;
                });
            case Gear.ElbowGuards:
            case Gear.Bracers:
                return Pair(left =>
                {
                    var arm = Piece(b[left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm], item.Name);
                    float s = left ? -1f : 1f;
                    // The guard sits almost at the lower arm's origin, shifted back in z. The
                    // bracer goes 80% of the way along the lower arm, scaled by the character's
                    // height so that it stays near the wrist on tall and short riders.
                    if (item.Kind == Gear.ElbowGuards) Add(arm, Meshes.RoundedBox(new Vector3(0.09f, 0.12f, 0.12f), 0.04f), paint, new Vector3(s * 0.01f, 0f, -0.02f));
                    else Add(arm, Meshes.Cylinder(0.06f, 0.08f), paint, new Vector3(s * RiderModel.LowerArm * skin.Look.Height * 0.8f, 0f, 0f), MathEx.FromEuler(0f, 0f, 90f));
                    return arm;
                });
            case Gear.Vest:
            case Gear.LeatherVest:
                single = Piece(b[HumanBone.Chest], item.Name);
                Add(single, Meshes.RoundedBox(new Vector3(0.42f * g, 0.27f, 0.25f * g), 0.08f), paint, new Vector3(0f, 0.1f, 0f));
                // The band is slightly larger than the vest, 0.43 against 0.42 wide and 0.255
                // against 0.25 deep at girth 1, so it shows on the surface instead of being
                // buried. The leather vest goes without it.
                if (item.Kind == Gear.Vest)
                    Add(single, Meshes.Box(new Vector3(0.43f * g, 0.035f, 0.255f * g)), new Material("Reflective", new Color(0.85f, 0.85f, 0.85f)) { Glossiness = 0.9f }, new Vector3(0f, 0.05f, 0f));
                break;
            case Gear.Backpack:
                single = Piece(b[HumanBone.Chest], item.Name);
                // The offset grows with girth but the depth does not. At girth 1 the pack spans z
                // from -0.27 to -0.11, and the straps reach back to -0.125, so the two overlap.
                Add(single, Meshes.RoundedBox(new Vector3(0.3f * g, 0.34f, 0.16f), 0.05f), paint, new Vector3(0f, 0.1f, -0.19f * g));
                foreach (float x in new[] { -0.1f, 0.1f }) Add(single, Meshes.Box(new Vector3(0.035f, 0.26f, 0.25f * g)), Lens, new Vector3(x * g, 0.12f, 0f));
                break;
            case Gear.Boots:
            case Gear.Trainers:
                return Pair(left =>
                {
                    var foot = Piece(b[left ? HumanBone.LeftFoot : HumanBone.RightFoot], item.Name);
                    if (item.Kind == Gear.Boots)
                    {
                        Add(foot, Meshes.RoundedBox(new Vector3(0.115f, 0.095f, 0.27f), 0.035f), paint, new Vector3(0f, -0.04f, 0.05f));
                        // The shaft spans y from -0.03 to 0.17 and the shoe's top is at 0.0075, so
                        // they overlap and no gap shows at the ankle.
                        Add(foot, Meshes.Cylinder(0.07f, 0.2f), paint, new Vector3(0f, 0.07f, 0f));
                    }
                    else
                    {
                        Add(foot, Meshes.RoundedBox(new Vector3(0.112f, 0.07f, 0.26f), 0.03f), paint, new Vector3(0f, -0.045f, 0.05f));
                        // The sole is 0.116 wide under an upper of 0.112, which leaves a thin edge
                        // visible. It uses the motorbikes' shared chrome, so a change to that
                        // material shows here too.
                        Add(foot, Meshes.Box(new Vector3(0.116f, 0.02f, 0.265f)), BikeMeshes.Chrome, new Vector3(0f, -0.08f, 0.05f));
                    }
                    return foot;
                });
            case Gear.Bandana:
                single = Piece(skin.HeadGear, item.Name);
                Add(single, Meshes.RoundedBox(new Vector3(0.2f, 0.09f, 0.12f), 0.03f), paint, new Vector3(0f, 0.05f, 0.05f));
                break;
            case Gear.MouthGuard:
                single = Piece(skin.HeadGear, item.Name);
                Add(single, Meshes.RoundedBox(new Vector3(0.13f, 0.06f, 0.05f), 0.02f), paint, new Vector3(0f, 0.055f, 0.1f));
                break;
            default:
                // Scarf is the one kind without a case of its own, and a kind added to Gear later
                // would also be built as a scarf until it gets one. It hangs on the neck bone, so
                // hiding the head gear does not hide it.
                single = Piece(b[HumanBone.Neck], item.Name);
                Add(single, Meshes.Torus(0.065f, 0.03f, 16, 8), paint, new Vector3(0f, 0.02f, 0f));
                Add(single, Meshes.Box(new Vector3(0.06f, 0.16f, 0.03f)), paint, new Vector3(0.04f, -0.08f, 0.09f));
                break;
        }
        // Pairs have already returned, hidden by Pair, so this covers the single objects. A new
        // case must either assign single or return.
        single.SetActive(false);
        return (single, null);
    }
}
