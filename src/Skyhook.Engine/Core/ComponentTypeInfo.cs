/*
 * Reflects once over a component type, on its first For call, and keeps the answers for later
 * lookups.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyhook.Engine.Core;

/// <summary>Which per-step hooks a component type overrides, and its creation order; cached per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        // Hooks are looked up by name, so renaming one in Component without changing its string
        // here makes the flag false.
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        // Base types are searched for the attribute too; with none found the order is 0.
        ExecutionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public bool HasFixedUpdate { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public int ExecutionOrder { get; }

    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts, since its declaring type
        // is not Component.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
