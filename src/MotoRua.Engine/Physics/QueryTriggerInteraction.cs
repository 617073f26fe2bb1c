namespace MotoRua.Engine;

/// <summary>Whether a ray or sphere cast reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Triggers are hit like any collider (the default of every query).</summary>
    Collide,

    /// <summary>Triggers are passed through.</summary>
    Ignore,
}
