using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One paint of a motorbike: a palette colour on every material slot listed.</summary>
public sealed class PaintClass
{
    public string paintName = "";
    /// <summary>Palette position shown; the authored value is the default when nothing is stored.</summary>
    public byte currentPaint;
    public PaintRenderer[] renderes = [];
    public ColorScriptable? colorPallete;
    private readonly ChoiceIndex guard = new();

    private int PaletteSize => colorPallete?.colors.Length ?? 0;

    /// <summary>Reads the stored palette position under <see cref="paintName"/> + <paramref name="key"/> and shows it.</summary>
    public void LoadPaint(PreferenceStore prefs, Log log, string key)
    {
        int stored = PrefKeys.Paint(paintName, key, currentPaint).Read(prefs);
        currentPaint = (byte)guard.Fit(stored, PaletteSize, currentPaint, log, $"Paint \"{paintName + key}\"");
        UpdatePaint();
    }

    public void SavePaint(PreferenceStore prefs, string key)
    {
        PrefKeys.Paint(paintName, key, currentPaint).Write(prefs, currentPaint);
        prefs.Save();
    }

    /// <summary>Colours each listed slot of the renderers' own material copies, so a shared material asset stays as it is.</summary>
    public void UpdatePaint()
    {
        if (colorPallete == null || currentPaint >= PaletteSize) return;
        var colour = colorPallete.colors[currentPaint];
        foreach (var r in renderes)
        {
            if (r.mesh == null || r.index < 0 || r.index >= r.mesh.MaterialCount) continue;
            r.mesh.Materials[r.index].Color = colour;
        }
    }

    /// <summary>Shows a received palette position; one outside the palette keeps the paint as it is.</summary>
    internal void Receive(byte value, Log log)
    {
        currentPaint = (byte)guard.Fit(value, PaletteSize, currentPaint, log, $"Received paint \"{paintName}\"");
        UpdatePaint();
    }
}
