using System.Numerics;

namespace Streetline.Platform.Rendering;

// Splitting a merged part by the way its faces look: a wall's faces that look away from the camera are all culled
// by the renderer, yet each is still transformed and set up before that. A part whose faces all look one way
// (the east walls of a district's buildings) is left out whole while the camera stands behind their planes.
public sealed partial class StaticBatch
{
    /// <summary>Parts with fewer triangles than this are not split by facing.</summary>
    public const int FacingSplitTriangles = 2000;

    /// <summary>A facing with fewer triangles than this in a part stays with the part's mixed faces.</summary>
    public const int FacingMinTriangles = 400;

    /// <summary>Facing classes: +X, -X, +Y, -Y, +Z, -Z, then every other face.</summary>
    private const int FacingCount = 7;

    private const int MixedFacing = FacingCount - 1;

    /// <summary>Every facing class: the part as merged.</summary>
    private const int AllFacings = (1 << FacingCount) - 1;

    private static readonly Vector3[] s_facingNormals =
        [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, Vector3.Zero];

    /// <summary>The facing class of a front-facing triangle: an axis only when its plane is square to it.</summary>
    private static int FacingOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        if (length < 1e-12f)
        {
            return MixedFacing;
        }
        n /= length;
        const float Square = 0.99999f;
        return n.X > Square ? 0 : n.X < -Square ? 1 : n.Y > Square ? 2 : n.Y < -Square ? 3 : n.Z > Square ? 4 : n.Z < -Square ? 5 : MixedFacing;
    }

    /// <summary>
    /// How a merged part splits: the classes' masks, each its own part; none when it stays whole. Facings too small
    /// to pay for a draw of their own go with the mixed faces.
    /// </summary>
    private static List<int> FacingSplit(List<Vector3> positions, List<int> triangles, List<byte> classes)
    {
        var masks = new List<int>();
        if (triangles.Count / 3 < FacingSplitTriangles)
        {
            return masks;
        }
        Span<int> counts = stackalloc int[FacingCount];
        ClassifyFacings(positions, triangles, classes, counts);
        int mixed = 1 << MixedFacing;
        for (int f = 0; f < MixedFacing; f++)
        {
            if (counts[f] >= FacingMinTriangles)
            {
                masks.Add(1 << f);
            }
            else
            {
                mixed |= 1 << f;
            }
        }
        if (masks.Count == 0)
        {
            return masks;
        }
        masks.Add(mixed);
        return masks;
    }

    /// <summary>Puts each triangle's facing class in <paramref name="classes"/> and counts them.</summary>
    private static void ClassifyFacings(List<Vector3> positions, List<int> triangles, List<byte> classes, Span<int> counts)
    {
        classes.Clear();
        counts.Clear();
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            int facing = FacingOf(positions[triangles[t]], positions[triangles[t + 1]], positions[triangles[t + 2]]);
            classes.Add((byte)facing);
            counts[facing]++;
        }
    }

    /// <summary>The single axis of a facing mask, or zero for a mask of mixed faces.</summary>
    private static Vector3 FacingNormal(int mask) =>
        mask != 0 && (mask & (mask - 1)) == 0 ? s_facingNormals[System.Numerics.BitOperations.TrailingZeroCount(mask)] : Vector3.Zero;

    /// <summary>
    /// Copies the triangles of <paramref name="source"/> whose class is in <paramref name="mask"/> into
    /// <paramref name="into"/> with only the vertices they use.
    /// </summary>
    private static void CopyFacings(MergeBuffers source, List<byte> classes, int mask, MergeBuffers into, bool uv, bool uv2, bool colors)
    {
        into.Clear();
        var remap = into.Remap;
        if (remap.Length < source.Positions.Count)
        {
            remap = into.Remap = new int[source.Positions.Count];
        }
        Array.Fill(remap, -1, 0, source.Positions.Count);
        var triangles = source.Triangles;
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            if ((mask & (1 << classes[t / 3])) == 0)
            {
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                int index = triangles[t + k];
                if (remap[index] < 0)
                {
                    remap[index] = into.Positions.Count;
                    into.Positions.Add(source.Positions[index]);
                    into.Normals.Add(source.Normals[index]);
                    if (uv)
                    {
                        into.Uvs.Add(source.Uvs[index]);
                    }
                    if (uv2)
                    {
                        into.Uvs2.Add(source.Uvs2[index]);
                    }
                    if (colors)
                    {
                        into.Colors.Add(source.Colors[index]);
                    }
                }
                into.Triangles.Add(remap[index]);
            }
        }
    }

    /// <summary>Whether the camera at <paramref name="position"/> stands behind the plane of every face of the part.</summary>
    internal static bool FacesAway(StaticBatchPart part, Vector3 position) =>
        part.FacingNormal != Vector3.Zero && Vector3.Dot(position, part.FacingNormal) < part.FacingOffset - FacingMargin;

    /// <summary>Metres the camera must be behind the faces' planes, against rounding in the merged positions.</summary>
    private const float FacingMargin = 0.05f;
}
