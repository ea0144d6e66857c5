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
        ActiveComponents(root, result);
        return result;
    }

    /// <summary>As <see cref="ActiveComponents{T}(SceneObject)"/>, into a list the caller keeps (emptied first).</summary>
    public static void ActiveComponents<T>(SceneObject root, List<T> into) where T : class
    {
        into.Clear();
        if (root.ActiveSelf || root.IsTemplate)
        {
            Collect(root, into);
        }
    }

    /// <summary>
    /// As <see cref="ActiveComponents{T}(SceneObject, List{T})"/> for road surfaces. An update looks through every
    /// copy it reuses for them, and a generic walk pays a runtime type lookup for every component it meets.
    /// </summary>
    public static void ActiveSurfaces(SceneObject root, List<Layout.RacetrackSurface> into)
    {
        into.Clear();
        if (root.ActiveSelf || root.IsTemplate)
        {
            CollectSurfaces(root, into);
        }
    }

    private static void CollectSurfaces(SceneObject obj, List<Layout.RacetrackSurface> result)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Layout.RacetrackSurface match && !match.IsDestroyed)
            {
                result.Add(match);
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf)
            {
                CollectSurfaces(children[i].SceneObject, result);
            }
        }
    }

    /// <summary>
    /// The components of type T on <paramref name="root"/>'s active descendants (and itself), not looking inside an
    /// object that carries one: for finding the template copies under a curve without walking through every copy.
    /// </summary>
    public static List<T> ActiveOutermostComponents<T>(SceneObject root) where T : Component
    {
        var result = new List<T>();
        if (root.ActiveSelf || root.IsTemplate)
        {
            CollectOutermost(root, result);
        }
        return result;
    }

    private static void CollectOutermost<T>(SceneObject obj, List<T> result) where T : Component
    {
        int before = result.Count;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                result.Add(match);
            }
        }
        if (result.Count > before)
        {
            return;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf)
            {
                CollectOutermost(children[i].SceneObject, result);
            }
        }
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

    // Indexed loops: the read-only list views would box an enumerator for every object visited.
    private static void Collect<T>(SceneObject obj, List<T> result) where T : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                result.Add(match);
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf)
            {
                Collect(children[i].SceneObject, result);
            }
        }
    }

    private static T? FindFirst<T>(SceneObject obj, Func<T, bool> accept) where T : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed && accept(match))
            {
                return match;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf && FindFirst(children[i].SceneObject, accept) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
