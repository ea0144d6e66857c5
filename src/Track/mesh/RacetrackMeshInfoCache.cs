using System.Runtime.CompilerServices;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// Measurements of templates and the pristine vertex data of template meshes, kept by object identity so that a
/// mesh can be warped any number of times from the same data. Entries are never refreshed: a template or mesh
/// edited after its first lookup keeps its entry until <see cref="Clear"/>. An entry lives no longer than its
/// template or mesh, so the cache does not keep the scenes of earlier loads alive. Safe from any thread, so that
/// engines in tests may build tracks side by side.
/// </summary>
public sealed partial class RacetrackMeshInfoCache
{
    private readonly ConditionalWeakTable<RacetrackMeshTemplate, TemplateInfo> templateInfo = new();
    private readonly ConditionalWeakTable<Mesh, VertexInfo> vertexInfo = new();

    /// <summary>The cache the builder's track-level entry points use, shared by the whole process.</summary>
    public static RacetrackMeshInfoCache Instance { get; } = new();

    /// <summary>The template's measured z-range, measured on first request; null for a null template.</summary>
    public TemplateInfo? GetTemplateInfo(RacetrackMeshTemplate? template)
    {
        if (template is null)
        {
            return null;
        }
        return templateInfo.GetValue(template, static t => new TemplateInfo(t));
    }

    /// <summary>Copies of the mesh's positions, normals and first texture channel, read on first request; null for a null mesh.</summary>
    public VertexInfo? GetMeshVertexInfo(Mesh? mesh)
    {
        if (mesh is null)
        {
            return null;
        }
        return vertexInfo.GetValue(mesh, static m => new VertexInfo(m));
    }

    /// <summary>Forgets every measurement and every vertex copy.</summary>
    public void Clear()
    {
        templateInfo.Clear();
        vertexInfo.Clear();
    }
}
