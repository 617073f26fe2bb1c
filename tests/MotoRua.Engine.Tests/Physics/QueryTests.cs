/*
 * Checks rays and sphere casts against one small row of targets along the x axis, built by World
 * and stepped once before it is queried. The tests compare the node hit, the distance, the contact
 * point and the normal, and vary length, layer mask, trigger rule and ignored body. Others move or
 * relayer a collider after the world is built, or pass arguments that a query must refuse.
 * Expected distances follow from the unit boxes and the 0.5 sphere: their near faces are at x 4.5,
 * 9.5 and 14.5.
 */
using System.Numerics;

namespace MotoRua.Engine.Tests;

public sealed class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: queries select it with 1 &lt;&lt; Water, which is 16.
    /// </summary>
    private const int Water = 4;

    /// <summary>
    /// Ground at y 0, a box on layer "Water" at x 5, a trigger at x 10, a sphere body at x 15. The trigger stands alone,
    /// or is <paramref name="carried"/> by a kinematic body beside it, turned, as a car carries its stopping zone.
    /// </summary>
    private static (PhysicsScene w, RigidBody sphere) World(bool carried = false)
    {
        var w = new PhysicsScene();
        // Without gravity the sphere body stays at height 1, on the line of the rays.
        w.Physics.Gravity = Vector3.Zero;
        w.BoxGround();
        var water = w.Scene.CreateNode("water");
        water.Position = new Vector3(5f, 1f, 0f);
        water.Layer = Water;
        water.AddComponent<BoxCollider>();
        var zone = w.Scene.CreateNode("zone");
        if (carried)
        {
            var car = w.Scene.CreateNode("car");
            car.Position = new Vector3(10f, 1f, -3f);
            car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            car.AddComponent<RigidBody>().IsKinematic = true;
            zone.SetParent(car);
        }
        // Set after the parenting and in world space, so the zone is centred on the same point
        // whether or not the turned car carries it, and one set of expected numbers serves both
        // cases.
        zone.Position = new Vector3(10f, 1f, 0f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var sphere = w.Sphere(new Vector3(15f, 1f, 0f), 0.5f);
        w.Step();
        return (w, sphere);
    }

    /// <summary>
    /// Mask 1 holds layer 0 alone, so those rays pass through the water box on layer 4 and reach
    /// the zone at 9.5. A length of 4.4 stops just short of the water's face at 4.5.
    /// </summary>
    [Theory]
    // origin x, direction x, length, mask, triggers, ignore the sphere's object -> hit node ("" none), distance
    [InlineData(0f, 1f, float.PositiveInfinity, LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "water", 4.5f)]
    [InlineData(0f, 1f, 4.4f, LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "", 0f)]
    [InlineData(0f, 1f, 100f, 1, QueryTriggerInteraction.Collide, false, "zone", 9.5f)]
    [InlineData(0f, 1f, 100f, 1, QueryTriggerInteraction.Ignore, false, "sphere", 14.5f)]
    [InlineData(0f, 1f, 100f, 1, QueryTriggerInteraction.Ignore, true, "", 0f)]
    [InlineData(0f, -1f, 100f, LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "", 0f)]
    [InlineData(15f, -1f, 100f, 1, QueryTriggerInteraction.Collide, false, "zone", 4.5f)] // starts inside the sphere: passes out of it
    public void Ray_hits_by_length_mask_trigger_rule_and_own_object(float x, float dx, float length, int mask,
        QueryTriggerInteraction triggers, bool ignoreSphere, string expected, float distance)
    {
        // Both arrangements must answer alike: a trigger belonging to a kinematic body is found
        // just as a free-standing one is.
        foreach (bool carried in (bool[])[false, true])
        {
            var (w, sphere) = World(carried);
            bool hit = w.Physics.Raycast(new Vector3(x, 1f, 0f), new Vector3(dx, 0f, 0f), out var h, length, mask, triggers,
                ignoreSphere ? sphere : null);
            Assert.Equal(expected != "", hit);
            if (!hit) continue;
            Assert.Equal(expected, h.Node.Name);
            Assert.Equal(distance, h.Distance, 3);
            // The point lies on the ray at the reported distance: from x 15 going left, 15 - 4.5 =
            // 10.5, the zone's far face. The normal faces back along the ray, hence -dx.
            Assert.Equal(new Vector3(x + dx * distance, 1f, 0f).X, h.Point.X, 3);
            Assert.Equal(-dx, h.Normal.X, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_is_found_by_sphere_casts_and_by_rays_on_its_layer_as_it_changes(bool carried)
    {
        var (w, _) = World(carried);
        var zone = w.Scene.FindAll<BoxCollider>().Single(c => c.IsTrigger).Node;
        // The cast sphere touches the face at 9.5 when its centre is at 9.5 - 0.3 = 9.2, which is
        // 1.2 from the start at 8. The distance is the centre's travel, while the point lies on
        // the surface.
        Assert.True(w.Physics.SphereCast(new Vector3(8f, 1f, 0f), 0.3f, Vector3.UnitX, out var h, 10f));
        Assert.Equal("zone", h.Node.Name);
        Assert.Equal(1.2f, h.Distance, 2);
        Assert.Equal(9.5f, h.Point.X, 2);
        Assert.Equal(-1f, h.Normal.X, 2);

        // Moved out of the default rays' layers and back, between two steps.
        zone.Layer = LayerNames.IgnoreRaycast;
        // No step is run after the layer changes, so the query itself must see the new layer. The
        // default mask now passes through the zone to the sphere, 6.5 away.
        Assert.True(w.Physics.Raycast(new Vector3(8f, 1f, 0f), Vector3.UnitX, out h, 10f));
        Assert.Equal("sphere", h.Node.Name);
        Assert.True(w.Physics.Raycast(new Vector3(8f, 1f, 0f), Vector3.UnitX, out h, 10f, 1 << LayerNames.IgnoreRaycast));
        Assert.Equal("zone", h.Node.Name);
        zone.Layer = 0;
        Assert.True(w.Physics.Raycast(new Vector3(8f, 1f, 0f), Vector3.UnitX, out h));
        Assert.Equal(1.5f, h.Distance, 3);
    }

    [Fact]
    public void A_downward_ray_finds_the_ground_and_its_normal()
    {
        var (w, _) = World();
        // The direction has length 5, yet the distance expected is 2, the true height above the
        // ground: queries must measure in world units, not in multiples of the direction.
        Assert.True(w.Physics.Raycast(new Vector3(-3f, 2f, 1f), new Vector3(0f, -5f, 0f), out var h));
        Assert.Equal("ground", h.Node.Name);
        Assert.Equal(2f, h.Distance, 3);
        Assert.Equal(1f, h.Normal.Y, 3);
        Assert.Null(h.RigidBody);
    }

    [Fact]
    public void A_static_collider_moved_by_its_node_or_its_parent_is_found_at_its_new_place()
    {
        var (w, _) = World();
        var water = w.Scene.Roots.First(n => n.Name == "water");
        water.Position = new Vector3(5f, 1f, 7f);
        w.Step();
        // The box now spans z 6.5 to 7.5, so the old line at z 0 must be empty and the line at z 7
        // must hit.
        Assert.False(w.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 7f, 1 << Water));
        Assert.True(w.Physics.Raycast(new Vector3(0f, 1f, 7f), Vector3.UnitX, 7f, 1 << Water));
        var holder = w.Scene.CreateNode("holder");
        water.SetParent(holder);
        // The water node itself is not written here. Its parent's move takes it from z 7 back to
        // 0, and the collider has to follow that inherited change.
        holder.Position = new Vector3(0f, 0f, -7f);
        w.Step();
        Assert.True(w.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out var h, 7f, 1 << Water));
        Assert.Equal(4.5f, h.Distance, 3);
    }

    [Fact]
    public void A_ray_from_inside_a_wheel_does_not_hit_that_wheel()
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var wheel = w.Sphere(new Vector3(0f, 0.32f, 0f), 0.32f);
        w.Step();
        // The ray starts at the wheel's centre and must leave the sphere unreported, reaching the
        // ground one radius (0.32) below. The range leaves room for the wheel settling under
        // gravity.
        Assert.True(w.Physics.Raycast(wheel.Node.Position, -Vector3.UnitY, out var h));
        Assert.Equal("ground", h.Node.Name);
        Assert.InRange(h.Distance, 0.3f, 0.34f);
    }

    [Fact]
    public void Sphere_cast_reports_the_contact_point_and_the_centre_travel()
    {
        var (w, sphere) = World();
        // The centre starts at height 5 and stops one radius above the ground, at 0.5, so it
        // travels 4.5 while the contact point is at height 0.
        Assert.True(w.Physics.SphereCast(new Vector3(-3f, 5f, 0f), 0.5f, -Vector3.UnitY, out var h, 10f));
        Assert.Equal("ground", h.Node.Name);
        Assert.Equal(4.5f, h.Distance, 2);
        Assert.Equal(0f, h.Point.Y, 2);
        Assert.Equal(-3f, h.Point.X, 2);
        Assert.Equal(1f, h.Normal.Y, 2);
        // The centres meet at 0.5 + 0.3 = 0.8 apart, so the cast stops at x 14.2 after 2.2, and
        // the contact is on the body's near side at 14.5.
        Assert.True(w.Physics.SphereCast(new Vector3(12f, 1f, 0f), 0.3f, Vector3.UnitX, out h, 10f, 1, QueryTriggerInteraction.Ignore));
        Assert.Same(sphere, h.RigidBody);
        Assert.Equal(2.2f, h.Distance, 2);
        Assert.Equal(14.5f, h.Point.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(float.NaN, 1f, 0f, 10f)]
    [InlineData(1f, float.PositiveInfinity, 0f, 10f)]
    [InlineData(1f, 0f, 0f, float.NaN)]
    public void Bad_query_arguments_are_logged_and_hit_nothing(float dx, float dy, float dz, float length)
    {
        var (w, _) = World();
        Assert.False(w.Physics.Raycast(new Vector3(0f, 1f, 0f), new Vector3(dx, dy, dz), length));
        Assert.False(w.Physics.SphereCast(new Vector3(0f, 1f, 0f), 0.2f, new Vector3(dx, dy, dz), out _, length));
        // One error from the ray and one from the sphere cast: each refusal is logged once.
        Assert.Equal(2, w.Errors);
    }

    [Fact]
    public void A_negative_length_hits_nothing_quietly()
    {
        var (w, _) = World();
        // Unlike a NaN length, a negative one is a valid request that reaches nothing, so it must
        // not count as an error.
        Assert.False(w.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, -1f));
        Assert.Equal(0, w.Errors);
    }
}
