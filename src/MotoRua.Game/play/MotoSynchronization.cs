using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Streams the ride object's pose and its moving parts from the own copy, and on a remote copy eases
/// every one of them towards the last received value each frame (a fixed fraction of the gap at rate 10
/// per second: no extrapolation, so a remote copy trails its owner and settles where it stopped).
/// </summary>
public sealed class MotoSynchronization : Component, INetSerialized
{
    public const float Rate = 10f;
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
        moto.Position = Vector3.Lerp(moto.Position, targetPosition, a);
        moto.Rotation = MathEx.Slerp(moto.Rotation, targetRotation, dt * Rate);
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
        if (!received) JumpToFirstPose();
        targetHandlesRotation = parts[0];
        targetFrontSuspensionPosition = forkPosition;
        (targetFrontSuspensionRotation, targetMudguardRotation, targetFrontWheelRotation) = (parts[1], parts[2], parts[3]);
        (targetRearRotation, targetBackWheelRotation) = (parts[4], parts[5]);
        received = true;
    }

    // A rider who joins sees the others appear where they once started; easing from there, the copy's kinematic
    // bodies would sweep through the town to where the owner is now, throwing whatever they meet. It goes there at once.
    private void JumpToFirstPose()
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
