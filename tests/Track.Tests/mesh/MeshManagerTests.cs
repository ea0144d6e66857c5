/*
 * Tests how warped meshes are shared, counted, dropped and saved. A build, or a direct StoreMesh
 * call, leaves records in the manager's SceneMeshes, keyed by base mesh, template copy hash and
 * transform. GarbageCollect then recounts the users of each record's mesh, removes records without
 * users and sorts the rest. GetMesh looks in the saved meshes before the scene's records. Some
 * tests build whole tracks, while others add records by hand to control the counts exactly.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Logging;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

public sealed class MeshManagerTests : IDisposable
{
    private readonly TrackScene scene = new();
    private readonly RacetrackMeshManager manager;

    public MeshManagerTests()
    {
        // Under authoring a destroyed object goes at once. No test here runs a frame, so the
        // copies replaced by a rebuild would otherwise still be there.
        scene.Engine.IsAuthoring = true;
        manager = scene.Engine.CreateObject("Meshes").AddComponent<RacetrackMeshManager>();
    }

    /// <summary>
    /// Records made by hand carry this hash so that GetMesh finds them when asked with the identity
    /// matrix.
    /// </summary>
    private static readonly int IdentityHash = RacetrackMeshManager.CalcTransformHash(Matrix4.Identity);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Picks the drawn road pieces by the RacetrackSurface beside their filter. Tests index the
    /// result by copy, so it must keep the order of the copies along the track.
    /// </summary>
    private List<MeshFilter> RoadMeshes(Racetrack track) =>
        [.. track.GetComponentsInChildren<MeshFilter>().Where(f => f.GetComponent<RacetrackSurface>() is not null)];

    [Fact]
    public void Copies_of_equal_shape_share_one_warped_mesh()
    {
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));
        var track = MeshFixtures.StraightTrack(scene, template, 16f);
        track.RemoveInternalFaces = true;
        RacetrackBuilder.Build(track, false);
        var meshes = RoadMeshes(track).Select(f => f.SharedMesh).ToList();
        // First and last copies show their end faces; the two in between are alike and share.
        Assert.Equal(4, meshes.Count);
        Assert.Same(meshes[1], meshes[2]);
        Assert.NotSame(meshes[0], meshes[1]);
        // Four 4-long copies fill the 16-long track, but need only three records: first, shared
        // middle and last.
        Assert.Equal(3, manager.SceneMeshes.Count);
        Assert.True(manager.AreTemplatesUpToDate);
        Assert.Equal("Slab clone", meshes[1]!.Name);
    }

    [Fact]
    public void Only_unscaled_copies_on_arcs_are_selected_for_saving()
    {
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));
        var track = MeshFixtures.StraightTrack(scene, template, 10f, 10f, 10f);
        var path = track.Path;
        // Only the copy parameters are worked out, without a build, so the manager holds just the
        // records stored below.
        var copies = RacetrackBuilder.GetTemplateCopyParams(track.Curves, path, new RacetrackMeshInfoCache(), false).ToList();
        var baseMesh = new Mesh("Base");
        manager.StoreMesh(baseMesh, 1, Matrix4.Identity, new Mesh("A"), copies[0]);
        // Scales the second copy while its curve stays an arc, so the scale alone keeps record B
        // from being selected.
        copies[1].ZScale = 0.9375f;
        manager.StoreMesh(baseMesh, 2, Matrix4.Identity, new Mesh("B"), copies[1]);
        // The last copy lies on this third curve, which stops being an arc before mesh C is
        // stored.
        track.Curves[2].Type = RacetrackCurveType.Bezier;
        manager.StoreMesh(baseMesh, 3, Matrix4.Identity, new Mesh("C"), copies[^1]);
        Assert.Equal([true, false, false], manager.SceneMeshes.Select(r => r.SelectForSave));
        Assert.False(manager.AreTemplatesUpToDate);

        // The same key is stored once.
        manager.StoreMesh(baseMesh, 1, Matrix4.Identity, new Mesh("A again"), copies[0]);
        Assert.Equal(3, manager.SceneMeshes.Count);
        Assert.Equal("A", manager.GetMesh(baseMesh, 1, Matrix4.Identity)!.Name);
        // The transform is part of the key, so the same base mesh and copy hash under a shifted
        // matrix find nothing.
        Assert.Null(manager.GetMesh(baseMesh, 1, Matrix4.Translate(Vector3.UnitX)));
    }

    [Fact]
    public void Garbage_collection_drops_unused_records_and_sorts_by_use_then_name()
    {
        // Adds a record whose mesh is used by the given number of mesh filters. The base mesh has
        // its own name, since the sort goes by that name and not by the warped one.
        Mesh Used(string baseName, int users)
        {
            var mesh = new Mesh("warped " + baseName);
            for (int i = 0; i < users; i++)
            {
                scene.Engine.CreateObject("User").AddComponent<MeshFilter>().SharedMesh = mesh;
            }
            manager.SceneMeshes.Add(new RacetrackMeshReference { BaseMesh = new Mesh(baseName), Mesh = mesh });
            return mesh;
        }
        Used("beta", 3);
        Used("Alpha", 3);
        Used("gamma", 5);
        Used("unused", 0);
        // Used runs while the argument is being built, so it adds its own record for "x" before
        // the one with no base mesh goes in. That leaves "x" second from the end, where the next
        // line removes it, and the mesh keeps its one user.
        manager.SceneMeshes.Add(new RacetrackMeshReference { BaseMesh = null, Mesh = Used("x", 1) });
        manager.SceneMeshes.RemoveAt(manager.SceneMeshes.Count - 2);

        manager.GarbageCollect();
        // "gamma" leads with five users, "Alpha" and "beta" tie at three and go by name, and
        // "unused" is gone. A missing base mesh does not cost a record its place as long as its
        // mesh is used.
        Assert.Equal(["gamma", "Alpha", "beta", "[null]"], manager.SceneMeshes.Select(r => r.BaseMeshName));
        Assert.Equal([5, 3, 3, 1], manager.SceneMeshes.Select(r => r.RefCount));
    }

    // A collection keeps its lookup of records by mesh for the next one; records edited in between, or reordered,
    // must be counted by the meshes they hold then.
    [Theory]
    [InlineData("swap meshes")]
    [InlineData("swap records")]
    public void Collection_counts_records_by_the_meshes_they_hold_when_it_runs(string edit)
    {
        var a = new Mesh("warped a");
        var b = new Mesh("warped b");
        for (int i = 0; i < 3; i++)
        {
            scene.Engine.CreateObject("User of a").AddComponent<MeshFilter>().SharedMesh = a;
        }
        scene.Engine.CreateObject("User of b").AddComponent<MeshFilter>().SharedMesh = b;
        var first = new RacetrackMeshReference { BaseMesh = new Mesh("first"), Mesh = a };
        var second = new RacetrackMeshReference { BaseMesh = new Mesh("second"), Mesh = b };
        manager.SceneMeshes.AddRange([first, second]);
        manager.GarbageCollect();
        Assert.Equal([3, 1], manager.SceneMeshes.Select(r => r.RefCount));

        if (edit == "swap meshes")
        {
            (first.Mesh, second.Mesh) = (b, a);
        }
        else
        {
            // After the reversal and the exchange of meshes, the list still reads mesh a, then
            // mesh b, but each now belongs to the other record. A lookup checked only against the
            // meshes by position would look current and credit the wrong records.
            manager.SceneMeshes.Reverse();
            first.Mesh = b;
            second.Mesh = a;
        }
        manager.GarbageCollect();
        // Mesh b has one user and mesh a three, so the counts follow the meshes to their new
        // records, and the sort puts second in front.
        Assert.Equal((1, 3), (first.RefCount, second.RefCount));
        Assert.Equal([second, first], manager.SceneMeshes);
    }

    [Fact]
    public void Collection_names_every_template_whose_copies_use_a_mesh_and_forgets_the_ones_gone()
    {
        var mesh = new Mesh("warped");
        var templates = new List<RacetrackMeshTemplate>();
        var copies = new List<SceneObject>();
        foreach (string name in new[] { "One", "Two", "One again" })
        {
            // The third copy reuses the first template, giving three users but only two distinct
            // templates.
            var template = name == "One again" ? templates[0] : MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(), name);
            templates.Add(template);
            var copy = scene.Engine.CreateObject(name + " copy");
            copy.AddComponent<RacetrackTemplateCopy>().Template = template;
            // The mesh is held by a collision mesh here, not a mesh filter, and must count as used
            // all the same. Its template is found on the copy object above it.
            scene.Engine.CreateObject("Road", copy.Transform).AddComponent<RacetrackCollisionMesh>().SharedMesh = mesh;
            copies.Add(copy);
        }
        var reference = new RacetrackMeshReference { BaseMesh = new Mesh("base"), Mesh = mesh };
        manager.SceneMeshes.Add(reference);

        manager.GarbageCollect();
        Assert.Equal(3, reference.RefCount);
        Assert.Equal([templates[0], templates[1]], reference.MeshTemplates);

        // An inactive copy no longer counts as a user. As it was the only copy of template "Two",
        // that template must leave the list, so the list has to be made afresh on each collection.
        copies[1].SetActive(false);
        manager.GarbageCollect();
        Assert.Equal(2, reference.RefCount);
        Assert.Equal([templates[0]], reference.MeshTemplates);
    }

    [Fact]
    public void Rebuild_that_no_longer_uses_a_mesh_drops_its_record()
    {
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));
        var track = MeshFixtures.StraightTrack(scene, template, 16f);
        RacetrackBuilder.Build(track, false);
        var before = manager.SceneMeshes.Select(r => r.Mesh).ToList();
        // Banking the curve changes the shape of the copies, so none of the earlier warped meshes
        // fits any more.
        track.Curves[0].Angles = new Vector3(0f, 0f, 10f);
        // Build works from the track's path, which has to be dropped for the new angles to take
        // effect.
        track.InvalidatePath();
        RacetrackBuilder.Build(track, false);
        Assert.DoesNotContain(manager.SceneMeshes, r => before.Contains(r.Mesh));
        Assert.All(manager.SceneMeshes, r => Assert.Contains(template, r.MeshTemplates));
    }

    [Theory]
    [InlineData(" Assets/X ", "Assets/X/00000007.asset")]
    [InlineData("", "00000007.asset")]
    [InlineData("Assets/X/", "Assets/X/00000007.asset")]
    public void New_asset_names_count_up_in_the_save_folder(string folder, string expected)
    {
        var saved = new RacetrackSavedMeshes { SaveFolder = folder, IndexGenerator = 7 };
        Assert.Equal(expected, saved.GetNewAssetFilename());
        Assert.Equal(8, saved.IndexGenerator);
    }

    [Fact]
    public void Saved_meshes_are_preferred_and_a_damaged_asset_is_reported_and_ignored()
    {
        // A unique folder per run keeps parallel or aborted runs from seeing each other's assets;
        // the finally block removes it even when an assert fails.
        string project = Path.Combine(Path.GetTempPath(), "streetline-mesh-" + Guid.NewGuid().ToString("N"));
        try
        {
            var baseMesh = MeshFixtures.Slab(name: "Road");
            var warped = MeshFixtures.Slab(length: 8f, name: "Road clone");
            var saved = new RacetrackSavedMeshes { SaveFolder = "Meshes" };
            saved.Save(new RacetrackMeshReference { BaseMesh = baseMesh, Mesh = warped, TemplateCopyHash = 5, TransformHash = IdentityHash }, project);
            // Differs from the record above in the copy hash alone, which is enough to get an
            // asset of its own.
            saved.Save(new RacetrackMeshReference { BaseMesh = baseMesh, Mesh = warped, TemplateCopyHash = 9, TransformHash = IdentityHash }, project);
            Assert.Equal(["Meshes/00000000.asset", "Meshes/00000001.asset"], saved.Meshes.Select(m => m.AssetPath));

            // Flip one byte of the second file's data.
            string second = Path.Combine(project, "Meshes", "00000001.asset");
            var bytes = File.ReadAllBytes(second);
            // The exclusive or inverts all eight bits, so the byte changes whatever value it had.
            bytes[40] ^= 0xFF;
            File.WriteAllBytes(second, bytes);

            var log = new MemoryLogSink();
            var logger = new Log();
            logger.AddSink(log);
            var loaded = new RacetrackSavedMeshes { SaveFolder = "Meshes" };
            // The callback finds base meshes by name, as the files cannot hold the live objects.
            // The result counts the meshes loaded, so the damaged file costs one without stopping
            // the other.
            Assert.Equal(1, loaded.Load(project, name => name == "Road" ? baseMesh : null, logger));
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("00000001.asset") && m.Contains("damaged"));
            var mesh = loaded.Meshes[0].Mesh!;
            Assert.Equal(warped.Vertices, mesh.Vertices);
            Assert.Equal(warped.GetTriangles(0), mesh.GetTriangles(0));
            Assert.Equal(warped.UV, mesh.UV);

            var sceneMesh = new Mesh("scene");
            manager.SceneMeshes.Add(new RacetrackMeshReference { BaseMesh = baseMesh, Mesh = sceneMesh, TemplateCopyHash = 5, TransformHash = IdentityHash });
            manager.SceneMeshes.Add(new RacetrackMeshReference { BaseMesh = baseMesh, Mesh = sceneMesh, TemplateCopyHash = 9, TransformHash = IdentityHash });
            manager.SavedMeshes = loaded;
            // Hash 5 is in both places and the saved mesh wins. Hash 9 was lost with the damaged
            // file, so the lookup falls back to the scene's record.
            Assert.Same(mesh, LookUp(5));
            Assert.Same(sceneMesh, LookUp(9));

            // The record itself can be saved, so the exception comes from the folder, which leads
            // out of the project.
            Assert.Throws<ArgumentException>(() => new RacetrackSavedMeshes { SaveFolder = "../outside" }.Save(manager.SceneMeshes[0], project));
        }
        finally
        {
            if (Directory.Exists(project))
            {
                Directory.Delete(project, recursive: true);
            }
        }

        Mesh? LookUp(int copyHash) => manager.GetMesh(manager.SceneMeshes[0].BaseMesh!, copyHash, Matrix4.Identity);
    }
}
