namespace MotoRua.Game;

/// <summary>
/// The axis smoothing every driving input goes through: a held instruction pushes the axis at the
/// sensitivity rate, no instruction lets it fall back to 0 at the gravity rate without crossing it.
/// </summary>
public static class MobileInput
{
    /// <summary>On-screen smoothing: the instruction is doubled, so a held button covers 0 to 1 in 1 / (2 s) seconds.</summary>
    public static float Smooth(float instruction, float axis, float sensitivity, float gravity, float step) =>
        KeySmooth(2f * instruction, axis, sensitivity, gravity, step);

    /// <summary>Keyboard smoothing: as <see cref="Smooth"/> without the doubling.</summary>
    public static float KeySmooth(float instruction, float axis, float sensitivity, float gravity, float step)
    {
        // A non-finite axis or rate must not poison the controller for the rest of the ride.
        if (!float.IsFinite(axis)) axis = 0f;
        if (!float.IsFinite(instruction)) instruction = 0f;
        if (instruction != 0f)
            return Finite(Math.Clamp(axis + instruction * sensitivity * step, -1f, 1f), axis);
        float magnitude = Math.Clamp(MathF.Abs(axis) - gravity * step, 0f, 1f);
        return Finite(MathF.CopySign(magnitude, axis), axis);
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
