using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>A stored text choice: its key and the value it reads as while nothing is stored.</summary>
public readonly record struct StringPref(string Key, string Default)
{
    public string Read(PreferenceStore prefs) => prefs.GetString(Key, Default);
    public void Write(PreferenceStore prefs, string value) => prefs.SetString(Key, value);
}
