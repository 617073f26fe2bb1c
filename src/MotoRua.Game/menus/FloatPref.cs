using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>A stored fractional choice: its key and the value it reads as while nothing is stored.</summary>
public readonly record struct FloatPref(string Key, float Default)
{
    /// <summary>The stored value; one of another type is logged and replaced by the default.</summary>
    public float Read(PreferenceStore prefs) => prefs.GetFloatOrReset(Key, Default);
    public void Write(PreferenceStore prefs, float value) => prefs.SetFloat(Key, value);
}
