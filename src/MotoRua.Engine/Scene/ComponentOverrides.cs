/*
 * Reflects over a component type to see which callbacks it replaces, caching the flags by type so
 * that later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace MotoRua.Engine;

/// <summary>Which per-frame callbacks (and the collision and trigger-stay callbacks) a component type overrides, found once per type.</summary>
internal readonly record struct ComponentOverrides(bool Update, bool FixedUpdate, bool LateUpdate, bool CollisionEnter, bool TriggerStay, bool Trigger)
{
    private static readonly ConcurrentDictionary<Type, ComponentOverrides> Cache = new();

    /// <summary>
    /// Racing threads may both compute an entry, harmlessly, since it depends on the type alone.
    /// Overriding only OnTriggerStay sets both TriggerStay and Trigger.
    /// </summary>
    public static ComponentOverrides Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentOverrides(
        Overrides(t, nameof(Component.Update)),
        Overrides(t, nameof(Component.FixedUpdate)),
        Overrides(t, nameof(Component.LateUpdate)),
        Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision)),
        Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider)),
        Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider)) || Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider))
            || Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider))));

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        // NonPublic is needed because the callbacks are protected internal; the parameter types
        // keep an overload such as Update(float) from matching.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override inherited from an intermediate base class counts; a method that merely hides
        // the callback with "new" fails the base-definition test.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
