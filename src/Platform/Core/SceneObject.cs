using Streetline.Platform.Scenes;

namespace Streetline.Platform.Core;

/// <summary>
/// A node of a scene: a transform, a name, a tag, a layer, an active flag, a static flag and components.
/// Create one with <see cref="Scene.CreateObject"/> or <see cref="Engine.CreateObject"/>. Main thread only.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _live;

    internal SceneObject(Scene scene, string name)
    {
        _name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (_layer != value)
            {
                _layer = value;
                Transform.NotifyWatchers();
            }
        }
    }

    /// <summary>Marks geometry that never moves, so it can be batched.</summary>
    public bool IsStatic { get; set; }

    /// <summary>A template is kept inactive; instantiating it gives an active copy.</summary>
    public bool IsTemplate { get; private set; }

    public Transform Transform { get; }

    /// <summary>The scene that owns this object; null once destroyed.</summary>
    public Scene? Scene { get; private set; }

    public Engine? Engine => Scene?.Engine;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Active in hierarchy inside a running scene: only then do its components get callbacks.</summary>
    public bool IsLive => _live;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Turns this object into a template: inactive, and copied active by instantiation.</summary>
    public SceneObject MakeTemplate()
    {
        IsTemplate = true;
        SetActive(false);
        return this;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    internal Component AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        _components.Add(component);
        if (_live)
        {
            component.GoLive();
        }
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        AddComponentsTo(result);
        return result;
    }

    /// <summary>Adds this object's live components of type <typeparamref name="T"/> to <paramref name="into"/>, in order.</summary>
    internal void AddComponentsTo<T>(List<T> into) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>This object first, then its ancestors upward; inactive ones only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj._activeInHierarchy)
            {
                continue;
            }
            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject._activeInHierarchy)
            {
                result.AddRange(t.SceneObject.GetComponents<T>());
            }
        }
        return result;
    }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer) => Transform.ForEachInHierarchy(t => t.SceneObject.Layer = layer);

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(result, includeInactive);
        }
    }

    internal void OnHierarchyChanged() => RefreshActivation();

    /// <summary>Sets the flag without delivering callbacks; for copies that are not in a scene yet.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void AddComponentSilently(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void CopySettingsFrom(SceneObject original)
    {
        Tag = original.Tag;
        _layer = original._layer;
        IsStatic = original.IsStatic;
        _activeSelf = original._activeSelf;
    }

    internal void MoveToScene(Scene? scene) => Transform.ForEachInHierarchy(t => t.SceneObject.Scene = scene);

    /// <summary>Recomputes the active and live flags of this subtree and delivers the callbacks that follow.</summary>
    internal void RefreshActivation()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        bool active = _activeSelf && parentActive && !IsDestroyed;
        bool live = active && Scene is { IsLive: true };
        bool wasLive = _live;
        _activeInHierarchy = active;
        _live = live;

        if (live && !wasLive)
        {
            // Parents wake before children, each component awake then enable, in component order.
            for (int i = 0; i < _components.Count; i++)
            {
                if (_live)
                {
                    _components[i].GoLive();
                }
            }
        }
        else if (!live && wasLive)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].LeaveLive();
            }
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActivation();
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _live = false;
        _activeInHierarchy = false;
        Scene = null;
    }
}
