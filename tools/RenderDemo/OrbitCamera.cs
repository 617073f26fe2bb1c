/*
 * Turns drags, look pad and wheel into yaw, pitch and distance in LateUpdate, then Apply rebuilds
 * the camera's pose from them.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Demo;

/// <summary>Orbits the camera round a point: drag with the mouse (off the widgets) or the look pad, wheel to zoom.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Target = new(0, 1f, 14);
    public float Distance = 24f;
    public float Yaw = -12f;
    public float Pitch = 16f;
    public TouchPad? LookPad;
    private bool dragging;

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        var input = Scene.Input;
        // Decided only at the press, so a drag begun off the widgets continues when it crosses
        // one.
        if (input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) dragging = !Scene.UI.IsPointerOverUI(input.MousePosition);
        if (!input.GetMouseButton(0) && !input.GetMouseButton(1)) dragging = false;
        if (dragging)
        {
            Yaw += input.MouseDelta.X * 0.3f;
            Pitch += input.MouseDelta.Y * 0.3f;
        }
        if (LookPad != null)
        {
            Yaw += LookPad.Horizontal * 3f;
            Pitch -= LookPad.Vertical * 3f;
        }
        Distance = Math.Clamp(Distance - input.MouseScrollDelta.Y * 1.5f, 4f, 120f);
        // Staying between 3 and 85 degrees keeps the camera above the target and short of straight
        // down.
        Pitch = Math.Clamp(Pitch, 3f, 85f);
        Apply();
    }

    private void Apply()
    {
        var rot = MathEx.FromEuler(new Vector3(Pitch, Yaw, 0));
        // Steps back from the target along the view direction: pitch 16 and distance 24 give a
        // height of 1 + 24 * sin 16°, about 7.6.
        Node.Position = Target - Vector3.Transform(Vector3.UnitZ, rot) * Distance;
        Node.Rotation = rot;
    }
}
