namespace MotoRua.Engine;

/// <summary>
/// Friction and bounciness of a collider's surface. Values may change every step: a change takes effect in
/// the next physics step, also for contacts that already touch.
/// </summary>
public sealed class PhysicsMaterial
{
    private float staticFriction = 0.6f;
    private float dynamicFriction = 0.6f;
    private float bounciness;
    private PhysicsMaterialCombine frictionCombine;
    private PhysicsMaterialCombine bounceCombine;

    /// <summary>The default surface: friction 0.6, no bounce, averaged.</summary>
    public PhysicsMaterial() { }

    /// <summary>A surface with the given values.</summary>
    public PhysicsMaterial(float staticFriction, float dynamicFriction, float bounciness = 0f)
    {
        StaticFriction = staticFriction;
        DynamicFriction = dynamicFriction;
        Bounciness = bounciness;
    }

    internal static readonly PhysicsMaterial Default = new();

    /// <summary>Bumped on every change, so the world rewrites the contacts of colliders using it.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Friction against starting to slide (not negative). The solver has one Coulomb coefficient per contact,
    /// the larger of the combined static and dynamic friction (the grip a rolling tyre has).
    /// </summary>
    public float StaticFriction
    {
        get => staticFriction;
        set => Set(ref staticFriction, value, 0f, float.MaxValue);
    }

    /// <summary>Friction while sliding (not negative).</summary>
    public float DynamicFriction
    {
        get => dynamicFriction;
        set => Set(ref dynamicFriction, value, 0f, float.MaxValue);
    }

    /// <summary>Restitution in [0, 1]: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => Set(ref bounciness, value, 0f, 1f);
    }

    /// <summary>How friction combines with the other surface.</summary>
    public PhysicsMaterialCombine FrictionCombine
    {
        get => frictionCombine;
        set
        {
            frictionCombine = value;
            Version++;
        }
    }

    /// <summary>How bounciness combines with the other surface.</summary>
    public PhysicsMaterialCombine BounceCombine
    {
        get => bounceCombine;
        set
        {
            bounceCombine = value;
            Version++;
        }
    }

    private void Set(ref float field, float value, float min, float max)
    {
        // A NaN friction would poison every contact it touches; keep the old value instead.
        if (float.IsNaN(value)) return;
        field = Math.Clamp(value, min, max);
        Version++;
    }

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb) =>
        (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb) switch
        {
            PhysicsMaterialCombine.Minimum => Math.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => Math.Max(a, b),
            _ => (a + b) * 0.5f,
        };

    internal static float Friction(PhysicsMaterial a, PhysicsMaterial b) =>
        Math.Max(Combine(a.staticFriction, a.frictionCombine, b.staticFriction, b.frictionCombine),
                 Combine(a.dynamicFriction, a.frictionCombine, b.dynamicFriction, b.frictionCombine));

    internal static float Bounce(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a.bounciness, a.bounceCombine, b.bounciness, b.bounceCombine);
}
