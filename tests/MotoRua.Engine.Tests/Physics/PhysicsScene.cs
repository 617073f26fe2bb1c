/*
 * Gives the physics tests a scene without a window and short ways to fill it. The ground and
 * static-box helpers add a collider without a rigid body, while Box and Sphere put the collider on
 * the node before the RigidBody and then set the mass. A test builds its nodes, calls Step to
 * advance time, and reads the results from the bodies, from Physics or from the count of logged
 * errors.
 */
using System.Numerics;

namespace MotoRua.Engine.Tests;

/// <summary>A headless scene with helpers to build bodies and step the physics at 100 Hz.</summary>
internal sealed class PhysicsScene
{
    public readonly Scene Scene = new(Log.CreateCapturing()) { ThrowOnCallbackError = true };

    public PhysicsWorld Physics => Scene.Physics;

    public int Errors => Scene.Log.ErrorCount;

    public void Step(int steps = 1)
    {
        // Ticking by exactly the fixed step makes one tick one physics step, so Step(100) is one
        // second.
        for (int i = 0; i < steps; i++) Scene.Tick(Scene.Time.FixedDeltaTime);
    }

    public float Dt => Scene.Time.FixedDeltaTime;

    /// <summary>A flat triangle-mesh floor at height 0, 2·half wide.</summary>
    public MeshCollider MeshGround(float half = 50f, int cells = 10)
    {
        var node = Scene.CreateNode("ground");
        var verts = new List<Vector3>();
        var idx = new List<int>();
        float step = 2f * half / cells;
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++) verts.Add(new Vector3(-half + x * step, 0f, -half + z * step));
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                // Vertices lie in columns of cells + 1 along z, so a + cells + 1 is the neighbour
                // in x. With 10 cells, x 1 and z 2 give a = 13 and the neighbour 24. Both
                // triangles are wound so that their right-hand normal points up.
                int a = x * (cells + 1) + z;
                idx.AddRange([a, a + 1, a + cells + 1, a + 1, a + cells + 2, a + cells + 1]);
            }
        var mesh = node.AddComponent<MeshCollider>();
        mesh.SetMesh(verts, idx);
        return mesh;
    }

    /// <summary>A static box floor whose top is at height 0.</summary>
    public BoxCollider BoxGround(float half = 50f)
    {
        var node = Scene.CreateNode("ground");
        // The box is 1 thick, so its centre lies half of that below the floor's top.
        node.Position = new Vector3(0f, -0.5f, 0f);
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f * half, 1f, 2f * half);
        return box;
    }

    /// <summary>A static box (a trigger if asked) on its own node.</summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var node = Scene.CreateNode(name);
        node.Position = position;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public RigidBody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "box")
    {
        var node = Scene.CreateNode(name);
        node.Position = position;
        node.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = node.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public RigidBody Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "sphere")
    {
        var node = Scene.CreateNode(name);
        node.Position = position;
        node.AddComponent<SphereCollider>().Radius = radius;
        var rb = node.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }
}
