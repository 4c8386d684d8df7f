using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillory.Engine;

/// <summary>
/// Instantiate's copy rule. The object tree is copied with names, active flags and sibling order
/// (the copied root's name gets "(Clone)"). Each component is copied member-wise, then in every
/// field declared below <see cref="Component"/>: a reference to an object or component inside the
/// copied tree is pointed at its copy; arrays and List&lt;T&gt; are copied (elements remapped the same
/// way); values implementing <see cref="ICopyOnInstantiate"/> make their own copy; any other
/// reference is shared with the original. <c>OnCloned</c> then runs on each copy, and the copy
/// wakes once it is placed in an active hierarchy.
/// </summary>
internal static class TreeCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject SourceObject(EngineObject original) => original switch
    {
        GameObject g => g,
        Component c => c.gameObject,
        _ => throw new ArgumentNullException(nameof(original)),
    };

    public static T Instantiate<T>(T original, GameObject? parent, Scene? scene) where T : EngineObject
    {
        var source = SourceObject(original);
        if (source.isDestroyed)
            throw new InvalidOperationException($"'{source.name}' is destroyed and cannot be copied");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        copy.name = source.name + "(Clone)";
        foreach (var (from, to) in map)
        {
            if (from is Component original1 && to is Component clone)
                RemapFields(original1, clone, map);
        }
        if (parent is not null)
            copy.SetParent(parent);
        else
            scene!.AddRootObject(copy);
        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.name);
        copy.InitActiveSelf(source.activeSelf);
        map[source] = copy;
        foreach (var component in source.components)
        {
            if (component.isDestroyed)
                continue;
            var clone = component.CloneMembers();
            clone.ResetForClone();
            copy.AttachClone(clone);
            map[component] = clone;
        }
        foreach (var child in source.children)
        {
            if (!child.isDestroyed)
                CopyTree(child, map).SetParent(copy);
        }
        return copy;
    }

    private static void RemapFields(Component original, Component clone, Dictionary<EngineObject, EngineObject> map)
    {
        var context = new CloneContext(original, map);
        foreach (var field in FieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            var copied = CopyValue(value, context);
            if (!ReferenceEquals(copied, value))
                field.SetValue(clone, copied);
        }
        Activation.Call(clone, "OnCloned", c => c.InvokeOnCloned(context));
    }

    internal static object? CopyValue(object? value, CloneContext context)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return context.Remap(engineObject);
            case ICopyOnInstantiate copyable:
                return copyable.CopyForInstantiate(context);
            case Array array when array.Rank == 1:
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                    arrayCopy.SetValue(CopyElement(arrayCopy.GetValue(i), context), i);
                return arrayCopy;
            case IList list when IsGenericList(value.GetType()):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    listCopy.Add(CopyElement(item, context));
                return listCopy;
            default:
                return value;
        }
    }

    private static object? CopyElement(object? item, CloneContext context) =>
        item is EngineObject engineObject ? context.Remap(engineObject) : item;

    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(static f => !f.FieldType.IsValueType));
        }
        return fields.ToArray();
    });
}
