using MotoRua.Engine;

namespace MotoRua.Game;

// Automatic gears: the gear follows the speed band, and each change cuts the drive for a moment.
public sealed partial class MotoController
{
    private const float GearChangeSeconds = 0.15f;

    /// <summary>
    /// Gear k covers speeds from (k − 1) × n to k × n metres per second; <paramref name="ratio"/> runs
    /// from 0 to 1 across the band and stays at 1 above the top gear's band.
    /// </summary>
    internal static int GearFor(float speed, int numOfGears, out float ratio)
    {
        // A model authored with no gears rides in one, rather than dividing by zero.
        int n = Math.Max(1, numOfGears);
        float g = (speed + n) / n;
        int gear = float.IsFinite(g) ? (int)Math.Clamp(MathF.Floor(g), 0f, n) : 0;
        ratio = MathEx.Clamp01(g - gear);
        return gear;
    }

    // The ends of the gear changes under way, in the order they began: each is a waiting routine's wait
    // (resumed after Update, at least a frame later), kept as plain numbers so a change allocates nothing. A
    // change can begin every fixed step (gears flicking in a crash), so room for a change's length of them.
    private readonly Queue<(double At, long Frame)> gearChangeEnds = new(16);

    private void StartGearChangeIfNeeded()
    {
        if (currGear != prevGear) GearChange(GearChangeSeconds);
        prevGear = currGear;
    }

    private void UpdateGear(float speed)
    {
        currGear = GearFor(speed, engineSettings.numOfGears, out float ratio);
        if (changeGear) engineSettings.currentGear = currGear;
        engineSettings.gearRatio = ratio;
    }

    // Several may overlap: the drive returns when the first of them ends.
    private void GearChange(float seconds)
    {
        changeGear = false;
        engineSettings.currentGear = 0;
        gearChangeEnds.Enqueue((Scene.Time.TimeAsDouble + seconds, Scene.Time.FrameCount + 1));
    }

    // Called each frame; nothing reads the flag between Update and the next fixed step, so this is when the
    // waiting routine would have resumed.
    private void EndGearChanges()
    {
        const double tolerance = 1e-6;
        while (gearChangeEnds.TryPeek(out var end) && Scene.Time.FrameCount >= end.Frame && Scene.Time.TimeAsDouble + tolerance >= end.At)
        {
            gearChangeEnds.Dequeue();
            changeGear = true;
        }
    }
}
