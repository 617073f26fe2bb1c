using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>A stored fractional choice: its key and the value it reads as while nothing is stored.</summary>
public readonly record struct FloatPref(string Key, float Default)
{
    public float Read(PreferenceStore prefs) => prefs.GetFloat(Key, Default);
    public void Write(PreferenceStore prefs, float value) => prefs.SetFloat(Key, value);
}
