using System.Numerics;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;
using static Streetline.Scenes.Tracks.Templates.RoadProfile;

namespace Streetline.Scenes.Tracks.Templates;

/// <summary>
/// The road surface of a junction, which no track covers: a rectangle of plain asphalt reaching out to the farthest
/// connector on each axis, with pavement blocks in its corners and along every side that no connector opens. Each
/// opening is as wide as the road its connector's template makes, so a wide avenue crossing a street leaves the
/// street's pavements where they meet the crossing. The crossing carries a collision mesh of its asphalt and blocks.
/// </summary>
public static class JunctionPiece
{
    /// <summary>Gives every junction of <paramref name="content"/> its crossing, all openings two-lane roads.</summary>
    public static void AddTo(LoadedTrackFile content, TrackMaterials materials) => AddTo(content, materials, _ => HalfRoad);

    /// <summary>Gives every junction of <paramref name="content"/> its crossing, openings as wide as the library's roads.</summary>
    public static void AddTo(LoadedTrackFile content, TrackTemplateLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        AddTo(content, library.Materials, library.HalfRoadOf);
    }

    private static void AddTo(LoadedTrackFile content, TrackMaterials materials, Func<RacetrackMeshTemplate?, float> halfRoad)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(materials);
        foreach (var junction in content.Junctions)
        {
            var engine = junction.SceneObject.Engine!;
            var obj = engine.CreateObject("Crossing surface", junction.Transform);
            obj.IsStatic = true;
            var shape = Measure(junction, halfRoad);
            obj.AddComponent<MeshFilter>().SharedMesh = CreateMesh(shape);
            obj.AddComponent<MeshRenderer>().SharedMaterials = [materials.Asphalt, materials.Kerb, materials.Pavement];
            obj.AddComponent<RacetrackCollisionMesh>().SharedMesh = CreateCollision(shape);
        }
    }

    /// <summary>The crossing's mesh in the junction's own space, all openings two-lane roads; sub-meshes asphalt, kerb, pavement.</summary>
    public static Mesh CreateMesh(RacetrackJunction junction)
    {
        ArgumentNullException.ThrowIfNull(junction);
        return CreateMesh(Measure(junction, _ => HalfRoad));
    }

    // Half extents of the asphalt, and per side (+z, +x, -z, -x) the half width of the road opening there (0: closed).
    private readonly record struct Shape(float HalfX, float HalfZ, float[] Open)
    {
        // Half width of the road meeting a side; a closed side takes the road opposite it.
        public float Road(int side) => Open[side] > 0f ? Open[side] : Open[(side + 2) % 4] > 0f ? Open[(side + 2) % 4] : HalfRoad;

        // Blocks on a closed side reach in as far as the through road's widest opening.
        public float Through(int side) => MathF.Max(Road(side), Road((side + 2) % 4));
    }

    private static Shape Measure(RacetrackJunction junction, Func<RacetrackMeshTemplate?, float> halfRoad)
    {
        float hx = HalfWidth, hz = HalfWidth;
        var open = new float[4];
        foreach (var connector in junction.GetConnectors())
        {
            var p = junction.Transform.WorldToLocalMatrix.MultiplyPoint3x4(connector.Transform.Position);
            bool alongZ = MathF.Abs(p.Z) >= MathF.Abs(p.X);
            int side = alongZ ? (p.Z >= 0 ? 0 : 2) : (p.X >= 0 ? 1 : 3);
            open[side] = MathF.Max(open[side], halfRoad(connector.MeshTemplate));
            if (alongZ)
            {
                hz = MathF.Max(hz, MathF.Abs(p.Z));
            }
            else
            {
                hx = MathF.Max(hx, MathF.Abs(p.X));
            }
        }
        return new Shape(hx, hz, open);
    }

    private static Mesh CreateMesh(Shape s)
    {
        var b = new PrismBuilder(3);
        b.Prism(0, 0, PrismBuilder.Rect(-s.HalfX, -SlabDepth, s.HalfX, 0f), -s.HalfZ, s.HalfZ, 1, caps: true);
        foreach (var (x, z) in Blocks(s))
        {
            b.Prism(1, 1, PrismBuilder.Rect(x.X0, 0f, x.X1, KerbHeight), z.Z0, z.Z1, 1, caps: true, 1);
            b.TopStrip(2, x.X0, x.X1, KerbHeight, z.Z0, z.Z1, 1);
        }
        var mesh = b.ToMesh("Crossing surface");
        // Plain asphalt everywhere: every texture coordinate on a texel clear of the centre line.
        var uv = new Vector2[mesh.VertexCount];
        Array.Fill(uv, new Vector2(0.1f, 0.6f));
        mesh.SetUVs(0, uv);
        return mesh;
    }

    // What cars drive on: the asphalt's top and the blocks, kerb faces included.
    private static Mesh CreateCollision(Shape s)
    {
        var b = new PrismBuilder(1);
        b.TopStrip(0, -s.HalfX, s.HalfX, 0f, -s.HalfZ, s.HalfZ, 1);
        foreach (var (x, z) in Blocks(s))
        {
            b.Prism(0, 0, PrismBuilder.Rect(x.X0, 0f, x.X1, KerbHeight), z.Z0, z.Z1, 1, caps: true, 3);
        }
        return b.ToMesh("Crossing collision");
    }

    // The raised pavement blocks: one per corner, clear of the roads on either side of it, and one across every closed side.
    private static List<((float X0, float X1), (float Z0, float Z1))> Blocks(Shape s)
    {
        var blocks = new List<((float, float), (float, float))>();
        foreach (var (sx, sz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            // The road along z on this corner's z side, and the road along x on its x side.
            float alongZ = s.Road(sz > 0 ? 0 : 2);
            float alongX = s.Road(sx > 0 ? 1 : 3);
            blocks.Add((Range(sx, alongZ, s.HalfX), Range(sz, alongX, s.HalfZ)));
        }
        if (s.Open[0] == 0f)
        {
            blocks.Add(((-s.Road(0), s.Road(0)), (s.Through(1), s.HalfZ)));
        }
        if (s.Open[2] == 0f)
        {
            blocks.Add(((-s.Road(2), s.Road(2)), (-s.HalfZ, -s.Through(1))));
        }
        if (s.Open[1] == 0f)
        {
            blocks.Add(((s.Through(0), s.HalfX), (-s.Road(1), s.Road(1))));
        }
        if (s.Open[3] == 0f)
        {
            blocks.Add(((-s.HalfX, -s.Through(0)), (-s.Road(3), s.Road(3))));
        }
        blocks.RemoveAll(b => b.Item1.Item2 - b.Item1.Item1 <= 0.01f || b.Item2.Item2 - b.Item2.Item1 <= 0.01f);
        return blocks;
    }

    private static (float, float) Range(float sign, float from, float to) => sign < 0 ? (-to, -from) : (from, to);
}
