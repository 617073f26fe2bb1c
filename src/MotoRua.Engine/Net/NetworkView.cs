namespace MotoRua.Engine;

/// <summary>
/// The network identity of a replicated object: an id that is the same on every client and the owner
/// client. Offline every object is an own copy, so <see cref="IsMine"/> is true until the network
/// service says otherwise.
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>The view's id, the same on every client (0 offline).</summary>
    public int ViewId { get; set; }

    /// <summary>The owner's actor number (0 offline).</summary>
    public int OwnerId { get; set; }

    /// <summary>True on the copy owned by this client; offline always true.</summary>
    public bool IsMine { get; set; } = true;

    /// <summary>
    /// The components whose state this view streams, in the order their values follow each other in one
    /// message. Fixed by the object's template, so every client reads what the owner wrote.
    /// </summary>
    public List<Component> Observed { get; } = [];
}
