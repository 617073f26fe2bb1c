namespace MotoRua.Engine;

/// <summary>The scene's 32 layers with their names, and masks built from them.</summary>
public sealed class LayerNames
{
    /// <summary>The layer that rays skip unless a query names it.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer except "Ignore Raycast": what rays normally hit.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private readonly string[] names = new string[32];

    /// <summary>Layers with the conventional built-in names.</summary>
    public LayerNames()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Names a layer (8..31 are free for the game).</summary>
    public void Set(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        names[layer] = name;
    }

    /// <summary>The layer's name, or an empty string.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(names, name);

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
