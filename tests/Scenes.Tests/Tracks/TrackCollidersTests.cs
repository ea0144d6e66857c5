/*
 * Takes the showcase loop from file to physics and shows that rays and bodies meet its surface.
 * The steps depend on one another: the track is parsed, its meshes are built, colliders are
 * attached to them, and a frame is run before the first ray is cast.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.Tests.Tracks;

public sealed class TrackCollidersTests : IDisposable
{
    /// <summary>
    /// Given to Attach and used again as the ray's mask, so the ray can hit nothing but what was
    /// put on this layer.
    /// </summary>
    private const int RoadLayer = 9;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ABuiltShowcaseRoadCanBeDrivenOnAndHitByRays()
    {
        var library = TrackTemplateLibrary.Create(_host.Engine);
        var result = TrackFile.Parse(ShowcaseTrack.ReadJson(), _host.Engine, library.Templates);
        Assert.True(result.Succeeded, result.Error?.ToString());
        var loop = result.File.Tracks[0];
        RacetrackBuilder.Build(loop, generateSecondaryUVs: false);

        int added = RacetrackColliders.Attach(loop.SceneObject, RoadLayer);
        Assert.True(added > 0);
        // A second call must add nothing, so that attaching twice does not double the colliders.
        Assert.Equal(0, RacetrackColliders.Attach(loop.SceneObject, RoadLayer));
        _host.Run(1);

        // Straight down onto the start of the loop: the road top, on the road layer, facing up.
        var above = loop.Path.Segments[40].Position + new Vector3(0, 10, 0);
        Assert.True(_host.Engine.Physics.Raycast(above, -Vector3.UnitY, out var hit, 50f, LayerMask.Of(RoadLayer)));
        Assert.Equal(RoadLayer, hit.SceneObject.Layer);
        Assert.True(hit.Normal.Y > 0.9f);
        Assert.InRange(hit.Point.Y, loop.Path.Segments[40].Position.Y - 0.5f, loop.Path.Segments[40].Position.Y + 0.5f);

        // A box dropped on it comes to rest there instead of falling through.
        var box = _host.Engine.CreateObject("box");
        // The box starts 2 above the segment (10 - 8). Being 1 high, it should rest with its
        // centre about 0.5 above the hit point, inside the range of 0 to 1.5 checked below.
        box.Transform.Position = above - new Vector3(0, 8, 0);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        box.AddComponent<RigidBody>().Mass = 100f;
        _host.RunSeconds(2f);
        Assert.InRange(box.Transform.Position.Y, hit.Point.Y, hit.Point.Y + 1.5f);
    }
}
