using System.Numerics;
using Streetline.Platform.Scenes;

namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    /// <summary>
    /// Destroys an object (with its hierarchy) or a component at the end of this frame, or after
    /// <paramref name="delay"/> seconds of game time. Asking twice is harmless.
    /// </summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.GameTimeAsDouble + delay));
            return;
        }
        if (!_destroyQueue.Contains(target))
        {
            _destroyQueue.Add(target);
        }
    }

    /// <summary>Destroys at once, for tools and builders that cannot wait for the end of the frame.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case SceneObject obj:
                DestroyNow(obj);
                break;
            case Component component:
                DestroyNow(component);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    /// <summary>
    /// Copies an object and its hierarchy. Component fields are copied; references to objects, transforms and
    /// components inside the copied hierarchy point to their copies, others are kept. A template's copy is active.
    /// With a parent the copy keeps the original's local pose under it; without, its world pose.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        InstantiateInto(parent?.SceneObject.Scene ?? ActiveScene, original, parent);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = InstantiateInto(parent?.SceneObject.Scene ?? ActiveScene, original, parent, (position, rotation));
        return copy;
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        return (T)ObjectCloner.FindCounterpart(original, copy);
    }

    /// <summary>The first live component of type T in the running scenes (the process-wide scene too).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        return ActiveScene.FindComponent<T>(includeInactive) ?? PersistentScene.FindComponent<T>(includeInactive);
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        // The same order as AllObjects, walked without an iterator or a list per object: the
        // vehicle watch and the night lights search the whole city this way every second.
        var result = new List<T>();
        ActiveScene.CollectComponents(result, includeInactive);
        PersistentScene.CollectComponents(result, includeInactive);
        return result;
    }

    /// <summary>An active object by name.</summary>
    public SceneObject? Find(string name) => AllObjects(includeInactive: false).FirstOrDefault(o => o.Name == name);

    public SceneObject? FindWithTag(string tag) => AllObjects(includeInactive: false).FirstOrDefault(o => o.CompareTag(tag));

    public List<SceneObject> FindObjectsWithTag(string tag) => [.. AllObjects(includeInactive: false).Where(o => o.CompareTag(tag))];

    /// <summary>Objects of the active scene, then of the process-wide scene.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true) =>
        ActiveScene.AllObjects(includeInactive).Concat(PersistentScene.AllObjects(includeInactive));

    internal SceneObject InstantiateInto(Scene scene, SceneObject original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose = null)
    {
        ObjectDisposedException.ThrowIf(original.IsDestroyed, original);
        var copy = ObjectCloner.Clone(scene, original);
        if (original.IsTemplate)
        {
            copy.SetActiveSilently(true);
        }
        if (parent is not null)
        {
            copy.Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
            copy.Transform.LocalScale = original.Transform.LocalScale;
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            copy.Transform.SetLocalPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            copy.Transform.LocalScale = original.Transform.LossyScale;
            scene.RootList.Add(copy.Transform);
        }
        if (pose is { } p)
        {
            copy.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        }
        copy.RefreshActivation();
        return copy;
    }

    private void QueueDueDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }
        double now = Time.GameTimeAsDouble;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].At <= now)
            {
                Destroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destruction can queue more (an OnDestroy destroying another object); those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
                case var other:
                    other.IsDestroyed = true;
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var all = new List<SceneObject>();
        obj.Transform.ForEachInHierarchy(t => all.Add(t.SceneObject));
        foreach (var o in all)
        {
            foreach (var component in o.Components)
            {
                component.LeaveLive();
            }
        }
        foreach (var o in all)
        {
            foreach (var component in o.Components.ToArray())
            {
                FinishComponent(component);
            }
        }
        obj.Transform.Detach();
        foreach (var o in all)
        {
            o.MarkDestroyed();
        }
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        component.LeaveLive();
        FinishComponent(component);
        component.Owner?.RemoveComponent(component);
    }

    private void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (component.IsAwake)
        {
            Invoke(component, static c => c.InvokeOnDestroy());
        }
        Routines.StopAll(component);
        component.IsDestroyed = true;
        _updates.Remove(component);
        _fixedUpdates.Remove(component);
        _lateUpdates.Remove(component);
    }
}
