using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>
/// Base of the components that draw: one material slot per sub-mesh. <see cref="SharedMaterials"/> are the
/// materials as assigned, possibly used by other renderers; <see cref="Material"/> and <see cref="Materials"/> give
/// this renderer instances of its own on first access, so changes to them show on this object only. The renderer
/// draws while the component is enabled and its object active.
/// </summary>
public abstract class Renderer : Component
{
    [CopyOnInstantiate] private Material?[] _materials = [];

    // Which slots hold an instance made for this renderer; a copied renderer makes its own again.
    [NonSerialized]
    private bool[] _owned = [];

    [NonSerialized]
    private Bounds _cachedBounds;

    [NonSerialized]
    private int _boundsTransformVersion = -1;

    [NonSerialized]
    private int _boundsMeshVersion = -1;

    [NonSerialized]
    private Mesh? _boundsMesh;

    [NonSerialized]
    internal StaticBatch? Batch;

    /// <summary>The object's enabled far form, if any (set by the component itself).</summary>
    [NonSerialized]
    internal MeshLod? Lod;

    /// <summary>Kept with the renderer for quality settings that cast shadows; the current renderer draws none.</summary>
    [field: CopyOnInstantiate]
    public bool CastShadows { get; set; } = true;

    [field: CopyOnInstantiate]
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Among transparent surfaces at the same distance, higher draws later (on top).</summary>
    [field: CopyOnInstantiate]
    public int SortingOrder { get; set; }

    /// <summary>True when the last frame drew this renderer (it was in view and in range).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>True once a static batch took over drawing this renderer.</summary>
    public bool IsStaticBatched => Batch is not null;

    public int MaterialCount => _materials.Length;

    /// <summary>The shared material of one slot (0 to <see cref="MaterialCount"/> − 1), without copying the slot array.</summary>
    public Material? GetSharedMaterial(int slot) => _materials[slot];

    /// <summary>The first shared material; setting it replaces slot 0 (creating it if there is none).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>A copy of the slot array; assigning replaces every slot.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
            MarkBatchDirty();
        }
    }

    /// <summary>This renderer's own instance of slot 0, made on first access from the shared material.</summary>
    public Material? Material
    {
        get => GetMaterialInstance(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>Instances of every slot, each made on first access; assigning replaces every slot.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = GetMaterialInstance(i);
            }
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Puts <paramref name="material"/> in slot <paramref name="slot"/>, growing the slot array if needed.</summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= _materials.Length)
        {
            Array.Resize(ref _materials, slot + 1);
        }
        if (_owned.Length != _materials.Length)
        {
            // A copy starts without the bookkeeping of its original's instances.
            Array.Resize(ref _owned, _materials.Length);
        }
        _materials[slot] = material;
        _owned[slot] = false;
        MarkBatchDirty();
    }

    /// <summary>The material of slot <paramref name="slot"/> made this renderer's own (copied once, then kept).</summary>
    public Material? GetMaterialInstance(int slot)
    {
        if ((uint)slot >= (uint)_materials.Length || _materials[slot] is not { } shared)
        {
            return null;
        }
        if (_owned.Length != _materials.Length)
        {
            Array.Resize(ref _owned, _materials.Length);
        }
        if (!_owned[slot])
        {
            _materials[slot] = new Material(shared) { Name = shared.Name + " (Instance)" };
            _owned[slot] = true;
            MarkBatchDirty();
        }
        return _materials[slot];
    }

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = CurrentMesh;
            if (mesh is null)
            {
                return new Bounds(Transform.Position, default);
            }
            var transform = Transform;
            if (!ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsMeshVersion || transform.Version != _boundsTransformVersion)
            {
                _cachedBounds = mesh.Bounds.Transformed(transform.LocalToWorldMatrix);
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
                _boundsTransformVersion = transform.Version;
            }
            return _cachedBounds;
        }
    }

    /// <summary>The mesh drawn, if any.</summary>
    public abstract Mesh? CurrentMesh { get; }

    internal Material? MaterialForSubMesh(int subMesh) => subMesh < _materials.Length ? _materials[subMesh] : null;

    /// <summary>Tells the static batch this renderer is merged into, if any, to look at it again on the next frame.</summary>
    internal void MarkBatchDirty() => Batch?.MarkDirty();

    protected override void OnEnable()
    {
        Engine.Rendering.Add(this);
        MarkBatchDirty();
    }

    protected override void OnDisable()
    {
        MarkBatchDirty();
        IsVisible = false;
        if (SceneObject.Engine is { } engine)
        {
            engine.Rendering.Remove(this);
        }
    }
}
