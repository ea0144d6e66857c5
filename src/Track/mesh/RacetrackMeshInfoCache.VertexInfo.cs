using System.Numerics;
using Streetline.Platform.Rendering;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

public sealed partial class RacetrackMeshInfoCache
{
    /// <summary>
    /// Copies of a template mesh's vertex data as first read, in the mesh's own space. Warping reads them and never
    /// writes them.
    /// </summary>
    public sealed class VertexInfo
    {
        internal VertexInfo(Mesh mesh)
        {
            Vertices = mesh.Vertices;
            Normals = mesh.Normals;
            UV = mesh.UV;
        }

        public Vector3[] Vertices { get; }

        public Vector3[] Normals { get; }

        /// <summary>The first texture-coordinate channel; may be empty.</summary>
        public Vector2[] UV { get; }
    }
}
