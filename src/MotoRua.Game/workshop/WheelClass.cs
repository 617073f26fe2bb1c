/*
 * Keeps a motorbike's wheel set and colour as two byte indexes and pushes them onto its
 * VehicleWheels. Indexes read from preferences or received as bytes go through a ChoiceIndex guard
 * with the current count before UpdateWheels shows them. The workshop writes the fields directly,
 * so it checks the range itself, then calls UpdateWheels to show and SaveWheels to keep.
 */
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The wheel choice of a motorbike: which set is fitted and its palette colour.</summary>
public sealed class WheelClass
{
    public string wheelName = "";
    public byte currentWheelMesh;
    public byte currentWheelPaint;
    public VehicleWheels? wheels;
    private readonly ChoiceIndex meshGuard = new();
    private readonly ChoiceIndex paintGuard = new();

    private int SetCount => wheels?.wheels.Length ?? 0;
    /// <summary>
    /// Falls to 0 when the wheels or their palette are missing, and the guard is then given that
    /// count.
    /// </summary>
    private int PaletteSize => wheels?.colorPallete?.colors.Length ?? 0;

    public void LoadWheels(PreferenceStore prefs, Log log, string key)
    {
        var mesh = PrefKeys.WheelMesh(wheelName, key, currentWheelMesh);
        var paint = PrefKeys.WheelPaint(wheelName, key, currentWheelPaint);
        // Both indexes are settled before UpdateWheels runs, so the model changes once, to a
        // matching pair.
        currentWheelMesh = (byte)meshGuard.Fit(mesh.Read(prefs), SetCount, currentWheelMesh, log, $"Wheels \"{mesh.Key}\"");
        currentWheelPaint = (byte)paintGuard.Fit(paint.Read(prefs), PaletteSize, currentWheelPaint, log, $"Wheels \"{paint.Key}\"");
        UpdateWheels();
    }

    /// <summary>Stores the set and then the colour, flushing once.</summary>
    public void SaveWheels(PreferenceStore prefs, string key)
    {
        PrefKeys.WheelMesh(wheelName, key, currentWheelMesh).Write(prefs, currentWheelMesh);
        PrefKeys.WheelPaint(wheelName, key, currentWheelPaint).Write(prefs, currentWheelPaint);
        prefs.Save();
    }

    /// <summary>
    /// Passes the set index to both calls, so the colour goes to the set just enabled; without
    /// wheels only the fields hold the choice.
    /// </summary>
    public void UpdateWheels()
    {
        wheels?.EnableWheel(currentWheelMesh);
        wheels?.UpdateWheelColor(currentWheelMesh, currentWheelPaint);
    }

    /// <summary>
    /// Shows the choice without storing it: preferences are untouched here.
    /// </summary>
    internal void Receive(byte mesh, byte colour, Log log)
    {
        currentWheelMesh = (byte)meshGuard.Fit(mesh, SetCount, currentWheelMesh, log, $"Received wheels \"{wheelName}\"");
        currentWheelPaint = (byte)paintGuard.Fit(colour, PaletteSize, currentWheelPaint, log, $"Received wheel colour \"{wheelName}\"");
        UpdateWheels();
    }
}
