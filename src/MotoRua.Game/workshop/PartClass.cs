/*
 * Keeps one byte index into a part's alternative nodes; loading and receiving first fit it to the
 * list, then switch the nodes to match.
 */
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One exchangeable part: exactly one of its alternatives is shown.</summary>
public sealed class PartClass
{
    public string partName = "";
    /// <summary>Position in <see cref="parts"/> shown; the authored value is the default.</summary>
    public byte currentPart;
    public Node?[] parts = [];
    private readonly ChoiceIndex guard = new();

    public void LoadPart(PreferenceStore prefs, Log log, string key)
    {
        int stored = PrefKeys.Part(partName, key, currentPart).Read(prefs);
        // With three alternatives and position 1 current, a stored 7 falls back to 1.
        currentPart = (byte)guard.Fit(stored, parts.Length, currentPart, log, $"Part \"{partName + key}\"");
        UpdatePart();
    }

    public void SavePart(PreferenceStore prefs, string key)
    {
        PrefKeys.Part(partName, key, currentPart).Write(prefs, currentPart);
        prefs.Save();
    }

    public void UpdatePart()
    {
        if (parts.Length == 0) return;
        // Hiding comes first so the chosen node ends active; choosing a null entry shows nothing.
        foreach (var p in parts) p?.SetActive(false);
        if (currentPart < parts.Length) parts[currentPart]?.SetActive(true);
    }

    internal void Receive(byte value, Log log)
    {
        // Shares its guard with loading, so only the first bad index from either is logged.
        currentPart = (byte)guard.Fit(value, parts.Length, currentPart, log, $"Received part \"{partName}\"");
        UpdatePart();
    }
}
