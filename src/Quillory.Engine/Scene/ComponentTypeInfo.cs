/*
 * Reflects over a component type to learn which update hooks it overrides and which components it
 * requires, then caches the answer for later For calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillory.Engine;

/// <summary>What the engine needs to know about a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        // A type naming itself is dropped; otherwise AddComponent would attach a second instance
        // of it.
        Required = type.GetCustomAttributes<RequireComponentAttribute>(inherit: true)
            .Select(a => a.type)
            .Where(t => t != type)
            .Distinct()
            .ToArray();
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public Type[] Required { get; }

    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string hook)
    {
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // class counts too.
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
