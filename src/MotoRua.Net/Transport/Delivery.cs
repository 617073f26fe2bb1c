namespace MotoRua.Net.Transport;

/// <summary>How a message travels.</summary>
public enum Delivery : byte
{
    /// <summary>Arrives once, in order (room events, creation, remote calls).</summary>
    ReliableOrdered,
    /// <summary>May be lost; a late one is dropped rather than delivered out of order (state streams).</summary>
    Sequenced,
}
