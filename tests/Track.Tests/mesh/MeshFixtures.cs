using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Logging;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>Small templates and meshes made in code for the builder tests.</summary>
public static class MeshFixtures
{
    /// <summary>
    /// A flat strip from x = −width/2 to width/2 and z = 0 to length, one ring of two vertices every
    /// <paramref name="step"/>, facing up; with <paramref name="caps"/> a 1-high wall closes each end.
    /// </summary>
    public static Mesh Slab(float width = 2f, float length = 4f, float step = 1f, bool caps = false, string name = "Slab")
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        int rings = (int)MathF.Round(length / step) + 1;
        for (int k = 0; k < rings; k++)
        {
            float z = MathF.Min(k * step, length);
            vertices.Add(new Vector3(-width / 2f, 0f, z));
            vertices.Add(new Vector3(width / 2f, 0f, z));
            normals.Add(Vector3.UnitY);
            normals.Add(Vector3.UnitY);
            uvs.Add(new Vector2(0f, z));
            uvs.Add(new Vector2(1f, z));
            if (k > 0)
            {
                int l0 = 2 * (k - 1), r0 = l0 + 1, l1 = 2 * k, r1 = l1 + 1;
                triangles.AddRange([l0, l1, r0, r0, l1, r1]);
            }
        }
        if (caps)
        {
            AddCap(0f, -1f);
            AddCap(length, 1f);
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(triangles, 0);
        return mesh;

        void AddCap(float z, float facing)
        {
            int a = vertices.Count;
            vertices.AddRange([new(-width / 2f, 0f, z), new(width / 2f, 0f, z), new(-width / 2f, 1f, z), new(width / 2f, 1f, z)]);
            for (int i = 0; i < 4; i++)
            {
                normals.Add(new Vector3(0f, 0f, facing));
                uvs.Add(Vector2.Zero);
            }
            triangles.AddRange(facing < 0 ? [a, a + 2, a + 1, a + 1, a + 2, a + 3] : [a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
    }

    /// <summary>A template root (kept as a template) with one continuous child "Road" drawing <paramref name="mesh"/>.</summary>
    public static RacetrackMeshTemplate Template(Engine engine, Mesh mesh, string name = "Template", Material? material = null)
    {
        var root = engine.CreateObject(name);
        var template = root.AddComponent<RacetrackMeshTemplate>();
        AddContinuous(root, mesh, "Road", material);
        root.MakeTemplate();
        return template;
    }

    public static SceneObject AddContinuous(SceneObject parent, Mesh mesh, string name = "Road", Material? material = null)
    {
        var road = parent.Engine!.CreateObject(name, parent.Transform);
        road.AddComponent<RacetrackContinuous>();
        road.AddComponent<MeshFilter>().SharedMesh = mesh;
        road.AddComponent<MeshRenderer>().SharedMaterials = [material ?? new Material("Road")];
        return road;
    }

    /// <summary>A spaced item "Post" at template x under a spacing group on the template root.</summary>
    public static RacetrackSpaced AddSpacedItem(RacetrackMeshTemplate template, float x = 0f, float before = 10f, float after = 10f, int index = 0)
    {
        var root = template.SceneObject;
        var group = root.GetComponent<RacetrackSpacingGroup>() ?? root.AddComponent<RacetrackSpacingGroup>();
        group.Index = index;
        group.SpacingBefore = before;
        group.SpacingAfter = after;
        var post = root.Engine!.CreateObject("Post", root.Transform);
        post.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        return post.AddComponent<RacetrackSpaced>();
    }

    /// <summary>A straight, level track of arcs of the given lengths; the first curve names the template.</summary>
    public static Racetrack StraightTrack(TrackScene scene, RacetrackMeshTemplate? template, params float[] lengths)
    {
        var track = scene.CreateTrack();
        foreach (float length in lengths)
        {
            TrackScene.AddArc(track, length);
        }
        track.Curves[0].Template = template;
        return track;
    }

    /// <summary>The vertices of the warped mesh under <paramref name="meshObject"/>, in world space.</summary>
    public static Vector3[] WorldVertices(MeshFilter filter)
    {
        var m = filter.Transform.LocalToWorldMatrix;
        return [.. filter.SharedMesh!.Vertices.Select(m.MultiplyPoint)];
    }

    public static MemoryLogSink CaptureLog(Engine engine)
    {
        var sink = new MemoryLogSink();
        engine.Log.AddSink(sink);
        return sink;
    }
}
