namespace MotoRua.Engine;

/// <summary>Templates by name, so that objects can be created from a name (the network service does).</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a template.</summary>
    public Template Register(Template template)
    {
        byName[template.Name] = template;
        return template;
    }

    /// <summary>Adds a template built by <paramref name="build"/>.</summary>
    public Template Register(string name, Action<Node> build) => Register(new Template(name, build));

    /// <summary>The template with that name, or null.</summary>
    public Template? TryGet(string name) => byName.GetValueOrDefault(name);

    /// <summary>The template with that name; throws <see cref="KeyNotFoundException"/> when there is none.</summary>
    public Template Get(string name) => TryGet(name) ?? throw new KeyNotFoundException($"no template named '{name}'");

    /// <summary>Every registered template.</summary>
    public IEnumerable<Template> All => byName.Values;
}
