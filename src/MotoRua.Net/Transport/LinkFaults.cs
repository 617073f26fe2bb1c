namespace MotoRua.Net.Transport;

/// <summary>
/// A bad network for the in-memory transport: sequenced messages are lost at <see cref="Loss"/> and
/// delayed by a number of the receiver's polls drawn from <see cref="MinDelay"/>..<see cref="MaxDelay"/>,
/// so they also overtake each other (a late one is then dropped, as on the real channel). Reliable
/// messages are never lost or reordered, only delayed by <see cref="MaxDelay"/> (their resends).
/// Seeded, so a test sees the same bad network every run.
/// </summary>
public sealed record LinkFaults(double Loss, int MinDelay, int MaxDelay, int Seed = 1);
