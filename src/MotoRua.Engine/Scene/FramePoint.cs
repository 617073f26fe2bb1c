namespace MotoRua.Engine;

/// <summary>The points of a frame where stages run (see <see cref="Scene"/> for the whole order).</summary>
public enum FramePoint
{
    /// <summary>After input and the UI, before the fixed steps: services deliver what arrived between frames.</summary>
    BeforeFixedSteps,
    /// <summary>In each fixed step, after every FixedUpdate; the stage gets the fixed step's length.</summary>
    FixedStep,
    /// <summary>After Update and the waiting routines, before LateUpdate.</summary>
    AfterUpdate,
    /// <summary>After LateUpdate, before destroyed objects are removed.</summary>
    AfterLateUpdate,
    /// <summary>Last, after destroyed objects are removed.</summary>
    EndOfFrame,
}
