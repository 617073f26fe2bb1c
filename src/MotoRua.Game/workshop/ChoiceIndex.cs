using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Keeps stored and received choice indices inside their lists: a damaged preference file or a
/// confused peer must never make a model or a menu throw, so an index that points nowhere falls back
/// and says so in the log, once per list.
/// </summary>
public sealed class ChoiceIndex
{
    private bool reported;

    /// <summary>
    /// <paramref name="value"/> when it lies in 0..<paramref name="count"/>−1, otherwise
    /// <paramref name="fallback"/> (itself kept in range, 0 when nothing fits).
    /// </summary>
    public int Fit(int value, int count, int fallback, Log log, string what)
    {
        if (value >= 0 && value < count) return value;
        if (!reported)
        {
            reported = true;
            log.Error($"{what}: index {value} is outside its {count} choices; showing {Math.Clamp(fallback, 0, Math.Max(count - 1, 0))}.");
        }
        return Math.Clamp(fallback, 0, Math.Max(count - 1, 0));
    }
}
