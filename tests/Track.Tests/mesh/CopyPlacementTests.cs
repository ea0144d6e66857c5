/*
 * Checks two results of RacetrackBuilder on real scene objects: where Update puts reused copies,
 * and how Build treats collision meshes. Each test lays its own straight track in the scene made
 * by the constructor, then edits a curve and invalidates the path so the edit counts. The first
 * test compares copies before and after an update, the second compares collision vertices with
 * visible ones in world space.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

/// <summary>Where copies end up when an update reuses them, and what their collision meshes become.</summary>
public sealed class CopyPlacementTests : IDisposable
{
    private readonly TrackScene _scene = new();

    public CopyPlacementTests()
    {
        _scene.Engine.IsAuthoring = true;
        _scene.Engine.CreateObject("Meshes").AddComponent<RacetrackMeshManager>();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Sorted by world Z because a reused copy moved to another curve comes last among its new
    /// siblings, so hierarchy order need not be path order. This works for tracks that run along
    /// +Z.
    /// </summary>
    private static List<RacetrackTemplateCopy> Copies(Racetrack track) =>
        [.. track.GetComponentsInChildren<RacetrackTemplateCopy>().OrderBy(c => c.Transform.Position.Z)];

    [Fact]
    public void Shortening_a_curve_moves_reused_copies_to_their_new_sections_and_curves()
    {
        var template = MeshFixtures.Template(_scene.Engine, MeshFixtures.Slab(length: 4f), "Road");
        var track = MeshFixtures.StraightTrack(_scene, template, 8f, 8f);
        RacetrackBuilder.Build(track, false);
        var built = Copies(track);

        // The track shrinks from 16 to 12, so three of the four copies remain. The second curve
        // now starts at 4, so the copy already at 4 stays in place but must change parent.
        track.Curves[0].Length = 4f;
        track.InvalidatePath();
        RacetrackBuilder.Update(track);

        Assert.Equal("0 template copies created, 3 unmodified, 0 spaced items only", track.LastUpdateMsg);
        var copies = Copies(track);
        Assert.Equal(built.Take(3), copies);
        Assert.Equal([0f, 4f, 8f], copies.Select(c => MathF.Round(c.Transform.Position.Z, 3)));
        Assert.Equal([track.Curves[0].Transform, track.Curves[1].Transform, track.Curves[1].Transform], copies.Select(c => c.Transform.Parent));
        Assert.True(built[3].IsDestroyed);
    }

    [Fact]
    public void Collision_meshes_are_warped_onto_the_road_like_the_visible_ones_and_the_template_keeps_its_own()
    {
        var template = MeshFixtures.Template(_scene.Engine, MeshFixtures.Slab(length: 4f), "Road");
        var road = template.GetComponentInChildren<MeshFilter>(includeInactive: true)!.SceneObject;
        var collisionMesh = MeshFixtures.Slab(length: 4f, name: "Slab collision");
        road.AddComponent<RacetrackCollisionMesh>().SharedMesh = collisionMesh;
        // A collision component without a mesh must pass through the build and stay null. As a
        // child of the road object, it comes second in the search below.
        _scene.Engine.CreateObject("No mesh", road.Transform).AddComponent<RacetrackCollisionMesh>();
        // ToArray takes a separate snapshot, so a build that warped the template's mesh in place
        // would be caught at the end.
        var pristine = collisionMesh.Vertices.ToArray();
        // One steady turn of two copies: the second has the first one's shape and takes the stored mesh.
        var track = MeshFixtures.StraightTrack(_scene, template, 8f);
        track.Curves[0].Angles = new Vector3(0f, 40f, 0f);
        track.InvalidatePath();

        RacetrackBuilder.Build(track, false);

        var copies = track.GetComponentsInChildren<RacetrackTemplateCopy>();
        Assert.Equal(2, copies.Count);
        foreach (var copy in copies)
        {
            var colliders = copy.GetComponentsInChildren<RacetrackCollisionMesh>();
            Assert.Equal(2, colliders.Count);
            var collider = colliders[0];
            Assert.NotSame(collisionMesh, collider.SharedMesh);
            Assert.Null(colliders[1].SharedMesh);
            var filter = collider.GetComponent<MeshFilter>()!;
            // The visible and collision meshes come from identical slabs, so once warped their
            // vertices must coincide one by one. Both sides are taken to world space, since
            // vertices are stored relative to their own object.
            var expected = MeshFixtures.WorldVertices(filter);
            var m = collider.Transform.LocalToWorldMatrix;
            var actual = collider.SharedMesh!.Vertices.Select(m.MultiplyPoint).ToArray();
            Assert.Equal(expected.Length, actual.Length);
            for (int i = 0; i < expected.Length; i++)
            {
                Approx.Equal(expected[i], actual[i], 1e-3f);
            }
        }
        Assert.Equal(pristine, collisionMesh.Vertices.ToArray());
    }
}
