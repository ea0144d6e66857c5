using Streetline.Platform.Rendering;

namespace Streetline.Track.Mesh;

public sealed partial class RacetrackMeshInfoCache
{
    /// <summary>
    /// A template's z-extent in template space, taken from its first continuous mesh; every continuous mesh of a
    /// template is expected to span the same range. All 0 when the template has no continuous mesh.
    /// </summary>
    public sealed class TemplateInfo
    {
        internal TemplateInfo(RacetrackMeshTemplate template)
        {
            MeshFilter? filter = null;
            foreach (var subtree in template.FindSubtrees<RacetrackContinuous>())
            {
                filter = RacetrackHierarchy.FirstActiveComponent<MeshFilter>(subtree.SceneObject, f => f.SharedMesh is not null);
                if (filter is not null)
                {
                    break;
                }
            }
            if (filter is null)
            {
                template.SceneObject.Engine?.Log.Warning($"RacetrackMeshTemplate '{template.SceneObject.Name}' has no continuous meshes. Cannot measure length.");
                return;
            }

            var matrix = template.GetTemplateFromSubtreeMatrix(filter);
            var vertices = filter.SharedMesh!.Vertices;
            if (vertices.Length == 0)
            {
                return;
            }
            float min = float.PositiveInfinity;
            float max = float.NegativeInfinity;
            foreach (var v in vertices)
            {
                float z = matrix.MultiplyPoint(v).Z;
                min = MathF.Min(min, z);
                max = MathF.Max(max, z);
            }
            MinZ = min;
            MaxZ = max;
            Length = max - min;
        }

        /// <summary>Smallest template-space z of the measured mesh.</summary>
        public float MinZ { get; }

        /// <summary>Largest template-space z of the measured mesh.</summary>
        public float MaxZ { get; }

        /// <summary><see cref="MaxZ"/> − <see cref="MinZ"/>; 0 without a measurable continuous mesh.</summary>
        public float Length { get; }
    }
}
