/*
 * Reads the triangle meshes of the "road" and "avenue" surfaces and checks them from two sides, so
 * that neither too many faces nor too few get through. Both theories fetch a mesh by name and pass
 * it, one submesh at a time, through AlongFaceCentres, which turns triangles into normals and
 * centres. The first counts faces per metre and rejects those turned to the ground; the second
 * looks for particular faces by place and direction. No engine is started, since the checks need
 * nothing but mesh data.
 */
using System.Numerics;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Tracks.Templates;

namespace Streetline.Scenes.Tests.Tracks;

public sealed class RoadSurfaceDetailTests
{
    public static TheoryData<string> Surfaces => ["road", "avenue"];

    /// <summary>
    /// A name other than "road" gives the avenue, so a third entry in Surfaces needs a case here
    /// and in the name checks of both tests.
    /// </summary>
    private static Mesh Surface(string name) => name == "road" ? RoadMeshes.RoadSurface() : RoadMeshes.AvenueSurface();

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Kerbs_and_pavements_take_at_most_two_quads_a_metre_a_side_and_nothing_faces_the_ground(string name)
    {
        var mesh = Surface(name);

        foreach (int slot in (int[])[RoadMeshes.AsphaltSubMesh, RoadMeshes.KerbSubMesh, RoadMeshes.PavementSubMesh])
        {
            var sides = SideFaces(mesh, slot);
            // A normal with Y under -0.5 points more than 30 degrees below level, so upright faces
            // pass.
            Assert.DoesNotContain(sides, n => n.Y < -0.5f);
        }
        // Kerb: its face to the road and its top; pavement: its top and its outer face (caps aside).
        int kerbQuads = SideFaces(mesh, RoadMeshes.KerbSubMesh).Count / 2;
        // Two triangles make a quad, hence the halving.
        int pavementQuads = SideFaces(mesh, RoadMeshes.PavementSubMesh).Count / 2;
        int kerbs = name == "avenue" ? 3 : 2;
        Assert.InRange(kerbQuads / (kerbs * RoadProfile.Length), 0.5f, 2f);
        Assert.InRange(pavementQuads / (2 * RoadProfile.Length), 0.5f, 2f);
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Every_face_that_can_be_seen_is_still_there(string name)
    {
        var mesh = Surface(name);
        float halfRoad = name == "road" ? RoadProfile.HalfRoad : RoadProfile.AvenueHalfRoad;
        float halfWidth = name == "road" ? RoadProfile.HalfWidth : RoadProfile.AvenueHalfWidth;
        var kerb = AlongFaceCentres(mesh, RoadMeshes.KerbSubMesh);
        var pavement = AlongFaceCentres(mesh, RoadMeshes.PavementSubMesh);
        var asphalt = AlongFaceCentres(mesh, RoadMeshes.AsphaltSubMesh);

        // The side is both a sign to compare with and a factor that mirrors the test: at -1, a
        // kerb face turned to the road has a normal X above 0.9.
        foreach (float side in (float[])[-1f, 1f])
        {
            // The kerb's face turned to the road, at the asphalt's edge, facing inward.
            Assert.Contains(kerb, f => MathF.Abs(f.Centre.X - side * halfRoad) < 0.01f && f.Normal.X * side < -0.9f);
            Assert.Contains(kerb, f => f.Normal.Y > 0.9f && MathF.Sign(f.Centre.X) == side);
            Assert.Contains(pavement, f => f.Normal.Y > 0.9f && MathF.Sign(f.Centre.X) == side);
            Assert.Contains(pavement, f => MathF.Abs(f.Centre.X - side * halfWidth) < 0.01f && f.Normal.X * side > 0.9f);
            // Nothing where the kerb meets the pavement.
            Assert.DoesNotContain(kerb.Concat(pavement), f => MathF.Abs(f.Centre.X - side * (halfRoad + RoadProfile.KerbWidth)) < 0.01f && MathF.Abs(f.Normal.X) > 0.9f);
        }
        Assert.All(asphalt, f => Assert.True(f.Normal.Y > 0.9f));
        // Min throws on an empty list, so a mesh without asphalt fails here although Assert.All
        // accepts it.
        Assert.InRange(asphalt.Select(f => f.Centre.X).Min(), -halfRoad, 0f);
    }

    private static List<Vector3> SideFaces(Mesh mesh, int slot) => [.. AlongFaceCentres(mesh, slot).Select(f => f.Normal)];

    // Triangles that run along the road (the end caps left out), with their normals and centres.
    private static List<(Vector3 Normal, Vector3 Centre)> AlongFaceCentres(Mesh mesh, int slot)
    {
        var v = mesh.Vertices;
        var tris = mesh.GetTriangles(slot);
        var faces = new List<(Vector3, Vector3)>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = v[tris[t]];
            var b = v[tris[t + 1]];
            var c = v[tris[t + 2]];
            // Vertex order decides which way the normal points: (0,0,0), (0,0,1), (1,0,0) gives
            // +Y. Swapping two corners would turn it over.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (MathF.Abs(n.Z) > 0.9f)
            {
                continue;
            }
            faces.Add((n, (a + b + c) / 3f));
        }
        return faces;
    }
}
