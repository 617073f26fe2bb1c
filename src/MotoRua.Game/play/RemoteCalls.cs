using System.Collections.Concurrent;
using System.Reflection;
using MotoRua.Engine;
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>
/// Delivers a remote call to the component on the view's object (or below it, the first active one
/// first) that handles a call of that name: a method marked <see cref="RemoteCallAttribute"/> whose parameters match the arguments'
/// types exactly. A call nobody handles, or with arguments of other types, is logged and dropped.
/// </summary>
public static class RemoteCalls
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo>> handlers = new();

    /// <summary>The .NET type each wire type arrives as.</summary>
    private static Type TypeOf(NetValueType t) => t switch
    {
        NetValueType.Byte => typeof(byte),
        NetValueType.Int => typeof(int),
        NetValueType.Float => typeof(float),
        NetValueType.Bool => typeof(bool),
        NetValueType.String => typeof(string),
        NetValueType.Bytes => typeof(byte[]),
        NetValueType.Vector => typeof(System.Numerics.Vector3),
        _ => typeof(System.Numerics.Quaternion),
    };

    private static Dictionary<string, MethodInfo> HandlersOf(Type type) => handlers.GetOrAdd(type, t =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.GetCustomAttribute<RemoteCallAttribute>() != null)
            .ToDictionary(m => m.Name, StringComparer.Ordinal));

    /// <summary>Runs <paramref name="method"/> on the first component of <paramref name="node"/>'s object that handles it.</summary>
    public static void Dispatch(Node node, string method, NetValue[] args, Log log)
    {
        if (node.IsDestroyed)
        {
            log.Info($"call \"{method}\" on the removed object '{node.Name}' dropped");
            return;
        }
        // Several may handle it (one accessory set per character): the one showing takes it.
        var handlers = node.GetComponentsInChildren<Component>(includeInactive: true)
            .Where(c => HandlersOf(c.GetType()).ContainsKey(method)).ToList();
        foreach (var component in handlers.Where(c => c.IsActiveAndEnabled).Concat(handlers).Take(1))
        {
            var handler = HandlersOf(component.GetType())[method];
            var parameters = handler.GetParameters();
            if (parameters.Length != args.Length || parameters.Where((p, i) => p.ParameterType != TypeOf(args[i].Type)).Any())
            {
                log.Error($"call \"{method}\" on '{node.Name}' dropped: arguments ({string.Join(", ", args.Select(a => a.Type))}) " +
                    $"do not match ({string.Join(", ", parameters.Select(p => p.ParameterType.Name))})");
                return;
            }
            try { handler.Invoke(component, args.Select(a => a.Boxed).ToArray()); }
            catch (TargetInvocationException e)
            {
                log.Error($"call \"{method}\" on '{node.Name}' failed", e.InnerException ?? e);
            }
            return;
        }
        log.Info($"call \"{method}\" on '{node.Name}' has no handler; dropped");
    }
}
