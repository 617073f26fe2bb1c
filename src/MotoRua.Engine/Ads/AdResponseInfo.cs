namespace MotoRua.Engine;

/// <summary>Where a loaded ad came from, as the service describes it.</summary>
/// <param name="ResponseId">The service's identifier of this ad response.</param>
/// <param name="AdSource">The network or source that filled the request.</param>
public sealed record AdResponseInfo(string ResponseId, string AdSource)
{
    /// <inheritdoc/>
    public override string ToString() => $"response {ResponseId} from {AdSource}";
}
