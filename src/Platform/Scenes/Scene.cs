using Streetline.Platform.Core;

namespace Streetline.Platform.Scenes;

/// <summary>
/// A set of top-level scene objects. Objects in a scene that is still loading get no callbacks until the scene
/// becomes live. Main thread only.
/// </summary>
public sealed class Scene
{
    internal readonly List<Transform> RootList = [];

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>Build index, or -1 for scenes that are not in the build list (the process-wide scene, test scenes).</summary>
    public int BuildIndex { get; }

    /// <summary>True while the scene runs: its active objects get callbacks.</summary>
    public bool IsLive { get; private set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => [.. RootList.Select(t => t.SceneObject)];

    public int RootCount => RootList.Count;

    /// <summary>Creates an object, at the top level or under <paramref name="parent"/> (which must be in this scene).</summary>
    public SceneObject CreateObject(string name = "Object", Transform? parent = null)
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' has been unloaded.");
        }
        var obj = new SceneObject(this, name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            RootList.Add(obj.Transform);
            obj.RefreshActivation();
        }
        return obj;
    }

    /// <summary>Copies <paramref name="original"/> into this scene (see <see cref="Engine.Instantiate(SceneObject, Transform?)"/>).</summary>
    public SceneObject Instantiate(SceneObject original) => Engine.InstantiateInto(this, original, null);

    /// <summary>Every object of the scene, parents before children, in sibling order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<Transform>();
        for (int i = RootList.Count - 1; i >= 0; i--)
        {
            stack.Push(RootList[i]);
        }
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy)
            {
                continue;
            }
            yield return obj;
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    /// <summary>Components of type <typeparamref name="T"/> on the objects <see cref="AllObjects"/> yields, in its order.</summary>
    internal void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var root in RootList)
        {
            Collect(root, into, includeInactive);
        }
    }

    private static void Collect<T>(Transform t, List<T> into, bool includeInactive) where T : class
    {
        var obj = t.SceneObject;
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return;
        }
        obj.AddComponentsTo(into);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into, includeInactive);
        }
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in <see cref="AllObjects"/> order, or null.</summary>
    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var root in RootList)
        {
            if (Find<T>(root, includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static T? Find<T>(Transform t, bool includeInactive) where T : class
    {
        var obj = t.SceneObject;
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return null;
        }
        if (obj.GetComponent<T>() is { } here)
        {
            return here;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Find<T>(t.GetChild(i), includeInactive) is { } below)
            {
                return below;
            }
        }
        return null;
    }

    internal void SetLive()
    {
        IsLive = true;
        foreach (var root in RootList.ToArray())
        {
            root.SceneObject.RefreshActivation();
        }
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
