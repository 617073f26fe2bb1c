namespace MotoRua.Engine;

/// <summary>What the advertising service reports when it has finished initialising.</summary>
/// <param name="Description">The provider's own summary of its state, for the log.</param>
public sealed record AdInitializationStatus(string Description)
{
    /// <inheritdoc/>
    public override string ToString() => Description;
}
