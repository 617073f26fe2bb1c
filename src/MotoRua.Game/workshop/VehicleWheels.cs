using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The wheel sets of a motorbike model and their palette.</summary>
public sealed class VehicleWheels : Component
{
    public WheelConfig[] wheels = [];
    public ColorScriptable? colorPallete;

    /// <summary>Shows set <paramref name="index"/> alone.</summary>
    public void EnableWheel(int index)
    {
        foreach (var set in wheels) set.DisableAllWheels();
        if (index >= 0 && index < wheels.Length) wheels[index].EnableAllWheels();
    }

    /// <summary>Gives set <paramref name="index"/> palette colour <paramref name="currentColor"/>.</summary>
    public void UpdateWheelColor(int index, int currentColor)
    {
        var colors = colorPallete?.colors ?? [];
        if (index < 0 || index >= wheels.Length || currentColor < 0 || currentColor >= colors.Length) return;
        wheels[index].UpdateWheelColor(colors[currentColor]);
    }
}
