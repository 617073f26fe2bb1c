using System.Numerics;

namespace MotoRua.Net.Client;

/// <summary>A networked object as this client knows it: the same id on every client, its owner and its template.</summary>
public sealed class NetView(int viewId, int owner, bool isMine, string template, Vector3 position, Quaternion rotation)
{
    public int ViewId { get; } = viewId;

    /// <summary>The owner's actor number.</summary>
    public int Owner { get; } = owner;

    /// <summary>True on the copy this client created.</summary>
    public bool IsMine { get; } = isMine;

    public string Template { get; } = template;
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;

    /// <summary>Set by the game when it builds the object; streams and calls go through it.</summary>
    public INetViewHandler? Handler { get; set; }
}
