/*
 * Reflects over a component type to find which of three frame callbacks it overrides, and caches
 * the answer per type for later calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Streetline.Platform.Core;

/// <summary>Which per-frame callbacks a component type overrides, so the loop only calls those.</summary>
internal readonly record struct CallbackOverrides(bool Update, bool FixedUpdate, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, CallbackOverrides> s_cache = new();

    public static CallbackOverrides Of(Type type) => s_cache.GetOrAdd(type, static t => new CallbackOverrides(
        Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own, so a same-named method declared with new
        // gives false, while an override inherited from an intermediate class counts.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
