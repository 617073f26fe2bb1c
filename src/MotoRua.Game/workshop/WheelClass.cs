using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The wheel choice of a motorbike: which set is fitted and its palette colour.</summary>
public sealed class WheelClass
{
    public const string MeshSuffix = "_mesh";
    public const string PaintSuffix = "_paint";

    public string wheelName = "";
    public byte currentWheelMesh;
    public byte currentWheelPaint;
    public VehicleWheels? wheels;
    private readonly ChoiceIndex meshGuard = new();
    private readonly ChoiceIndex paintGuard = new();

    private int SetCount => wheels?.wheels.Length ?? 0;
    private int PaletteSize => wheels?.colorPallete?.colors.Length ?? 0;

    public void LoadWheels(PreferenceStore prefs, Log log, string key)
    {
        string prefix = wheelName + key;
        currentWheelMesh = (byte)meshGuard.Fit(prefs.GetInt(prefix + MeshSuffix, currentWheelMesh), SetCount, currentWheelMesh, log, $"Wheels \"{prefix + MeshSuffix}\"");
        currentWheelPaint = (byte)paintGuard.Fit(prefs.GetInt(prefix + PaintSuffix, currentWheelPaint), PaletteSize, currentWheelPaint, log, $"Wheels \"{prefix + PaintSuffix}\"");
        UpdateWheels();
    }

    /// <summary>Stores the set and then the colour, flushing once.</summary>
    public void SaveWheels(PreferenceStore prefs, string key)
    {
        prefs.SetInt(wheelName + key + MeshSuffix, currentWheelMesh);
        prefs.SetInt(wheelName + key + PaintSuffix, currentWheelPaint);
        prefs.Save();
    }

    public void UpdateWheels()
    {
        wheels?.EnableWheel(currentWheelMesh);
        wheels?.UpdateWheelColor(currentWheelMesh, currentWheelPaint);
    }

    internal void Receive(byte mesh, byte colour, Log log)
    {
        currentWheelMesh = (byte)meshGuard.Fit(mesh, SetCount, currentWheelMesh, log, $"Received wheels \"{wheelName}\"");
        currentWheelPaint = (byte)paintGuard.Fit(colour, PaletteSize, currentWheelPaint, log, $"Received wheel colour \"{wheelName}\"");
        UpdateWheels();
    }
}
