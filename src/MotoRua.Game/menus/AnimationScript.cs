using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>Slides and turns its node between an out pose and a back pose.</summary>
public sealed class AnimationScript : Component
{
    public Vector3 positionGo;
    /// <summary>World Euler angles, degrees.</summary>
    public Vector3 rotationGo;
    public Vector3 positionReturn;
    public Vector3 rotationReturn;
    /// <summary>Seconds per slide.</summary>
    public float duration = 1f;

    protected override void Start() => Scene.Tweens.Clear();

    /// <summary>Slides to the out pose, from wherever the node is.</summary>
    public void Go() => SlideTo(positionGo, rotationGo);

    /// <summary>Slides to the back pose, from wherever the node is.</summary>
    public void Return() => SlideTo(positionReturn, rotationReturn);

    private void SlideTo(Vector3 position, Vector3 rotation)
    {
        Scene.Tweens.Cancel(Node);
        Scene.Tweens.MoveTo(Node, position, duration);
        Scene.Tweens.RotateTo(Node, rotation, duration);
    }
}
