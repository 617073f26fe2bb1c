namespace MotoRua.Engine;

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
