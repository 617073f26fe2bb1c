namespace MotoRua.Engine;

/// <summary>
/// How the values of two touching materials combine. When the two differ, the one listed later wins
/// (average &lt; minimum &lt; multiply &lt; maximum).
/// </summary>
public enum PhysicsMaterialCombine
{
    /// <summary>The mean of the two values.</summary>
    Average,

    /// <summary>The smaller value.</summary>
    Minimum,

    /// <summary>The product of the two values.</summary>
    Multiply,

    /// <summary>The larger value.</summary>
    Maximum,
}
