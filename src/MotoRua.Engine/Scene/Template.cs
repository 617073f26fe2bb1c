namespace MotoRua.Engine;

/// <summary>
/// A named builder of a node tree (an object template). <see cref="Scene.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Node?)"/>
/// builds the tree under a fresh root with activation held back, so every component is wired before any of them wakes.
/// </summary>
/// <param name="Name">The name the network service and the registry know the template by.</param>
/// <param name="Build">Adds children, components and wiring to the given root node.</param>
public sealed record Template(string Name, Action<Node> Build);
