using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Keeps an object (a name tag, a billboard) turned towards the main camera.</summary>
public sealed class FaceObjectToCamera : Component
{
    /// <summary>Turn only about the vertical axis.</summary>
    public bool lookY;

    protected override void Update()
    {
        var camera = Scene.Graphics.MainCamera;
        if (camera == null) return;
        var at = camera.Node.Position;
        if (lookY) at = new Vector3(at.X, Node.Position.Y, at.Z);
        Node.LookAt(at);
    }
}
