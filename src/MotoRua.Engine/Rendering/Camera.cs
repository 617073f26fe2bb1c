using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// A view into the scene from its node, looking along the node's forward axis. The main camera is the
/// enabled one tagged "MainCamera" (or, if none is, the first enabled one).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance in metres.</summary>
    public float NearClipPlane { get; set; } = 0.1f;

    /// <summary>Far clip distance in metres (the quality level's draw distance may cut it shorter).</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Colour behind everything where there is no sky.</summary>
    public Color BackgroundColor { get; set; } = new(0.55f, 0.7f, 0.9f);

    /// <summary>World-to-view matrix (row-vector convention; view space looks along +z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View-to-clip matrix for this left-handed frame (depth 0 at the near plane, 1 at the far one).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect, float far)
    {
        // System.Numerics builds a right-handed projection; mirroring view z makes it left-handed.
        var rh = Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathEx.Deg2Rad, Math.Max(aspect, 1e-4f), NearClipPlane, Math.Max(far, NearClipPlane * 2f));
        return Matrix4x4.CreateScale(1f, 1f, -1f) * rh;
    }

    /// <summary>
    /// Screen position of a world point: x and y in pixels (origin top left), z the distance in front of
    /// the camera in metres (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix(screenSize.X / screenSize.Y, FarClipPlane));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screenSize.X, (0.5f - clip.Y / w * 0.5f) * screenSize.Y, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel: origin and unit direction in world space.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        float x = (pixel.X / screenSize.X * 2f - 1f) * tan * screenSize.X / screenSize.Y;
        float y = (1f - pixel.Y / screenSize.Y * 2f) * tan;
        var dir = Vector3.Normalize(Node.TransformDirection(new Vector3(x, y, 1f)));
        return (Node.Position, dir);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.Graphics.Cameras.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Scene.Graphics.Cameras.Remove(this);
}
