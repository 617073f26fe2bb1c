using System.Runtime.InteropServices;

namespace MotoRua.Game;

/// <summary>
/// What a replay step shows and sounds besides the poses: the lamps, whether the rider lies where it was
/// thrown, the ride's sound sources that play and the engine loop's pitch. Packed: it is stored every step.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct ReplayFrame(ReplayLights Lights, bool RiderThrown, uint Sounds, float EnginePitch)
{
    /// <summary>Whether sound source <paramref name="source"/> of the ride plays at this step.</summary>
    public bool Plays(int source) => (Sounds & (1u << source)) != 0;
}
