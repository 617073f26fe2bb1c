using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The personal bests of one motorbike, in the preference store.</summary>
public sealed class StuntRecords(PreferenceStore prefs, int motorbikeId)
{
    // The keys, made once: a crash offers its clean time without building key strings.
    private readonly FloatPref[] keys = Enum.GetValues<StuntMeasure>().Select(m => PrefKeys.Best(motorbikeId, m)).ToArray();

    public int MotorbikeId => motorbikeId;

    private FloatPref Key(StuntMeasure measure) => keys[(int)measure];

    /// <summary>The stored best, 0 while there is none.</summary>
    public float Best(StuntMeasure measure)
    {
        float best = Key(measure).Read(prefs);
        // A damaged or hand-edited value must not stand as a best nobody can beat.
        return float.IsFinite(best) && best > 0f ? best : 0f;
    }

    /// <summary>Stores <paramref name="value"/> when it beats the best; true if it did.</summary>
    public bool Offer(StuntMeasure measure, float value)
    {
        if (!float.IsFinite(value) || value <= Best(measure)) return false;
        Key(measure).Write(prefs, value);
        return true;
    }

    /// <summary>Offers a finished stunt's distance and time; true if either is a new best.</summary>
    public bool Offer(Stunt stunt)
    {
        var (metres, seconds) = stunt.Kind switch
        {
            StuntKind.Wheelie => (StuntMeasure.WheelieMetres, StuntMeasure.WheelieSeconds),
            StuntKind.Stoppie => (StuntMeasure.StoppieMetres, StuntMeasure.StoppieSeconds),
            _ => (StuntMeasure.JumpMetres, StuntMeasure.AirSeconds),
        };
        // Both are offered: a longer time at a lower speed is still the longest wheelie in time.
        bool further = Offer(metres, stunt.Metres);
        bool longer = Offer(seconds, stunt.Seconds);
        return further || longer;
    }
}
