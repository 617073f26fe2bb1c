using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>A stored whole-number choice: its key and the value it reads as while nothing is stored.</summary>
public readonly record struct IntPref(string Key, int Default)
{
    /// <summary>The stored value; one of another type is logged and replaced by the default.</summary>
    public int Read(PreferenceStore prefs) => prefs.GetIntOrReset(Key, Default);
    public void Write(PreferenceStore prefs, int value) => prefs.SetInt(Key, value);
    public bool IsStored(PreferenceStore prefs) => prefs.HasKey(Key);
    public void Delete(PreferenceStore prefs) => prefs.DeleteKey(Key);
}
