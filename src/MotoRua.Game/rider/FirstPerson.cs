using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The first-person viewpoint on a motorbike and how it follows the rider's head.</summary>
public sealed class FirstPerson
{
    /// <summary>The viewpoint node the first-person camera is mounted on.</summary>
    public Node? firstPersonPoint;
    /// <summary>The head node followed; the rider's head reference, found at start.</summary>
    public Node? targetFirstPerson;
    /// <summary>Follow rate per second.</summary>
    public float sensivity = 5f;
    /// <summary>Offset from the followed node, in its frame.</summary>
    public Vector3 positionOffset;
    /// <summary>Extra turn from the followed node, Euler degrees.</summary>
    public Vector3 rotationOffset;
}
