namespace MotoRua.Engine;

/// <summary>
/// Surface description with named colour and number properties. "_Color" is the main colour and
/// "_EmissionColor" the light the surface gives off itself (lamps, lit signs). One material can be
/// shared by many renderers: changing it changes all of them (see <see cref="MeshRenderer.Materials"/>
/// for per-renderer copies).
/// </summary>
public sealed class Material
{
    /// <summary>Property name of the main colour.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Property name of the emission colour.</summary>
    public const string EmissionProperty = "_EmissionColor";

    /// <summary>Property name of the shininess in [0, 1].</summary>
    public const string GlossinessProperty = "_Glossiness";

    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();

    /// <summary>A material with a main colour.</summary>
    public Material(string name, Color color)
    {
        Name = name;
        colors[ColorProperty] = color;
    }

    /// <summary>A copy of <paramref name="source"/> (all properties), named after it.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    /// <summary>Name for logs and look-ups.</summary>
    public string Name { get; set; }

    /// <summary>Bumped on every change, so a backend can see when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The emission colour ("_EmissionColor"), black when the surface gives off no light.</summary>
    public Color EmissionColor
    {
        get => colors.TryGetValue(EmissionProperty, out var c) ? c : Color.black;
        set => SetColor(EmissionProperty, value);
    }

    /// <summary>Shininess in [0, 1] ("_Glossiness"); 0.2 when not set.</summary>
    public float Glossiness
    {
        get => floats.TryGetValue(GlossinessProperty, out var g) ? g : 0.2f;
        set => SetFloat(GlossinessProperty, value);
    }

    /// <summary>Whether the material has a colour property of this name.</summary>
    public bool HasColor(string name) => colors.ContainsKey(name);

    /// <summary>A colour property; a missing one reads as black, as the game expects of unset properties.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.black;

    /// <summary>Sets (or adds) a colour property.</summary>
    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        Version++;
    }

    /// <summary>A number property, 0 when missing.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    /// <summary>Sets (or adds) a number property.</summary>
    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
