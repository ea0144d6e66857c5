using System.Collections.Concurrent;
using System.Reflection;
using Streetline.Platform.Core;

namespace Streetline.Platform.Physics;

/// <summary>Which component types override a contact or trigger callback, so others are never called.</summary>
internal static class PhysicsCallbacks
{
    private static readonly ConcurrentDictionary<Type, bool> s_listens = new();

    private static readonly string[] s_names =
    [
        "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit", "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit",
    ];

    public static bool Listens(Component component) => s_listens.GetOrAdd(component.GetType(), static type =>
    {
        foreach (string name in s_names)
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
    });
}
