namespace MotoRua.Game;

/// <summary>
/// Marks a component's method as the handler of the remote call of the same name. Only marked methods
/// can be reached from the network: a peer cannot call anything else on our objects.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute;
