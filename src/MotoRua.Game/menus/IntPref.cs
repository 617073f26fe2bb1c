using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>A stored whole-number choice: its key and the value it reads as while nothing is stored.</summary>
public readonly record struct IntPref(string Key, int Default)
{
    public int Read(PreferenceStore prefs) => prefs.GetInt(Key, Default);
    public void Write(PreferenceStore prefs, int value) => prefs.SetInt(Key, value);
    public bool IsStored(PreferenceStore prefs) => prefs.HasKey(Key);
    public void Delete(PreferenceStore prefs) => prefs.DeleteKey(Key);
}
