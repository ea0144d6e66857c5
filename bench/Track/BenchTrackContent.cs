/*
 * Supplies the track benchmarks with content made entirely in code. RoadTemplate assembles a
 * template hierarchy from meshes made by Strip and Box, and Road lays out the curves and hangs
 * that template on the first one. Road only describes the layout; the caller builds the meshes and
 * colliders from it afterwards.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Bench.Track;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// A road template made in code for the track benchmarks: a 10-vertex road cross-section with kerbs and a
/// collision slab, crash barriers on both sides with posts every 2 units, and vertical street lamps every 25.
/// </summary>
internal static class BenchTrackContent
{
    public const float TemplateLength = 4f;

    public static RacetrackMeshTemplate RoadTemplate(Engine engine)
    {
        var root = engine.CreateObject("Road template");
        var template = root.AddComponent<RacetrackMeshTemplate>();
        var ranges = root.AddComponent<RacetrackWidenRanges>();
        // The range bounds -4, -1, 1 and 4 are also x positions in the road's cross-section below,
        // so the edges of the widened parts fall on vertices. Change the two together.
        ranges.Left = new RacetrackWidenRanges.Range(-4f, -1f, 1f);
        ranges.Right = new RacetrackWidenRanges.Range(1f, 4f, 1f);

        var asphalt = new Material("Asphalt");
        var road = engine.CreateObject("Road", root.Transform);
        road.AddComponent<RacetrackContinuous>();
        // Flat between -4.4 and 4.4, rising to 0.15 at 4.5 on either side for the kerbs. A step of
        // 0.5 gives 9 rings of 10 vertices and 144 triangles.
        road.AddComponent<MeshFilter>().SharedMesh = Strip("Road", [-5f, -4.5f, -4.4f, -4f, -1f, 1f, 4f, 4.4f, 4.5f, 5f], [0.15f, 0.15f, 0f, 0f, 0f, 0f, 0f, 0f, 0.15f, 0.15f], 0.5f);
        road.AddComponent<MeshRenderer>().SharedMaterials = [asphalt];
        var lines = road.AddComponent<RacetrackUVGenerator>();
        lines.Materials = [asphalt];
        // One step over the full length leaves 2 rings of 2 vertices, so the collision strip is
        // two flat triangles without the kerbs.
        road.AddComponent<RacetrackCollisionMesh>().SharedMesh = Strip("Road collision", [-5f, 5f], [0f, 0f], TemplateLength);

        foreach (float side in new[] { -1f, 1f })
        {
            var barrier = engine.CreateObject(side < 0 ? "Left barrier" : "Right barrier", root.Transform);
            barrier.Transform.LocalPosition = new Vector3(5.2f * side, 0f, 0f);
            barrier.AddComponent<RacetrackContinuous>();
            // The side factor mirrors the profile, so the rail bulges away from the road, from 5.2
            // out to 5.3 on the right and from -5.2 to -5.3 on the left.
            barrier.AddComponent<MeshFilter>().SharedMesh = Strip("Rail", [0f, 0f, 0.1f * side, 0.1f * side, 0f, 0f], [0.5f, 0.6f, 0.62f, 0.78f, 0.8f, 0.9f], 1f);
            barrier.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Steel")];

            var posts = engine.CreateObject("Posts", root.Transform);
            var group = posts.AddComponent<RacetrackSpacingGroup>();
            // Each spacing group has its own index: 0 for the left posts, 1 for the right ones and
            // 2 for the lamps.
            group.Index = side < 0 ? 0 : 1;
            group.SpacingBefore = 1f;
            group.SpacingAfter = 1f;
            var post = engine.CreateObject("Post", posts.Transform);
            post.Transform.LocalPosition = new Vector3(5.2f * side, 0f, 0f);
            post.AddComponent<RacetrackSpaced>().ApplyWidening = true;
            post.AddComponent<MeshFilter>().SharedMesh = Box("Post", new Vector3(0.1f, 0.9f, 0.1f));
            post.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Post")];
        }

        var lamps = engine.CreateObject("Lamps", root.Transform);
        var lampGroup = lamps.AddComponent<RacetrackSpacingGroup>();
        lampGroup.Index = 2;
        lampGroup.SpacingBefore = 12.5f;
        lampGroup.SpacingAfter = 12.5f;
        var lamp = engine.CreateObject("Lamp", lamps.Transform);
        lamp.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        lamp.AddComponent<RacetrackSpaced>().IsVertical = true;
        lamp.AddComponent<MeshFilter>().SharedMesh = Box("Lamp", new Vector3(0.2f, 6f, 0.2f));
        lamp.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Lamp")];

        root.MakeTemplate();
        return template;
    }

    /// <summary>
    /// A track of 8 curves a kilometre (40 for 5 km), every other one a Bezier, swinging from side to side with some
    /// bank and widening.
    /// </summary>
    public static Racetrack Road(Engine engine, RacetrackMeshTemplate template, int kilometres = 5)
    {
        var track = engine.CreateObject("Racetrack").AddComponent<Racetrack>();
        track.RemoveInternalFaces = true;
        for (int i = 0; i < 8 * kilometres; i++)
        {
            var curve = track.CreateCurve();
            // The side runs +, +, -, -, so an arc (even i) and the Bezier after it swing the same
            // way, and the next pair swings back.
            float side = i % 4 < 2 ? 1f : -1f;
            if (i % 2 == 0)
            {
                curve.Length = 125f;
                curve.Angles = new Vector3(1f * side, 30f * side, 5f * side);
                curve.Widening = new RacetrackWidening(i % 8 == 0 ? 1f : 0f, 0f);
            }
            else
            {
                var last = track.Path.Segments[^1];
                var frame = last.GetSegmentToTrack(0f);
                curve.Type = RacetrackCurveType.Bezier;
                // Places the end 30 to the side and 80 ahead in the frame of the path's last
                // segment, so the Bezier follows the heading reached so far.
                curve.EndPosition = last.Position + frame.MultiplyVector(new Vector3(30f * side, 0f, 80f));
                curve.Angles = new Vector3(0f, 25f * side, -5f * side);
            }
            // Called for each curve rather than once after the loop, because the next Bezier reads
            // the path's last segment.
            track.CurvesModified();
        }
        track.Curves[0].Template = template;
        return track;
    }

    /// <summary>A strip along z from 0 to <see cref="TemplateLength"/>: the cross-section (x, y) repeated every <paramref name="step"/>.</summary>
    public static Mesh Strip(string name, float[] xs, float[] ys, float step)
    {
        int across = xs.Length;
        // The step should divide TemplateLength: 0.5 gives 9 rings and 1 gives 5, both ending at z
        // = 4, but 1.5 would round to 4 rings and end at 4.5.
        int rings = (int)MathF.Round(TemplateLength / step) + 1;
        var vertices = new Vector3[across * rings];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var triangles = new List<int>();
        for (int k = 0; k < rings; k++)
        {
            for (int j = 0; j < across; j++)
            {
                int v = k * across + j;
                vertices[v] = new Vector3(xs[j], ys[j], k * step);
                normals[v] = Vector3.UnitY;
                // U runs from 0 to 1 by point index, not by distance, and V is z in units. At
                // least two points across are needed, as one would divide zero by zero.
                uvs[v] = new Vector2(j / (float)(across - 1), k * step);
                if (k > 0 && j > 0)
                {
                    // Joins this vertex to the ring before and the column before, which is why the
                    // first of each is skipped. With 10 across, v = 11 gives a = 0, b = 1, c = 10,
                    // d = 11. For rising xs, the cross product of c - a and b - a points up, like
                    // the normals.
                    int a = v - across - 1, b = v - across, c = v - 1, d = v;
                    triangles.AddRange([a, c, b, b, c, d]);
                }
            }
        }
        var mesh = new Mesh(name) { Vertices = vertices };
        mesh.Normals = normals;
        mesh.UV = uvs;
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    public static Mesh Box(string name, Vector3 size)
    {
        var h = size / 2f;
        var vertices = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick the corner: bit 0 for x, bit 1 for y, bit 2 for z, so i = 5 is
            // (h.X, 0, h.Z). The box is centred in x and z but stands on y = 0, so an object at
            // ground height needs no lift.
            vertices[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? 0f : size.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }
        var mesh = new Mesh(name) { Vertices = vertices };
        // Two triangles a side, in the corner numbering above: -Z, +Z, bottom, top, -X, +X.
        // Renumbering the corners would break this list.
        mesh.SetTriangles(new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 }, 0);
        mesh.RecalculateNormals();
        return mesh;
    }
}
