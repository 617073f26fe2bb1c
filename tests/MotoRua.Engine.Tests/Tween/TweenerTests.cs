/*
 * Tests the scene's tweens, which move and turn nodes over a duration as the scene ticks. Tests
 * start tweens through MoveTo and RotateTo, advance by whole frames of an eighth of the duration,
 * and compare the node with the eased value expected there. Others check that cancelling, clearing
 * or destroying a node ends its tweens and leaves it where it was.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class TweenerTests
{
    // Frames of an eighth of the duration, exact in binary so the ends land on whole frames.
    const float Duration = 1f;
    const float Frame = Duration / 8f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test and each data row, so no tween
    /// carries over from one to another.
    /// </summary>
    readonly Scene scene = new(Log.CreateCapturing()) { ThrowOnCallbackError = true };

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            scene.Tick(Frame);
    }

    // A node sliding from the origin to x = 8 over the duration.
    Node Sliding(string name)
    {
        Node node = scene.CreateNode(name);
        scene.Tweens.MoveTo(node, new Vector3(8f, 0f, 0f), Duration);
        return node;
    }

    /// <summary>
    /// Compares turns and not angles, since -30 and 330 degrees are the same. A quaternion and its
    /// negative also mean one rotation, hence the absolute value; the limit allows about half a
    /// degree.
    /// </summary>
    static void AssertSameRotation(Vector3 expectedEuler, Quaternion actual)
    {
        float dot = MathF.Abs(Quaternion.Dot(MathEx.FromEuler(expectedEuler), actual));
        Assert.True(dot > 0.99999f, $"expected {expectedEuler}, got {MathEx.ToEuler(actual)}");
    }

    /// <summary>
    /// With t as frames / 8, the first half follows 2t² and the second 1 - 2(1 - t)²: frame 2 gives
    /// 2 × 0.0625 = 0.125 and frame 6 gives 1 - 0.125 = 0.875. Frame 12 checks that the node stays
    /// at the target.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0.125f)]
    [InlineData(4, 0.5f)]
    [InlineData(6, 0.875f)]
    [InlineData(8, 1f)]
    [InlineData(12, 1f)]
    public void MovesAlongAnEaseInOutQuadratic(int frames, float fraction)
    {
        Vector3 from = new(1f, 2f, 3f), to = new(9f, -2f, 5f);
        Node parent = scene.CreateNode("menu");
        // The moved and turned parent makes local and world positions differ, so the test passes
        // only if MoveTo takes its target in world space.
        parent.Position = new Vector3(0f, 10f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        Node element = scene.CreateNode("element", parent);
        element.Position = from;

        scene.Tweens.MoveTo(element, to, Duration);
        Frames(frames);

        Vector3 expected = from + (to - from) * fraction;
        Assert.True(Vector3.Distance(expected, element.Position) < 1e-4f, $"expected {expected}, got {element.Position}");
        Assert.Equal(frames >= 8 ? 0 : 1, scene.Tweens.Count);
    }

    [Fact]
    public void TurnsEachAxisTheShortWay()
    {
        Node element = scene.CreateNode("element");
        element.EulerAngles = new Vector3(0f, 350f, 0f);

        scene.Tweens.RotateTo(element, Vector3.Zero, Duration);
        Frames(4);
        // Half way from 350 to 0 through 355, not through 175.
        AssertSameRotation(new Vector3(0f, 355f, 0f), element.Rotation);
        Frames(4);
        AssertSameRotation(Vector3.Zero, element.Rotation);

        // Several axes at once, each wrapping on its own: pitch 30 -> -30, yaw 170 -> 190, roll 350 -> 10.
        element.EulerAngles = new Vector3(30f, 170f, 350f);
        // Half way, pitch is 0, yaw 180 and roll 360, which is 0 again.
        scene.Tweens.RotateTo(element, new Vector3(-30f, 190f, 10f), Duration);
        Frames(4);
        AssertSameRotation(new Vector3(0f, 180f, 0f), element.Rotation);
        Frames(4);
        AssertSameRotation(new Vector3(330f, 190f, 10f), element.Rotation);
    }

    [Fact]
    public void CancelStopsOneNodeWhereItIsAndANewTweenStartsFromThere()
    {
        Node a = Sliding("a"), b = Sliding("b");
        // Gives a two tweens and leaves b with one, so a count of 1 after the cancel shows that
        // both of a's are gone.
        scene.Tweens.RotateTo(a, new Vector3(0f, 90f, 0f), Duration);
        Frames(4);

        scene.Tweens.Cancel(a);
        Assert.Equal(1, scene.Tweens.Count);
        Vector3 stoppedAt = a.Position;
        Quaternion stoppedTurn = a.Rotation;
        Frames(2);
        Assert.Equal(stoppedAt, a.Position);
        Assert.Equal(stoppedTurn, a.Rotation);
        // After six frames b is at 0.875 × 8 = 7, so cancelling a did not hold it up.
        Assert.True(b.Position.X > 4f);

        // Back to the start from wherever the slide stopped (x = 4).
        scene.Tweens.MoveTo(a, Vector3.Zero, Duration);
        Frames(4);
        Assert.Equal(2f, a.Position.X, 4);
    }

    [Fact]
    public void ClearStopsEveryTween()
    {
        Node a = Sliding("a"), b = Sliding("b");
        Frames(2);

        scene.Tweens.Clear();
        Frames(2);

        Assert.Equal(0, scene.Tweens.Count);
        // Two frames cover 0.125 of the way to 8, which is 1; had the tweens gone on, x would be 4
        // by now.
        Assert.Equal(1f, a.Position.X, 4);
        Assert.Equal(1f, b.Position.X, 4);
    }

    [Fact]
    public void ATweenOfADestroyedNodeStops()
    {
        Node doomed = Sliding("doomed"), other = Sliding("other");
        Frames(2);

        scene.Destroy(doomed);
        Frames(1);

        Assert.Equal(1, scene.Tweens.Count);
        Assert.Equal(1f, doomed.Position.X, 4);
        // Eleven frames in all, past the end of the slide, so the last value must be the target
        // exactly.
        Frames(8);
        Assert.Equal(8f, other.Position.X);
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a plain test for
    /// zero or less would miss it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NoDurationSnapsAtOnce(float duration)
    {
        Node element = scene.CreateNode("element");
        scene.Tweens.MoveTo(element, new Vector3(3f, 4f, 5f), duration);
        scene.Tweens.RotateTo(element, new Vector3(0f, 270f, 0f), duration);

        // No frame has run yet: both calls set their final value before they return, and no tween
        // is left behind.
        Assert.Equal(new Vector3(3f, 4f, 5f), element.Position);
        AssertSameRotation(new Vector3(0f, 270f, 0f), element.Rotation);
        Assert.Equal(0, scene.Tweens.Count);
    }
}
