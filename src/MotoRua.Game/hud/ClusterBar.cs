using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A glowing bar on the dashboard that grows from its left end along the node's x axis to show a
/// fraction from 0 (empty) to 1 (full length).
/// </summary>
public sealed class ClusterBar : Component
{
    private Node? fill;
    private float fillAmount = 1f;

    /// <summary>Length of the full bar, metres.</summary>
    public float Length { get; private set; }

    /// <summary>The fraction shown, 0 to 1 (a value outside is clamped; not-a-number shows empty).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Layout();
        }
    }

    /// <summary>Builds the bar: a dark track and the glowing fill, left end at <c>-length / 2</c>.</summary>
    public void Build(float length, float height, Material lit, Material track, float fraction)
    {
        Length = length;
        var back = Scene.CreateNode("Track", Node);
        back.LocalPosition = new Vector3(0f, 0f, height * 0.3f);
        back.AddRenderer(Meshes.Box(new Vector3(length, height, height * 0.2f)), track);
        fill = Scene.CreateNode("Fill", Node);
        fill.AddRenderer(Meshes.Box(new Vector3(1f, height, height * 0.4f)), lit).CastShadows = false;
        FillAmount = fraction;
    }

    private void Layout()
    {
        if (fill == null) return;
        float l = Math.Max(Length * fillAmount, 1e-4f);
        fill.LocalScale = new Vector3(l, 1f, 1f);
        fill.LocalPosition = new Vector3(-Length * 0.5f + l * 0.5f, 0f, 0f);
    }
}
