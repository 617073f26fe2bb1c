using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Streams the ride object's pose and its moving parts from the own copy, and on a remote copy eases
/// every one of them towards the last received value each frame (a fixed fraction of the gap at rate 10
/// per second: no extrapolation, so a remote copy trails its owner and settles where it stopped). The root
/// closes its gap no faster than <see cref="CatchUpSpeed"/>, and a gap beyond <see cref="SnapDistance"/>,
/// which only a stalled or lost stream opens, is crossed at once.
/// </summary>
public sealed class MotoSynchronization : Component, INetSerialized
{
    public const float Rate = 10f;
    /// <summary>The catch-up speed as a share of the motorbike's top speed.</summary>
    public const float CatchUpShare = 1.5f;
    /// <summary>Messages that may go missing in a row before a gap counts as a stall.</summary>
    public const int LateMessages = 2;
    /// <summary>The tag of another rider's motorbike.</summary>
    public const string RemoteTag = "RemotePlayer";

    public Node? moto;
    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    public Node? handles;
    public Quaternion targetHandlesRotation = Quaternion.Identity;
    public Node? frontSuspension;
    public Vector3 targetFrontSuspensionPosition;
    public Quaternion targetFrontSuspensionRotation = Quaternion.Identity;
    public Node? mudguard;
    public Quaternion targetMudguardRotation = Quaternion.Identity;
    public Node? frontWheel;
    public Quaternion targetFrontWheelRotation = Quaternion.Identity;
    public Node? rear;
    public Quaternion targetRearRotation = Quaternion.Identity;
    public Node? backWheel;
    public Quaternion targetBackWheelRotation = Quaternion.Identity;
    public NetworkView? PV;

    // The part targets hold nothing until the first message: the parts keep their own poses until then.
    private bool received;
    private readonly List<RigidBody> bodies = new();

    /// <summary>A remote copy has had its owner's pose at least once; until then it stands where it was created.</summary>
    public bool HasPose => received;

    /// <summary>
    /// The fastest the root closes its gap, m/s. The copy's bodies are kinematic and push whatever they meet with
    /// no limit, so the push is kept to what a motorbike does: enough to keep up with an owner at full speed (half as
    /// fast again, to win back a late message), never the shove of closing a lag spike's gap in a few frames.
    /// </summary>
    public float CatchUpSpeed => CatchUpShare * (GetComponent<MotoController>()?.engineSettings.topSpeed ?? 0f) / MotoController.DisplaySpeedFactor;

    /// <summary>
    /// The largest gap a copy opens in play, m: following at a steady speed it trails by speed / <see cref="Rate"/>, plus
    /// the ride of one send interval between messages, plus one interval more for each of <see cref="LateMessages"/> - 1
    /// lost ones, taken at <see cref="CatchUpSpeed"/>. With the sport bike at 20 messages a second that is 13.4 m.
    /// </summary>
    public float SnapDistance => CatchUpSpeed * (1f / Rate + LateMessages / (float)SendRate);

    // The room's send rate; a ride outside a room (never moved by this) counts the default.
    private static int SendRate => Math.Max(1, OnlineSession.Current?.Client.SendRate ?? 20);

    protected override void Awake()
    {
        PV = GetComponent<NetworkView>();
        if (!GameManager.isOnline) Enabled = false;
        // Another rider's motorbike is not "the player": traffic lives around our own, and only ours is fined.
        else if (!GameManager.IsOwnCopy(PV) && Node.Tag == TrafficPlayer.Tag) Node.Tag = RemoteTag;
        moto = Node;
        targetPosition = Node.Position;
        targetRotation = Node.Rotation;
    }

    protected override void Update()
    {
        if (!GameManager.isOnline || GameManager.IsOwnCopy(PV) || moto == null) return;
        float dt = Scene.Time.DeltaTime;
        float a = MathEx.SmoothFactor(dt, Rate);
        var gap = targetPosition - moto.Position;
        float length = gap.Length();
        if (received && length > SnapDistance)
        {
            Scene.Log.Info($"{Node.Name}: {length:0.0} m behind its owner, beyond the {SnapDistance:0.0} m a stream falls behind in play; it goes there at once");
            JumpToTarget();
        }
        else
        {
            float step = MathF.Min(length * a, CatchUpSpeed * dt);
            if (length > 0f) moto.Position += gap * (step / length);
            moto.Rotation = MathEx.Slerp(moto.Rotation, targetRotation, dt * Rate);
        }
        if (!received) return;
        Turn(handles, targetHandlesRotation, dt);
        if (frontSuspension != null) frontSuspension.LocalPosition = Vector3.Lerp(frontSuspension.LocalPosition, targetFrontSuspensionPosition, a);
        Turn(frontSuspension, targetFrontSuspensionRotation, dt);
        Turn(mudguard, targetMudguardRotation, dt);
        Turn(frontWheel, targetFrontWheelRotation, dt);
        Turn(rear, targetRearRotation, dt);
        Turn(backWheel, targetBackWheelRotation, dt);
    }

    private static void Turn(Node? part, Quaternion target, float dt)
    {
        if (part != null) part.LocalRotation = MathEx.Slerp(part.LocalRotation, target, dt * Rate);
    }

    public void OnSerializeView(NetStream stream)
    {
        if (stream.IsWriting)
        {
            var root = moto ?? Node;
            stream.Write(root.Position);
            stream.Write(root.Rotation);
            stream.Write(LocalRotation(handles));
            stream.Write(frontSuspension?.LocalPosition ?? Vector3.Zero);
            stream.Write(LocalRotation(frontSuspension));
            stream.Write(LocalRotation(mudguard));
            stream.Write(LocalRotation(frontWheel));
            stream.Write(LocalRotation(rear));
            stream.Write(LocalRotation(backWheel));
            return;
        }
        var position = stream.ReadVector();
        var rotation = stream.ReadQuaternion();
        Span<Quaternion> parts = stackalloc Quaternion[6];
        parts[0] = stream.ReadQuaternion();
        var forkPosition = stream.ReadVector();
        for (int i = 1; i < parts.Length; i++) parts[i] = stream.ReadQuaternion();
        // A message of another layout would leave zero rotations: keep the last good pose instead.
        if (stream.Failed) return;
        (targetPosition, targetRotation) = (position, rotation);
        if (!received) JumpToTarget();
        targetHandlesRotation = parts[0];
        targetFrontSuspensionPosition = forkPosition;
        (targetFrontSuspensionRotation, targetMudguardRotation, targetFrontWheelRotation) = (parts[1], parts[2], parts[3]);
        (targetRearRotation, targetBackWheelRotation) = (parts[4], parts[5]);
        received = true;
    }

    // A rider who joins sees the others appear where they once started, and a stalled stream leaves a copy far behind;
    // easing from there, the copy's kinematic bodies would sweep through the town to where the owner is now, throwing
    // whatever they meet. It goes there at once.
    private void JumpToTarget()
    {
        if (moto == null) return;
        moto.SetPositionAndRotation(targetPosition, targetRotation);
        moto.GetComponentsInChildren(bodies);
        foreach (var body in bodies)
        {
            if (!body.IsKinematic || !body.Enabled) continue;
            // A kinematic body reaches its node by velocity: re-made, it starts there.
            body.Enabled = false;
            body.Enabled = true;
        }
        bodies.Clear();
    }

    private static Quaternion LocalRotation(Node? part) => part?.LocalRotation ?? Quaternion.Identity;
}
