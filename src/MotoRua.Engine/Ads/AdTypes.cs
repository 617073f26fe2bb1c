namespace MotoRua.Engine;

/// <summary>What the advertising service reports when it has finished initialising.</summary>
/// <param name="Description">The provider's own summary of its state, for the log.</param>
public sealed record AdInitializationStatus(string Description)
{
    /// <inheritdoc/>
    public override string ToString() => Description;
}

/// <summary>A failure reported by the advertising service (a load that came back empty, an ad that could not open).</summary>
/// <param name="Code">The provider's error code (see the constants).</param>
/// <param name="Message">Readable error text, for the log.</param>
public sealed record AdError(int Code, string Message)
{
    /// <summary>Something went wrong inside the provider.</summary>
    public const int InternalError = 0;

    /// <summary>The request was malformed, for example an empty ad unit identifier.</summary>
    public const int InvalidRequest = 1;

    /// <summary>The service had no ad to give.</summary>
    public const int NoFill = 3;

    /// <summary>The ad was shown when it could not be (already shown, released, or another ad on screen).</summary>
    public const int NotReady = 4;

    /// <summary>The readable error text.</summary>
    public string GetMessage() => Message;

    /// <inheritdoc/>
    public override string ToString() => $"code {Code}: {Message}";
}

/// <summary>Where a loaded ad came from, as the service describes it.</summary>
/// <param name="ResponseId">The service's identifier of this ad response.</param>
/// <param name="AdSource">The network or source that filled the request.</param>
public sealed record AdResponseInfo(string ResponseId, string AdSource)
{
    /// <inheritdoc/>
    public override string ToString() => $"response {ResponseId} from {AdSource}";
}

/// <summary>The reward the service grants once the viewer has watched a rewarded ad.</summary>
/// <param name="Type">The reward's kind as configured at the service.</param>
/// <param name="Amount">The reward's amount as configured at the service.</param>
public sealed record AdReward(string Type, double Amount);
