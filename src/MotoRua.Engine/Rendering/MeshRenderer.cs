namespace MotoRua.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> at its node's pose with one material per sub-mesh (the last material
/// serves any extra sub-meshes).
/// </summary>
/// <remarks>
/// Two ways to reach the materials: <see cref="SharedMaterials"/> are the assets themselves, so
/// recolouring one recolours every renderer that uses it; <see cref="Materials"/> gives this renderer's
/// own copies, made on first access, so recolouring them never touches another renderer.
/// </remarks>
public sealed class MeshRenderer : Component
{
    private Material[] materials = { DefaultMaterial };
    private bool ownCopies;

    /// <summary>The material a renderer gets when none is set: plain light grey.</summary>
    public static readonly Material DefaultMaterial = new("Default", new Color(0.8f, 0.8f, 0.8f));

    /// <summary>The geometry to draw; nothing is drawn while null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Whether it casts a shadow from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Part of the static town geometry, which <see cref="StaticBatcher"/> may merge.</summary>
    public bool IsStatic { get; set; }

    /// <summary>The material assets in use (a new array; the materials are the shared ones).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("a renderer needs at least one material", nameof(value));
            materials = (Material[])value.Clone();
            ownCopies = false;
        }
    }

    /// <summary>The first material asset.</summary>
    public Material SharedMaterial
    {
        get => materials[0];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = (Material[])materials.Clone();
            materials[0] = value;
            ownCopies = false;
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first access.</summary>
    public Material[] Materials
    {
        get
        {
            MakeOwnCopies();
            return (Material[])materials.Clone();
        }
        set
        {
            SharedMaterials = value;
            ownCopies = true;
        }
    }

    /// <summary>This renderer's own copy of its first material.</summary>
    public Material Material
    {
        get
        {
            MakeOwnCopies();
            return materials[0];
        }
        set
        {
            SharedMaterial = value;
            ownCopies = true;
        }
    }

    /// <summary>How many materials it has.</summary>
    public int MaterialCount => materials.Length;

    /// <summary>The material sub-mesh <paramref name="subMesh"/> is drawn with, without making copies.</summary>
    public Material MaterialFor(int subMesh) => materials[Math.Min(subMesh, materials.Length - 1)];

    /// <summary>The mesh's box in world space (a zero box at the node without a mesh).</summary>
    public Bounds WorldBounds => Mesh == null ? new Bounds(Node.Position, default) : Mesh.Bounds.Transform(Node.LocalToWorld);

    private void MakeOwnCopies()
    {
        if (ownCopies) return;
        var copies = new Material[materials.Length];
        for (int i = 0; i < materials.Length; i++) copies[i] = new Material(materials[i]);
        materials = copies;
        ownCopies = true;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.Graphics.Renderers.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Scene.Graphics.Renderers.Remove(this);
}
