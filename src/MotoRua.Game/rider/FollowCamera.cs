using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A plain camera that trails behind a target along its heading and looks at it, until the chase
/// camera with free look and wall avoidance replaces it.
/// </summary>
public sealed class FollowCamera : Component
{
    public Node? target;
    public float distance = 5.5f;
    public float height = 2.1f;
    public float lookHeight = 0.8f;
    public float followRate = 5f;

    private Vector3 heading = Vector3.UnitZ;
    private bool placed;

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        // Heading only: a wheelie or a flip must not swing the camera over the top.
        var f = target.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() > 0.01f) heading = Vector3.Normalize(flat);
        var focus = target.Position + new Vector3(0f, lookHeight, 0f);
        var wanted = target.Position - heading * distance + new Vector3(0f, height, 0f);
        float dt = Scene.Time.DeltaTime;
        Node.Position = placed ? MathEx.Lerp(Node.Position, wanted, MathEx.SmoothFactor(dt, followRate)) : wanted;
        placed = true;
        Node.LookAt(focus);
    }
}
