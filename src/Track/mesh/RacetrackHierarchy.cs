using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

/// <summary>
/// Hierarchy walks of the builder. "Active" counts from the walk's root down: an object takes part when it and
/// every object between it and the root are active themselves. A template root kept inactive as a template counts
/// as active, so a template and an instance of it always yield corresponding lists.
/// </summary>
internal static class RacetrackHierarchy
{
    /// <summary>The components of type T on <paramref name="root"/> and its active descendants, depth-first in child order.</summary>
    public static List<T> ActiveComponents<T>(SceneObject root) where T : class
    {
        var result = new List<T>();
        if (root.ActiveSelf || root.IsTemplate)
        {
            Collect(root, result);
        }
        return result;
    }

    /// <summary>The first component of type T on <paramref name="root"/> or its active descendants, or null.</summary>
    public static T? FirstActiveComponent<T>(SceneObject root, Func<T, bool> accept) where T : class
    {
        if (!(root.ActiveSelf || root.IsTemplate))
        {
            return null;
        }
        return FindFirst(root, accept);
    }

    private static void Collect<T>(SceneObject obj, List<T> result) where T : class
    {
        foreach (var component in obj.Components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                Collect(child.SceneObject, result);
            }
        }
    }

    private static T? FindFirst<T>(SceneObject obj, Func<T, bool> accept) where T : class
    {
        foreach (var component in obj.Components)
        {
            if (component is T match && !component.IsDestroyed && accept(match))
            {
                return match;
            }
        }
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf && FindFirst(child.SceneObject, accept) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
