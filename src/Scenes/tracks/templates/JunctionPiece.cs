using System.Numerics;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using static Streetline.Scenes.Tracks.Templates.RoadProfile;

namespace Streetline.Scenes.Tracks.Templates;

/// <summary>
/// The road surface of a junction, which no track covers: a square of plain asphalt reaching out to the farthest
/// connector, with pavement blocks in its corners and along every side that no connector opens.
/// </summary>
public static class JunctionPiece
{
    /// <summary>Gives every junction of <paramref name="content"/> its crossing.</summary>
    public static void AddTo(LoadedTrackFile content, TrackMaterials materials)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(materials);
        foreach (var junction in content.Junctions)
        {
            var engine = junction.SceneObject.Engine!;
            var obj = engine.CreateObject("Crossing surface", junction.Transform);
            obj.IsStatic = true;
            obj.AddComponent<MeshFilter>().SharedMesh = CreateMesh(junction);
            obj.AddComponent<MeshRenderer>().SharedMaterials = [materials.Asphalt, materials.Kerb, materials.Pavement];
        }
    }

    /// <summary>The crossing's mesh in the junction's own space; sub-meshes asphalt, kerb, pavement.</summary>
    public static Mesh CreateMesh(RacetrackJunction junction)
    {
        ArgumentNullException.ThrowIfNull(junction);
        float h = HalfWidth;
        var open = new bool[4]; // +z, +x, -z, -x
        foreach (var connector in junction.GetConnectors())
        {
            var p = junction.Transform.WorldToLocalMatrix.MultiplyPoint3x4(connector.Transform.Position);
            h = MathF.Max(h, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            int side = MathF.Abs(p.Z) >= MathF.Abs(p.X) ? (p.Z >= 0 ? 0 : 2) : (p.X >= 0 ? 1 : 3);
            open[side] = true;
        }
        var b = new PrismBuilder(3);
        b.Prism(0, 0, PrismBuilder.Rect(-h, -SlabDepth, h, 0f), -h, h, 1, caps: true);
        foreach (var (sx, sz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            Block(b, Range(sx, HalfRoad, h), Range(sz, HalfRoad, h));
        }
        if (!open[0])
        {
            Block(b, (-HalfRoad, HalfRoad), (HalfRoad, h));
        }
        if (!open[2])
        {
            Block(b, (-HalfRoad, HalfRoad), (-h, -HalfRoad));
        }
        if (!open[1])
        {
            Block(b, (HalfRoad, h), (-HalfRoad, HalfRoad));
        }
        if (!open[3])
        {
            Block(b, (-h, -HalfRoad), (-HalfRoad, HalfRoad));
        }
        var mesh = b.ToMesh("Crossing surface");
        // Plain asphalt everywhere: every texture coordinate on a texel clear of the centre line.
        var uv = new Vector2[mesh.VertexCount];
        Array.Fill(uv, new Vector2(0.1f, 0.6f));
        mesh.SetUVs(0, uv);
        return mesh;
    }

    private static (float, float) Range(float sign, float from, float to) => sign < 0 ? (-to, -from) : (from, to);

    // A raised block of pavement edged with kerb on the faces that look onto the asphalt.
    private static void Block(PrismBuilder b, (float X0, float X1) x, (float Z0, float Z1) z)
    {
        b.Prism(1, 1, PrismBuilder.Rect(x.X0, 0f, x.X1, KerbHeight), z.Z0, z.Z1, 1, caps: true, 1);
        b.TopStrip(2, x.X0, x.X1, KerbHeight, z.Z0, z.Z1, 1);
    }
}
