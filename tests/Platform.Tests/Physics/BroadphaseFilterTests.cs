/*
 * Checks PhysicsWorld.StaticPairsApart, a pair filter called here directly on shapes, without
 * stepping a world. The theory derives a reference from Jitter2's default filter plus the static
 * rule, compares that with the table, then holds the filter to the same answer. The fact covers
 * shapes that have no body to ask for a motion type.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

/// <summary>The broadphase filter keeps Jitter2's own answer for every pair except two static shapes, which it drops.</summary>
public class BroadphaseFilterTests
{
    [Theory]
    [InlineData(MotionType.Static, MotionType.Static, false, false)]
    [InlineData(MotionType.Static, MotionType.Static, true, false)]
    [InlineData(MotionType.Static, MotionType.Dynamic, false, true)]
    [InlineData(MotionType.Dynamic, MotionType.Static, false, true)]
    [InlineData(MotionType.Kinematic, MotionType.Static, false, true)]
    [InlineData(MotionType.Dynamic, MotionType.Dynamic, false, true)]
    [InlineData(MotionType.Dynamic, MotionType.Dynamic, true, false)]
    public void Pair_is_kept_only_when_it_can_touch(MotionType first, MotionType second, bool sameBody, bool kept)
    {
        using var world = new World();
        var a = world.CreateRigidBody();
        a.MotionType = first;
        // With sameBody, a and b are one body and the next line overwrites its type, so those rows
        // must name the same type twice.
        var b = sameBody ? a : world.CreateRigidBody();
        b.MotionType = second;
        var shapeA = new BoxShape(1f);
        var shapeB = new BoxShape(1f);
        a.AddShape(shapeA, MassInertiaUpdateMode.Preserve);
        b.AddShape(shapeB, MassInertiaUpdateMode.Preserve);

        bool reference = World.DefaultDynamicTreeFilter(shapeA, shapeB)
            && !(a.MotionType == MotionType.Static && b.MotionType == MotionType.Static);
        // Tests the table row itself first, so a wrong row fails here and not as a filter error.
        Assert.Equal(kept, reference);
        Assert.Equal(kept, PhysicsWorld.StaticPairsApart(shapeA, shapeB));
        // The answer must not depend on which shape comes first.
        Assert.Equal(kept, PhysicsWorld.StaticPairsApart(shapeB, shapeA));
    }

    [Fact]
    public void Shapes_not_yet_on_a_body_are_kept_apart_from_none()
    {
        using var world = new World();
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var onBody = new BoxShape(1f);
        body.AddShape(onBody, MassInertiaUpdateMode.Preserve);
        var loose = new BoxShape(1f);

        Assert.True(PhysicsWorld.StaticPairsApart(onBody, loose));
        // Two loose shapes are refused, while one loose shape beside a static one is kept.
        Assert.False(PhysicsWorld.StaticPairsApart(loose, new BoxShape(1f)));
    }
}
