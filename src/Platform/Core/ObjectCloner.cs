using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Streetline.Platform.Scenes;

namespace Streetline.Platform.Core;

// [Serializable] and [NonSerialized] are read here only as markers of what a scene stores, as a track author
// would expect them to read; no formatter serialization is involved.
#pragma warning disable SYSLIB0050

/// <summary>
/// Deep copy of a hierarchy for instantiation. A component's fields are copied by <see cref="CopyRule"/>: its
/// public fields and the non-public ones marked [CopyOnInstantiate]; every other field keeps the value the new
/// component's constructor gave it. Values and strings are copied as they are; references to objects, transforms
/// and components of the copied hierarchy remapped to the copies and other ones kept; arrays and lists copied
/// element by element; classes marked [Serializable] from this game's own assemblies copied by value (every field
/// not readonly and not marked [NonSerialized], as plain data is stored); any other object (meshes, materials,
/// clips) shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_componentFields = new();

    public static SceneObject Clone(Scene scene, SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(scene, original, map);
        foreach (var (from, to) in map.ToArray())
        {
            if (from is Component source && to is Component target)
            {
                var fields = s_componentFields.GetOrAdd(source.GetType(), static t => [.. CopyRule.CopiedFields(t)]);
                CopyFields(source, target, fields, map);
            }
        }
        return copy;
    }

    /// <summary>The component of <paramref name="copy"/> that was copied from <paramref name="original"/> on the copied root.</summary>
    public static Component FindCounterpart(Component original, SceneObject copy)
    {
        int index = original.SceneObject.Components.Where(c => !c.IsDestroyed).ToList().IndexOf(original);
        return copy.Components[index];
    }

    private static SceneObject CopyStructure(Scene scene, SceneObject original, Dictionary<object, object> map)
    {
        var copy = new SceneObject(scene, original.Name);
        copy.CopySettingsFrom(original);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        copy.Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
        copy.Transform.LocalScale = original.Transform.LocalScale;
        foreach (var component in original.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.EnabledFlag = component.EnabledFlag;
            copy.AddComponentSilently(clone);
            map[component] = clone;
        }
        foreach (var child in original.Transform.Children)
        {
            var childCopy = CopyStructure(scene, child.SceneObject, map);
            childCopy.Transform.AttachChildSilently(copy.Transform);
        }
        return copy;
    }

    private static void CopyFields(object source, object target, FieldInfo[] fields, Dictionary<object, object> map)
    {
        foreach (var field in fields)
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>The stored fields of a [Serializable] data class: all but readonly and [NonSerialized] ones.</summary>
    private static FieldInfo[] DataFieldsOf(Type type) => s_fields.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((field.Attributes & FieldAttributes.NotSerialized) == 0 && !field.IsInitOnly)
                {
                    fields.Add(field);
                }
            }
        }
        return [.. fields];
    });

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }
        if (map.TryGetValue(value, out var already))
        {
            return already;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item, map));
            }
            return list;
        }
        if ((type.Attributes & TypeAttributes.Serializable) != 0 && IsOwnType(type) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            CopyFields(value, copy, DataFieldsOf(type), map);
            return copy;
        }
        return value;
    }

    private static bool IsOwnType(Type type) => type.Assembly.GetName().Name?.StartsWith("Streetline", StringComparison.Ordinal) == true;
}
