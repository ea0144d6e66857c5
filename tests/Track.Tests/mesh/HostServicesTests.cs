/*
 * Checks the host services that track code uses to destroy and re-parent scene objects. The tests
 * go through RacetrackHostServices.Instance, as callers do, and switch the engine's IsAuthoring
 * flag to choose between deferred and immediate destruction.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

public sealed class HostServicesTests : IDisposable
{
    private readonly TrackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_run_time_services_are_installed_and_cannot_be_replaced_by_none()
    {
        Assert.Same(RuntimeRacetrackHostServices.Instance, RacetrackHostServices.Instance);
        // The setter must throw before it stores anything; the next assert sees the old instance
        // still in place.
        Assert.Throws<ArgumentNullException>(() => RacetrackHostServices.Instance = null!);
        Assert.Same(RuntimeRacetrackHostServices.Instance, RacetrackHostServices.Instance);
    }

    [Fact]
    public void In_the_game_a_destroyed_object_stays_until_the_end_of_the_frame()
    {
        var obj = _scene.Engine.CreateObject("doomed");

        RacetrackHostServices.Instance.DestroyObject(obj);
        Assert.False(obj.IsDestroyed);

        // Destruction was only requested above; finishing one frame carries it out.
        _scene.Host.Run(1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Under_an_authoring_tool_an_object_is_destroyed_at_once()
    {
        _scene.Engine.IsAuthoring = true;
        var obj = _scene.Engine.CreateObject("doomed");
        var component = _scene.Engine.CreateObject("holder").AddComponent<Track.Layout.RacetrackSurface>();

        RacetrackHostServices.Instance.DestroyObject(obj);
        RacetrackHostServices.Instance.DestroyObject(component);

        Assert.True(obj.IsDestroyed);
        Assert.True(component.IsDestroyed);
        // The holder survives and is still reachable through its destroyed component, but no
        // longer lists that component.
        Assert.Null(component.SceneObject.GetComponent<Track.Layout.RacetrackSurface>());
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose()
    {
        var parent = _scene.Engine.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        var child = _scene.Engine.CreateObject("child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        // The parent is shifted by 10 and turned by 90 degrees, so a child that merely kept its
        // local position would leave (1, 2, 3).
        RacetrackHostServices.Instance.SetTransformParent(child.Transform, parent.Transform);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Approx.Equal(new Vector3(1, 2, 3), child.Transform.Position);
    }
}
