using System.Collections.Concurrent;
using System.Reflection;
using Streetline.Platform.Core;

namespace Streetline.Platform.Physics;

/// <summary>Which component types override a contact or trigger callback, so others are never called.</summary>
internal static class PhysicsCallbacks
{
    private static readonly ConcurrentDictionary<Type, bool> s_collisions = new();
    private static readonly ConcurrentDictionary<Type, bool> s_triggers = new();

    private static readonly string[] s_collisionNames = ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];
    private static readonly string[] s_triggerNames = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    /// <summary>
    /// Whether the component's type overrides a collision callback (<paramref name="triggers"/> false) or a trigger
    /// callback (true). Kept apart so that a collision, which is made anew for its recipients, is made only when one
    /// of them reads it.
    /// </summary>
    public static bool Listens(Component component, bool triggers) => triggers
        ? s_triggers.GetOrAdd(component.GetType(), static type => Overrides(type, s_triggerNames))
        : s_collisions.GetOrAdd(component.GetType(), static type => Overrides(type, s_collisionNames));

    private static bool Overrides(Type type, string[] names)
    {
        foreach (string name in names)
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (method.Name == name && method.DeclaringType != typeof(Component)
                    && method.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
