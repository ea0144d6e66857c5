using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// Measurements of templates and the pristine vertex data of template meshes, kept by object identity so that a
/// mesh can be warped any number of times from the same data. Entries are never refreshed: a template or mesh
/// edited after its first lookup keeps its entry until <see cref="Clear"/>. Main thread only.
/// </summary>
public sealed partial class RacetrackMeshInfoCache
{
    private readonly Dictionary<RacetrackMeshTemplate, TemplateInfo> templateInfo = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, VertexInfo> vertexInfo = new(ReferenceEqualityComparer.Instance);

    /// <summary>The cache the builder's track-level entry points use, shared by the whole process.</summary>
    public static RacetrackMeshInfoCache Instance { get; } = new();

    /// <summary>The template's measured z-range, measured on first request; null for a null template.</summary>
    public TemplateInfo? GetTemplateInfo(RacetrackMeshTemplate? template)
    {
        if (template is null)
        {
            return null;
        }
        if (!templateInfo.TryGetValue(template, out var info))
        {
            info = new TemplateInfo(template);
            templateInfo.Add(template, info);
        }
        return info;
    }

    /// <summary>Copies of the mesh's positions, normals and first texture channel, read on first request; null for a null mesh.</summary>
    public VertexInfo? GetMeshVertexInfo(Mesh? mesh)
    {
        if (mesh is null)
        {
            return null;
        }
        if (!vertexInfo.TryGetValue(mesh, out var info))
        {
            info = new VertexInfo(mesh);
            vertexInfo.Add(mesh, info);
        }
        return info;
    }

    /// <summary>Forgets every measurement and every vertex copy.</summary>
    public void Clear()
    {
        templateInfo.Clear();
        vertexInfo.Clear();
    }
}
