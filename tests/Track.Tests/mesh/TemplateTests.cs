/*
 * Checks how a track mesh template is searched for marked subtrees and measured along z, and which
 * widen ranges apply to a copy of one of its meshes. Each test builds its own TrackScene, hangs
 * components on scene objects and asks the template, a new RacetrackMeshInfoCache or
 * RacetrackBuilder for the result. The cache serves the vertex info it first made for a mesh until
 * Clear is called, so a mesh edited after its first lookup is still seen in its old shape.
 */
using System.Numerics;
using Streetline.Platform.Logging;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

public class TemplateTests
{
    /// <summary>
    /// The search starts at the template's own object and stops descending where it finds a marker;
    /// one that went on below the root would also return the marker on Inner.
    /// </summary>
    [Fact]
    public void Marked_root_yields_one_subtree_and_nested_markers_are_not_searched()
    {
        using var scene = new TrackScene();
        var root = scene.Engine.CreateObject("T");
        var template = root.AddComponent<RacetrackMeshTemplate>();
        var rootMarker = root.AddComponent<RacetrackContinuous>();
        scene.Engine.CreateObject("Inner", root.Transform).AddComponent<RacetrackContinuous>();
        Assert.Equal([rootMarker], template.FindSubtrees<RacetrackContinuous>());
    }

    [Fact]
    public void Subtrees_come_depth_first_in_child_order_including_inactive_objects()
    {
        using var scene = new TrackScene();
        var root = scene.Engine.CreateObject("T");
        var template = root.AddComponent<RacetrackMeshTemplate>();
        var a = scene.Engine.CreateObject("A", root.Transform);
        var a1 = scene.Engine.CreateObject("A1", a.Transform).AddComponent<RacetrackSpaced>();
        var b = scene.Engine.CreateObject("B", root.Transform).AddComponent<RacetrackSpaced>();
        scene.Engine.CreateObject("B1", b.Transform).AddComponent<RacetrackSpaced>();
        // A has no marker, so the search must pass through it to A1 although both are now
        // inactive. B1 stays out because B above it is marked.
        a.SetActive(false);
        Assert.Equal([a1, b], template.FindSubtrees<RacetrackSpaced>());
    }

    [Fact]
    public void Length_comes_from_the_first_continuous_mesh_only()
    {
        using var scene = new TrackScene();
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));
        // This mesh is longer, so a length taken from the last mesh or from both together would
        // give 9 instead of 4.
        MeshFixtures.AddContinuous(template.SceneObject, MeshFixtures.Slab(length: 9f), "Second");
        var info = new RacetrackMeshInfoCache().GetTemplateInfo(template)!;
        Assert.Equal(0f, info.MinZ);
        Assert.Equal(4f, info.MaxZ);
        Assert.Equal(4f, info.Length);
    }

    /// <summary>
    /// Doubling the root scale makes the slab 4 * 2 = 8 long. If the rotation counted too, the
    /// turned template would measure a different z extent.
    /// </summary>
    [Fact]
    public void Root_scale_counts_but_its_pose_does_not()
    {
        using var scene = new TrackScene();
        var plain = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));
        var scaled = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));
        scaled.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var moved = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));
        moved.Transform.Position = new Vector3(30f, 4f, -7f);
        moved.Transform.Rotation = Rotations.Euler(10f, 70f, 5f);
        var cache = new RacetrackMeshInfoCache();
        Assert.Equal(4f, cache.GetTemplateInfo(plain)!.Length, 4);
        Assert.Equal(8f, cache.GetTemplateInfo(scaled)!.Length, 4);
        Assert.Equal(4f, cache.GetTemplateInfo(moved)!.Length, 4);
    }

    /// <summary>
    /// With nothing to measure, the caller still gets an info object, of length 0, and the problem
    /// shows only as a logged warning that names the object.
    /// </summary>
    [Fact]
    public void Template_without_continuous_mesh_measures_zero_and_warns()
    {
        using var scene = new TrackScene();
        var log = MeshFixtures.CaptureLog(scene.Engine);
        var template = scene.Engine.CreateObject("Empty").AddComponent<RacetrackMeshTemplate>();
        var info = new RacetrackMeshInfoCache().GetTemplateInfo(template)!;
        Assert.Equal(0f, info.Length);
        Assert.True(log.Contains(LogLevel.Warning, "RacetrackMeshTemplate 'Empty' has no continuous meshes. Cannot measure length."));
    }

    [Fact]
    public void Cache_keeps_entries_by_identity_until_cleared()
    {
        using var scene = new TrackScene();
        var mesh = MeshFixtures.Slab();
        var cache = new RacetrackMeshInfoCache();
        var first = cache.GetMeshVertexInfo(mesh);
        // Zeroes the vertices but keeps the same mesh object. Lookup goes by object and not by
        // content, so the entry made before still ends in a non-zero vertex.
        mesh.SetVertices(new Vector3[mesh.VertexCount]);
        Assert.Same(first, cache.GetMeshVertexInfo(mesh));
        Assert.NotEqual(Vector3.Zero, first!.Vertices[^1]);
        cache.Clear();
        Assert.NotSame(first, cache.GetMeshVertexInfo(mesh));
        Assert.Null(cache.GetMeshVertexInfo(null));
        Assert.Null(cache.GetTemplateInfo(null));
    }

    [Fact]
    public void Widen_ranges_of_a_copied_mesh_come_from_the_copy_then_from_the_template()
    {
        using var scene = new TrackScene();
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab());
        template.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // These ranges serve the copy as long as it has none of its own. The root's x scale of 2
        // turns (-1, -0.5) into (-2, -1).
        var rootRanges = template.SceneObject.AddComponent<RacetrackWidenRanges>();
        rootRanges.Left = new RacetrackWidenRanges.Range(-1f, -0.5f, 0f);
        var subtree = template.FindSubtrees<RacetrackContinuous>().Single();

        // The copy sits far away; its own ranges are measured from the copy's root, scaled into template space.
        var copy = scene.Engine.Instantiate(subtree.SceneObject);
        copy.Transform.Position = new Vector3(100f, 0f, 50f);
        var copyContinuous = copy.GetComponent<RacetrackContinuous>()!;
        var copyMesh = copy.GetComponent<MeshFilter>()!;
        Assert.Equal(new RacetrackWidenRanges.Range(-2f, -1f, 0f), RacetrackBuilder.GetWidenRangeForMesh(template, subtree, copyContinuous, copyMesh).Left);

        // From here on the copy's own component takes precedence. Both ends and the minimum width
        // double under the template's scale, and the copy's position at x 100 must not enter.
        var own = copy.AddComponent<RacetrackWidenRanges>();
        own.Right = new RacetrackWidenRanges.Range(0.5f, 1f, 0.25f);
        Assert.Equal(new RacetrackWidenRanges.Range(1f, 2f, 0.5f), RacetrackBuilder.GetWidenRangeForMesh(template, subtree, copyContinuous, copyMesh).Right);
    }
}
