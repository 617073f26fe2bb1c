using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One wheel set: every drawn piece of it and the material slot its colour goes to.</summary>
public sealed class WheelConfig
{
    public MeshRenderer?[] wheels = [];
    public int index;

    public void DisableAllWheels()
    {
        foreach (var w in wheels) w?.Node.SetActive(false);
    }

    public void EnableAllWheels()
    {
        foreach (var w in wheels) w?.Node.SetActive(true);
    }

    public void UpdateWheelColor(Color col)
    {
        foreach (var w in wheels)
            if (w != null && index >= 0 && index < w.MaterialCount) w.Materials[index].Color = col;
    }
}
