/*
 * Checks the template library and the tracks built from it on a headless engine. The constructor
 * makes a fresh host and library for each test, and Dispose tears the host down. Two tests read
 * the meshes, materials and spacing groups of the templates as they stand. The others parse a
 * small JSON track against the library and run RacetrackBuilder, then either measure the copies
 * found under the track or only require that the build finishes.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.Tests.Tracks;

public sealed class TrackTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TrackTemplateLibrary _library;

    public TrackTemplateTests()
    {
        // Authoring mode goes on before Create runs, so the templates are made by an engine
        // already in that mode.
        _host.Engine.IsAuthoring = true;
        _library = TrackTemplateLibrary.Create(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(TrackTemplateLibrary.RoadName)]
    [InlineData(TrackTemplateLibrary.StreetName)]
    [InlineData(TrackTemplateLibrary.BridgeName)]
    public void Every_template_measures_one_copy_length_and_its_meshes_can_be_warped(string name)
    {
        var template = _library.Templates[name];

        var info = new RacetrackMeshInfoCache().GetTemplateInfo(template)!;

        // Compared without tolerance: copies laid end to end would overlap or leave a gap if a
        // template were longer or shorter than one profile length.
        Assert.Equal((0f, RoadProfile.Length), (info.MinZ, info.MaxZ));
        // Collision meshes are gathered with the visible ones, and inactive objects count, because
        // the same per-vertex data is demanded of both.
        var meshes = template.SceneObject.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.SharedMesh!)
            .Concat(template.SceneObject.GetComponentsInChildren<RacetrackCollisionMesh>(includeInactive: true).Select(c => c.SharedMesh!))
            .ToList();
        Assert.NotEmpty(meshes);
        foreach (var mesh in meshes)
        {
            // Warping needs a normal and a first texture coordinate for every vertex.
            Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
            Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        }
        foreach (var renderer in template.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Assert.Equal(renderer.CurrentMesh!.SubMeshCount, renderer.MaterialCount);
        }
        foreach (var group in template.SceneObject.GetComponentsInChildren<RacetrackSpacingGroup>(includeInactive: true))
        {
            Assert.InRange(group.Index, 0, 15);
            Assert.True(group.Spacing >= 1f);
            Assert.NotEmpty(group.SceneObject.GetComponentsInChildren<RacetrackSpaced>(includeInactive: true));
        }
    }

    [Fact]
    public void The_centre_line_generator_claims_the_asphalt_top_and_nothing_else()
    {
        var surface = _library.Road.SceneObject.GetComponentInChildren<RacetrackUVGenerator>(includeInactive: true)!;
        var mesh = surface.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        var renderer = surface.SceneObject.GetComponent<MeshRenderer>()!;
        // Single fails unless the generator names exactly one material; that material's place in
        // the renderer is then used as the sub-mesh to read.
        int slot = Array.IndexOf(renderer.SharedMaterials, surface.Materials.Single());
        var v = mesh.Vertices;
        var tris = mesh.GetTriangles(slot);
        // The Y of a unit normal is the cosine of its tilt from straight up, so a tilt of at most
        // MaxAngle means a Y at or above this value.
        float cmax = MathF.Cos(surface.MaxAngle * MathF.PI / 180f);

        int claimed = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]));
            if (n.Y >= cmax)
            {
                claimed++;
                Assert.All(new[] { v[tris[t]], v[tris[t + 1]], v[tris[t + 2]] }, p => Assert.Equal(0f, p.Y));
            }
        }
        // The top in its rings, two triangles each: the caps are left alone.
        Assert.Equal(2 * RoadProfile.SurfaceRings, claimed);
    }

    [Fact]
    public void A_widened_banked_street_keeps_its_lamps_upright_and_moves_everything_beyond_the_lanes_out()
    {
        // The start and both curves carry the same widening, so the left side is 2 wider
        // throughout. The second curve names no template yet must still get posts, and its third
        // angle banks it by 15 degrees.
        string json = """
            { "format": 1, "tracks": [ { "name": "T",
              "settings": { "startCurveWidening": { "left": 2, "right": 0 }, "removeInternalFaces": true },
              "curves": [ { "length": 32, "template": "street", "widening": { "left": 2, "right": 0 } },
                          { "length": 32, "angles": [0, 0, 15], "widening": { "left": 2, "right": 0 } } ] } ] }
            """;
        var track = TrackFile.Parse(json, _host.Engine, _library.Templates).File!.Tracks[0];

        RacetrackBuilder.Build(track, generateSecondaryUVs: false);

        var copies = track.GetComponentsInChildren<RacetrackTemplateCopy>();
        Assert.Equal(8, copies.Count);
        // Only the first curve is measured: it is straight and unbanked, so world X is the
        // sideways offset from the centre line.
        var level = track.Curves[0].SceneObject;
        var surfaceXs = level.GetComponentsInChildren<RacetrackSurface>().SelectMany(s => WorldVertices(s.SceneObject)).Select(p => p.X).ToList();
        Assert.Equal(-RoadProfile.HalfWidth - 2f, surfaceXs.Min(), 3);
        Assert.Equal(RoadProfile.HalfWidth, surfaceXs.Max(), 3);
        var spaced = track.GetComponentsInChildren<RacetrackSpacedCopy>();
        var posts = spaced.Where(s => s.SpacingGroupIndex == TrackTemplateLibrary.PostGroup).ToList();
        // Posts every 4 m from 2 m on, on both sides, on both 32 m curves.
        Assert.Equal(2 * 16, posts.Count);
        var lamps = spaced.Where(s => s.SpacingGroupIndex is TrackTemplateLibrary.LampLeftGroup or TrackTemplateLibrary.LampRightGroup).ToList();
        Assert.Equal(4, lamps.Count);
        var firstLeft = lamps.Where(l => l.SpacingGroupIndex == TrackTemplateLibrary.LampLeftGroup).MinBy(l => l.Transform.Position.Z)!;
        // The left lamp moves out by the same 2 as the road edge, and its foot is expected at kerb
        // height.
        Assert.Equal(new Vector3(-RoadProfile.LampX - 2f, RoadProfile.KerbHeight, 5f), firstLeft.Transform.Position, new Approx(0.3f));
        foreach (var lamp in lamps)
        {
            Assert.Equal(Vector3.UnitY, lamp.Transform.Up, new Approx(1e-3f));
        }
        // Beyond 56 lies the last 8 m of the 64 m track, where the bank nears its 15 degrees. The
        // dot product drops below cos 10, about 0.985, once a post leans more than 10 degrees.
        var bankedPost = posts.Where(p => p.Transform.Position.Z > 56f).First();
        Assert.True(Vector3.Dot(bankedPost.Transform.Up, Vector3.UnitY) < MathF.Cos(10f * MathF.PI / 180f), "posts lean with the bank");
    }

    /// <summary>
    /// The cases are a Bezier that ends where it starts, one with a start control distance of zero,
    /// a tiny curve before extreme angles and widening, and two jumps in a row. A case may hold
    /// several curves, since its text is pasted into the JSON array.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Bezier", "endPosition": [0, 0, 0], "template": "street" }""")]
    [InlineData("""{ "type": "Bezier", "endPosition": [0, 0, -40], "startControlPtDist": 0, "endControlPtDist": 2, "template": "bridge" }""")]
    [InlineData("""{ "length": 0.01, "template": "street" }, { "length": 30, "angles": [170, 3600, -175], "widening": { "left": -50, "right": 50 }, "bankPivotX": -50 }""")]
    [InlineData("""{ "length": 40, "isJump": true, "template": "road" }, { "length": 40, "isJump": true }""")]
    public void Odd_but_valid_curves_load_and_build(string curves)
    {
        var result = TrackFile.Parse($$"""{ "format": 1, "tracks": [ { "curves": [ {{curves}} ] } ] }""", _host.Engine, _library.Templates);
        Assert.True(result.Succeeded, result.Error?.ToString());

        RacetrackBuilder.Build(result.File.Tracks[0], generateSecondaryUVs: false);
    }

    private static IEnumerable<Vector3> WorldVertices(Platform.Core.SceneObject obj)
    {
        // Mesh vertices are local to their object, so they are taken through its matrix before
        // positions of different objects are compared.
        var m = obj.Transform.LocalToWorldMatrix;
        return obj.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Select(m.MultiplyPoint3x4);
    }
}
