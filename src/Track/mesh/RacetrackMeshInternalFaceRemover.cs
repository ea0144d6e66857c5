using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Track.Mesh;

/// <summary>
/// Drops the end-cap triangles of a template mesh: those whose three corners all lie within the cut-off of the
/// template's front (or back) end in template z. Faces that merely touch an end stay.
/// </summary>
public sealed class RacetrackMeshInternalFaceRemover
{
    private readonly Vector3[] vertices;
    private readonly Matrix4 transform;
    private readonly bool removeStartFaces;
    private readonly bool removeEndFaces;
    private readonly float startZCutoff;
    private readonly float endZCutoff;

    // Template z of each vertex, worked out on first use and shared by every sub-mesh.
    private float[]? templateZ;

    /// <param name="vertices">The mesh's pristine vertex positions.</param>
    /// <param name="transform">Mesh space to template space.</param>
    public RacetrackMeshInternalFaceRemover(Vector3[] vertices, Matrix4 transform, bool removeStartFaces, bool removeEndFaces, float startZCutoff, float endZCutoff)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        this.vertices = vertices;
        this.transform = transform;
        this.removeStartFaces = removeStartFaces;
        this.removeEndFaces = removeEndFaces;
        this.startZCutoff = startZCutoff;
        this.endZCutoff = endZCutoff;
    }

    /// <summary>The triangle list without its end caps; the very same array when nothing is dropped.</summary>
    public int[] Apply(int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        var z = templateZ ??= ComputeTemplateZ();
        int[]? output = null;
        int kept = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            float z0 = z[triangles[i]], z1 = z[triangles[i + 1]], z2 = z[triangles[i + 2]];
            bool drop = (removeStartFaces && z0 <= startZCutoff && z1 <= startZCutoff && z2 <= startZCutoff)
                || (removeEndFaces && z0 >= endZCutoff && z1 >= endZCutoff && z2 >= endZCutoff);
            if (drop)
            {
                if (output is null)
                {
                    output = new int[triangles.Length];
                    Array.Copy(triangles, output, i);
                    kept = i;
                }
                continue;
            }
            if (output is not null)
            {
                output[kept] = triangles[i];
                output[kept + 1] = triangles[i + 1];
                output[kept + 2] = triangles[i + 2];
                kept += 3;
            }
        }
        if (output is null)
        {
            return triangles;
        }
        Array.Resize(ref output, kept);
        return output;
    }

    private float[] ComputeTemplateZ()
    {
        var z = new float[vertices.Length];
        for (int i = 0; i < z.Length; i++)
        {
            z[i] = transform.MultiplyPoint(vertices[i]).Z;
        }
        return z;
    }
}
