using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>A stored text choice: its key and the value it reads as while nothing is stored.</summary>
public readonly record struct StringPref(string Key, string Default)
{
    /// <summary>The stored value; one of another type is logged and replaced by the default.</summary>
    public string Read(PreferenceStore prefs) => prefs.GetStringOrReset(Key, Default);
    public void Write(PreferenceStore prefs, string value) => prefs.SetString(Key, value);
}
