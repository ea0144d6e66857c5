namespace Streetline.Platform.Core;

/// <summary>
/// Marks a non-public field of a component as configuration that instantiation copies from the template, as it
/// copies public fields. Put it on the field that backs a public property (<c>[field: CopyOnInstantiate]</c> on an
/// auto-property) when a value set on a template must reach its copies. See <see cref="CopyRule"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class CopyOnInstantiateAttribute : Attribute
{
}
