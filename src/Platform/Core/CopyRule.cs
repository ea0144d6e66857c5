using System.Reflection;

namespace Streetline.Platform.Core;

// [NonSerialized] is read here only as the marker of runtime state; no formatter serialization is involved.
#pragma warning disable SYSLIB0050

/// <summary>
/// Which fields of a component instantiation copies from the template: its public fields, and non-public fields
/// marked <see cref="CopyOnInstantiateAttribute"/>. Runtime state never is: fields marked [NonSerialized], every
/// other non-public field (auto-property backing fields and event subscribers included) and readonly fields keep
/// the value the copy's constructor gave them. A test walks every component type of the game and fails on a field
/// the rule cannot place with certainty, such as one behind a public setter with neither marker.
/// </summary>
public static class CopyRule
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>True when instantiation copies <paramref name="field"/> of a component.</summary>
    public static bool IsCopied(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsStatic || IsRuntimeMarked(field))
        {
            return false;
        }
        return field.IsPublic || field.IsDefined(typeof(CopyOnInstantiateAttribute), inherit: false);
    }

    /// <summary>The instance fields of <paramref name="type"/> and its bases below <see cref="Component"/> that instantiation copies.</summary>
    public static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        for (var current = type; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(Declared))
            {
                if (IsCopied(field))
                {
                    yield return field;
                }
            }
        }
    }

    /// <summary>True when <paramref name="field"/> is marked [NonSerialized]: runtime state, never copied.</summary>
    public static bool IsRuntimeMarked(FieldInfo field) => (field.Attributes & FieldAttributes.NotSerialized) != 0;
}
