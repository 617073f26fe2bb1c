/*
 * Tests BoxFrame, a quick check whether a scenery box surely meets a box on a body, against
 * Jitter's general overlap test. The quick check may only err one way: true must mean a real
 * overlap, whereas false leaves the question open. The first test compares both over thousands of
 * random poses and also counts how often the quick one answers; the second covers the cases it
 * must decline.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoRua.Engine.Tests;

public class BoxFrameTests
{
    private static JQuaternion Turn(Random random)
    {
        // Four components from -0.5 to 0.5, scaled to unit length so that they form a rotation.
        var q = new JQuaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
        return JQuaternion.Normalize(q);
    }

    /// <summary>
    /// Each component lies between -reach and reach, so the vector fills a cube and not a sphere.
    /// </summary>
    private static JVector Vector(Random random, float reach) =>
        new((random.NextSingle() * 2f - 1f) * reach, (random.NextSingle() * 2f - 1f) * reach, (random.NextSingle() * 2f - 1f) * reach);

    /// <summary>
    /// Full edge lengths from 0.3 to 4.3, never zero, so no box is flat.
    /// </summary>
    private static JVector Size(Random random) => new(0.3f + random.NextSingle() * 4f, 0.3f + random.NextSingle() * 4f, 0.3f + random.NextSingle() * 4f);

    // Scenery boxes against bodies' boxes placed off their body's centre and turned in it, posed at random around
    // them: wherever the quick test answers, the general one agrees, and it answers for most of the overlaps.
    [Fact]
    public void A_body_box_that_the_scenery_box_surely_meets_overlaps_it_by_the_general_test()
    {
        var world = new World();
        // A fixed seed repeats the same poses on each run, so the case number in a failure message
        // can be found again.
        var random = new Random(12);
        int sure = 0, overlaps = 0;
        for (int i = 0; i < 4000; i++)
        {
            var size = Size(random);
            // About a third of the scenery stays square to the axes, the rest is turned.
            var sceneryOrientation = random.Next(3) == 0 ? JQuaternion.Identity : Turn(random);
            var sceneryPosition = Vector(random, 1f);
            var scenery = new BoxFrame(sceneryOrientation, sceneryPosition, size);
            var sceneryShape = new BoxShape(size);

            var body = world.CreateRigidBody();
            // The box sits up to 1 off the body's centre on each axis and is turned in it, so both
            // the body's pose and the shape's own offset must enter the quick check.
            var placed = new TransformedShape(new BoxShape(Size(random)), Vector(random, 1f), JMatrix.CreateFromQuaternion(Turn(random)));
            body.AddShape(placed);
            body.Position = Vector(random, 3f);
            body.Orientation = Turn(random);

            bool overlap = NarrowPhase.Overlap(sceneryShape, placed, sceneryOrientation, body.Orientation, sceneryPosition, body.Position);
            bool surely = scenery.SurelyMeets(placed, body);
            // Only this direction is an error. Overlap without "surely" is allowed and is merely
            // counted.
            Assert.False(surely && !overlap, $"case {i}: surely meets, yet apart");
            if (overlap) overlaps++;
            if (surely) sure++;
            // Taken out again, so the world does not fill up with 4000 bodies.
            world.Remove(body);
        }
        // With few overlaps the comparison would prove little, so a quarter of the cases must
        // overlap.
        Assert.InRange(overlaps, 1000, 4000);
        // Guards against a check that is correct only because it hardly ever says yes.
        Assert.True(sure > overlaps / 2, $"{sure} sure of {overlaps} overlaps");
    }

    [Fact]
    public void Only_a_box_of_scenery_meets_only_a_body_box()
    {
        var world = new World();
        var body = world.CreateRigidBody();
        var sphere = new TransformedShape(new SphereShape(1f), JVector.Zero);
        body.AddShape(sphere);
        // The sphere sits right in the middle of the box, yet the answer is false, because only
        // box shapes are answered for.
        Assert.False(new BoxFrame(JQuaternion.Identity, JVector.Zero, new JVector(4f)).SurelyMeets(sphere, body));
        var box = new TransformedShape(new BoxShape(1f), JVector.Zero);
        body.AddShape(box);
        Assert.True(new BoxFrame(JQuaternion.Identity, JVector.Zero, new JVector(4f)).SurelyMeets(box, body));
        // The same body box as in the line above: a default frame meets nothing, so an unset one
        // cannot claim an overlap.
        Assert.False(default(BoxFrame).SurelyMeets(box, body));
    }
}
