using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    [CopyOnInstantiate] private Mesh? _sharedMesh;

    [NonSerialized]
    private bool _owned;

    /// <summary>The mesh as assigned, possibly used by other objects too.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _owned = false;
            MeshChanged();
        }
    }

    /// <summary>
    /// This object's own copy of the mesh, made from the shared mesh on first access; editing it (denting a body)
    /// changes no other object. Setting assigns the mesh as this object's own.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (_sharedMesh is not null && !_owned)
            {
                _sharedMesh = _sharedMesh.Copy(_sharedMesh.Name + " Instance");
                _owned = true;
                MeshChanged();
            }
            return _sharedMesh;
        }
        set
        {
            _sharedMesh = value;
            _owned = value is not null;
            MeshChanged();
        }
    }

    private void MeshChanged() => SceneObject?.GetComponent<MeshRenderer>()?.MarkBatchDirty();
}
