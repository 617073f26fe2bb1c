using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The chase camera. In third person it orbits behind the rider, swings round to the rider's heading
/// and pulls in when something blocks the view; the look pads let the player look around until two
/// seconds after the last drag. In first person it rides on the rider's head with a limited free look.
/// </summary>
public sealed class PlayerCamera : Component
{
    public const float FirstPersonFieldOfView = 85f;
    public const float ThirdPersonFieldOfView = 60f;

    /// <summary>Look input at or below this (after <see cref="sensitivity"/>) counts as none.</summary>
    public const float DeadZone = 0.1f;

    public PlayerReferences? target;
    public float distance = 7f;
    /// <summary>Pivot height above the followed node in metres; also the resting pitch in degrees.</summary>
    public float height = 1.4f;
    public float rotation = 3f;
    public float sensitivity = 0.7f;
    public float collisionRadius = 0.2f;
    public int collisionMask = LayerNames.DefaultRaycastLayers;
    public TouchPad?[] TouchInput = [];
    public float minYAngle = -20f;
    public float maxYAngle = 60f;
    public float returnDelay = 2f;
    public float heightAdjustSpeed = 5f;
    public float currentX;
    /// <summary>Pitch in degrees, positive looking down.</summary>
    public float currentY;
    public float idleTime;
    public bool isFreeLook;
    public bool isFirstPerson;
    public float inputX;
    public float inputY;
    public float cacheDistance;
    public Camera? mainCamera;
    public Node root = null!;

    protected override void Awake()
    {
        mainCamera = GetComponent<Camera>();
        root = Node.Root;
    }

    /// <summary>Starts behind the followed rider at full distance.</summary>
    public void SetCamera()
    {
        if (Followed() is { } followed) currentX = MathEx.ToEuler(followed.Rotation).Y;
        cacheDistance = distance;
    }

    /// <summary>Straight back behind the rider at full distance, free look over: after the rider is seated again.</summary>
    public void SnapBehind()
    {
        SetCamera();
        currentY = height;
        isFreeLook = false;
        idleTime = returnDelay;
    }

    /// <summary>Switches between first and third person.</summary>
    public void ChangeCamera()
    {
        isFirstPerson = !isFirstPerson;
        if (isFirstPerson) target?.changeToFisrtPerson();
        else target?.changeToThirdPerson();
        if (mainCamera != null) mainCamera.FieldOfView = isFirstPerson ? FirstPersonFieldOfView : ThirdPersonFieldOfView;
    }

    protected override void LateUpdate()
    {
        if (Followed() is not { } followed) return;
        float dt = Scene.Time.DeltaTime;
        ReadLook(dt);
        if (isFirstPerson) FirstPerson(dt);
        else ThirdPerson(followed, dt);
    }

    // A rider that was removed counts as no target: the camera stays where it is.
    private Node? Followed() => target is { IsDestroyed: false, Node.IsDestroyed: false } ? target.currentTarget : null;

    private void ReadLook(float dt)
    {
        foreach (var pad in TouchInput)
        {
            if (pad == null) continue;
            inputX = pad.Horizontal * sensitivity;
            inputY = pad.Vertical * sensitivity;
        }
        if (MathF.Abs(inputX) > DeadZone || MathF.Abs(inputY) > DeadZone)
        {
            isFreeLook = true;
            idleTime = 0f;
            ApplyLook();
        }
        else
        {
            idleTime += dt;
            if (idleTime >= returnDelay) isFreeLook = false;
            else if (isFreeLook) ApplyLook();
        }
        cacheDistance = MathEx.Lerp(cacheDistance, distance, dt * 5f);
    }

    private void ApplyLook()
    {
        currentX += inputX;
        currentY = Math.Clamp(currentY - inputY, minYAngle, maxYAngle);
    }

    private void FirstPerson(float dt)
    {
        var mount = target!.firstPersonTarget;
        if (mount == null) return;
        if (Node.Parent != mount)
        {
            Node.SetParent(mount, keepWorldPose: false);
            Node.LocalPosition = Vector3.Zero;
            Node.LocalRotation = Quaternion.Identity;
        }
        float x, y;
        if (isFreeLook)
        {
            x = currentX + inputX;
            y = currentY - inputY;
        }
        else
        {
            float f = dt * rotation;
            currentX = MathEx.Lerp(currentX, 0f, f);
            x = currentX;
            y = MathEx.Lerp(currentY, 6f, f);
        }
        currentX = Math.Clamp(x, -40f, 40f);
        currentY = Math.Clamp(y, -20f, 30f);
        Node.LocalRotation = MathEx.FromEuler(currentY, currentX, 0f);
    }

    private void ThirdPerson(Node followed, float dt)
    {
        // Back under the player object; a camera that is its own root goes back to the scene's top level.
        var home = root == Node ? null : root;
        if (Node.Parent != home) Node.SetParent(home, keepWorldPose: true);

        if (!isFreeLook)
        {
            float d = MathEx.Repeat360(MathEx.ToEuler(followed.Rotation).Y - currentX);
            if (d > 180f) d -= 360f;
            currentX += d * MathEx.SmoothFactor(dt, rotation);
            currentY = MathEx.Lerp(currentY, height, heightAdjustSpeed * dt);
        }

        var r = MathEx.FromEuler(currentY, currentX, 0f);
        var pivot = followed.Position + new Vector3(0f, height, 0f);
        var back = -Vector3.Transform(Vector3.UnitZ, r);
        var wanted = pivot + back * cacheDistance;
        var position = wanted;
        if (cacheDistance > 1e-5f && Scene.Physics.SphereCast(pivot, collisionRadius, back, out var hit, cacheDistance,
                collisionMask, QueryTriggerInteraction.Ignore, RiderBody(followed)))
        {
            var toPivot = pivot - hit.Point;
            float length = toPivot.Length();
            position = length <= 1e-5f ? hit.Point : hit.Point + toPivot / length * collisionRadius;
        }
        Node.Position = position;
        Node.LookAt(pivot);
    }

    // The followed rider's own bodies (and the motorbike it sits on) never block the view.
    private static RigidBody? RiderBody(Node followed) => followed.GetComponentInParent<RigidBody>();
}
