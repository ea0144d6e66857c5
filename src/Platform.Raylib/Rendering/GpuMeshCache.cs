using Streetline.Platform.Rendering;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// Uploads each mesh once and again when it changes: a change of the same shape rewrites the buffers, a new shape
/// (other vertex count, triangles or attributes) uploads afresh. Destroyed meshes are released.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _meshes = [];
    private readonly List<Mesh> _gone = [];

    public int Uploads { get; private set; }

    public int Updates { get; private set; }

    public int Count => _meshes.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            // A released mesh has nothing left to upload again: its buffers are all there is.
            if (gpu.Version == mesh.Version || mesh.IsReleased)
            {
                return gpu;
            }
            if (gpu.LayoutVersion == mesh.LayoutVersion)
            {
                gpu.Update(mesh);
                Updates++;
                return gpu;
            }
            gpu.Dispose();
        }
        gpu = GpuMesh.Upload(mesh.IsReleased && mesh.Restore is { } restore ? restore() : mesh);
        Uploads++;
        _meshes[mesh] = gpu;
        if (mesh.ReleaseAfterUpload && !mesh.IsDynamic)
        {
            mesh.ReleaseData();
        }
        if (mesh.IsReleased)
        {
            // Never updated again (see above), so the map back to the source vertices is not needed.
            gpu.ForgetSources();
        }
        return gpu;
    }

    /// <summary>Releases the buffers of destroyed meshes.</summary>
    public void ReleaseDestroyed()
    {
        _gone.Clear();
        foreach (var mesh in _meshes.Keys)
        {
            if (mesh.IsDestroyed)
            {
                _gone.Add(mesh);
            }
        }
        foreach (var mesh in _gone)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            gpu.Dispose();
        }
        _meshes.Clear();
    }
}
