/*
 * Plays out contacts between whole objects and checks which callbacks reach which side, for
 * triggers and solid colliders alike. Each test sets up a PhysicsScene, adds ContactLog
 * components, runs the scene for some steps or seconds, and then counts events or inspects the
 * recorded Collision objects. The cases also cover sleeping bodies, layer changes during play,
 * colliders on child objects, destroyed objects and callbacks that throw. Logs are attached before
 * the scene is stepped, since they must be present when the first contact begins.
 */
using System.Numerics;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void ABodyPassingThroughATriggerEntersAndLeavesOnceEach()
    {
        using var scene = new PhysicsScene();
        // Without gravity the car flies straight through the gate, and its speed can be compared
        // with the starting value at the end.
        scene.Physics.Gravity = Vector3.Zero;
        var gate = scene.Engine.CreateObject("Gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        gate.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 4f, 1f);
        var gateLog = gate.AddComponent<ContactLog>();
        var car = scene.Box(new Vector3(0f, 0f, -5f), name: "Car");
        var carLog = car.SceneObject.AddComponent<ContactLog>();
        car.Velocity = new Vector3(0f, 0f, 10f);
        // The car travels from z = -5 to z = 5. With a gate 1 m thick and a box 1 m long, they
        // overlap between z = -1 and z = 1, from about 0.4 s to 0.6 s.
        scene.Seconds(1f);

        Assert.Equal(1, gateLog.Count("TriggerEnter Car"));
        Assert.Equal(1, gateLog.Count("TriggerExit Car"));
        Assert.True(gateLog.Count("TriggerStay Car") > 0);
        Assert.Equal(1, carLog.Count("TriggerEnter Gate"));
        Assert.Equal(1, carLog.Count("TriggerExit Gate"));
        Assert.Equal(0, carLog.Count("Collision"));
        // Enter comes before every stay, and exit after them.
        Assert.StartsWith("TriggerEnter", gateLog.Events[0]);
        Assert.StartsWith("TriggerExit", gateLog.Events[^1]);
        // A trigger never pushes.
        Assert.Equal(10f, car.Velocity.Z, 3);
    }

    [Fact]
    public void AKinematicBodyMovedThroughAStaticTriggerEntersAndLeavesIt()
    {
        using var scene = new PhysicsScene();
        var gate = scene.Engine.CreateObject("Gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var log = gate.AddComponent<ContactLog>();
        var mover = scene.Box(new Vector3(-3f, 0f, 0f), name: "Mover");
        mover.IsKinematic = true;
        // Sixty moves of 0.1 m carry the mover from x = -3 to x = 3, starting and ending clear of
        // the gate at the origin.
        for (int i = 0; i < 60; i++)
        {
            // The body is moved through its transform and given no velocity, so the contact has to
            // be found from the changed position.
            mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            scene.Step();
        }

        Assert.Equal(1, log.Count("TriggerEnter Mover"));
        Assert.Equal(1, log.Count("TriggerExit Mover"));
    }

    [Fact]
    public void ABodyRestingInATriggerStaysInsideWhileAsleep()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.Engine.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 2f, 4f);
        var log = zone.AddComponent<ContactLog>();
        var box = scene.Box(new Vector3(0f, 0.5f, 0f), name: "Box");
        scene.Seconds(4f);

        // The test depends on the box having fallen asleep; if it were still awake, the missing
        // exit below would prove nothing about sleep.
        Assert.True(box.IsSleeping);
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(0, log.Count("TriggerExit"));
    }

    [Fact]
    public void ACollisionReportsPointNormalAndImpactSpeedToBothSides()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();
        var box = scene.Box(new Vector3(2f, 3f, 0f), name: "Box");
        var boxLog = box.SceneObject.AddComponent<ContactLog>();
        // Falls 2.5 m before touching: about 7 m/s at impact.
        scene.Seconds(2f);

        // Exactly one enter is allowed, so a bounce that broke the contact and made it again would
        // fail here.
        var hit = Assert.Single(boxLog.Enters);
        Assert.Same(ground, hit.Collider);
        Assert.Equal("Ground", hit.SceneObject.Name);
        // The ground is a collider without a rigid body, so the box's side gets null here, while
        // the ground's side gets the box's body.
        Assert.Null(hit.RigidBody);
        Assert.NotEmpty(hit.Contacts);
        foreach (var contact in hit.Contacts)
        {
            Assert.Equal(0f, contact.Point.Y, 0.05f);
            // The box is 1 m wide around x = 2, so its contact points lie between 1.5 and 2.5,
            // with 0.05 m of tolerance.
            Assert.InRange(contact.Point.X, 1.45f, 2.55f);
            // The normal points toward the receiver: up for the box, and down for the ground
            // further below.
            Assert.Equal(1f, contact.Normal.Y, 0.01f);
            Assert.InRange(contact.Separation, -0.05f, 0.01f);
        }
        // √(2 × 9.81 × 2.5) is about 7.0 m/s.
        float impact = MathF.Sqrt(2f * 9.81f * 2.5f);
        Assert.Equal(impact, hit.RelativeVelocity.Y, 0.2f);
        // Length and Y agree, so the impact has next to no sideways part.
        Assert.Equal(impact, hit.RelativeVelocity.Length(), 0.2f);

        var seen = Assert.Single(groundLog.Enters);
        Assert.Same(box, seen.RigidBody);
        // The ground sees the same hit mirrored, with normal and relative velocity both reversed
        // in sign.
        Assert.Equal(-1f, seen.GetContact(0).Normal.Y, 0.01f);
        Assert.Equal(-impact, seen.RelativeVelocity.Y, 0.2f);
        Assert.True(boxLog.Count("CollisionStay") > 0);
        Assert.Equal(0, boxLog.Count("CollisionExit"));
    }

    [Fact]
    public void LayersTurnedOffInTheMatrixDoNotTouchButOthersStillDo()
    {
        using var scene = new PhysicsScene();
        scene.Physics.SetLayerCollision(3, 0, false);
        // Set as (3, 0) and read as (0, 3): the matrix is symmetric.
        Assert.False(scene.Physics.GetLayerCollision(0, 3));
        scene.Ground(layer: 0);
        var ghost = scene.Box(new Vector3(0f, 2f, 0f), name: "Ghost", layer: 3);
        // Serves as the control: layer 8 was left alone, so this box must land while the ghost
        // falls through.
        var solid = scene.Box(new Vector3(4f, 2f, 0f), name: "Solid", layer: 8);
        var log = ghost.SceneObject.AddComponent<ContactLog>();
        scene.Seconds(1.5f);

        // A free fall of 1.5 s covers about 11 m, so -2 leaves a wide margin.
        Assert.True(ghost.Transform.Position.Y < -2f, $"ghost at {ghost.Transform.Position}");
        Assert.Empty(log.Events);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void ChangingTheMatrixOrALayerDuringPlayTakesEffectAtOnce()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var first = scene.Box(new Vector3(0f, 0.5f, 0f), name: "First");
        var second = scene.Box(new Vector3(3f, 0.5f, 0f), name: "Second");
        // Both boxes rest on the ground first, so the changes must break contacts that already
        // exist and not merely prevent new ones.
        scene.Step(10);

        // The two boxes lose the ground in different ways: the first by moving to layer 5, which
        // no longer meets layer 0, and the second because layer 0 stops meeting itself.
        scene.Physics.SetLayerCollision(0, 5, false);
        first.SceneObject.Layer = 5;
        scene.Physics.SetLayerCollision(0, 0, false);
        scene.Seconds(1f);

        Assert.True(first.Transform.Position.Y < -1f, $"first at {first.Transform.Position}");
        Assert.True(second.Transform.Position.Y < -1f, $"second at {second.Transform.Position}");
    }

    [Fact]
    public void AChildCollidersContactReachesTheBodysObjectAndTheChild()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = scene.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        var bumper = scene.Engine.CreateObject("Bumper", car.Transform);
        var bumperBox = bumper.AddComponent<BoxCollider>();
        var carLog = car.AddComponent<ContactLog>();
        var bumperLog = bumper.AddComponent<ContactLog>();
        // The body sits on the parent and is added after the child's collider, which it must still
        // take in as its own shape.
        car.AddComponent<RigidBody>();
        scene.Seconds(1f);

        var hit = Assert.Single(carLog.Enters);
        // The car's callback names the child's collider as its own side, which tells the receiver
        // which part was hit.
        Assert.Same(bumperBox, hit.ThisCollider);
        Assert.Equal(1, bumperLog.Count("CollisionEnter Ground"));
    }

    [Fact]
    public void DestroyingAColliderInsideATriggerOrOnAnotherEndsTheContactForTheOtherSide()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();
        var zone = scene.Engine.CreateObject("Zone");
        zone.AddComponent<SphereCollider>().Radius = 3f;
        zone.GetComponent<SphereCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var box = scene.Box(new Vector3(0f, 0.5f, 0f), name: "Box");
        scene.Step(20);
        Assert.Equal(1, zoneLog.Count("TriggerEnter Box"));
        Assert.Equal(1, groundLog.Count("CollisionEnter Box"));

        // The box goes away without ever moving out of contact, so the exits must come from its
        // removal. They must still carry its name, since the counts below look for "Box".
        scene.Engine.Destroy(box.SceneObject);
        scene.Step(3);
        Assert.Equal(1, zoneLog.Count("TriggerExit Box"));
        Assert.Equal(1, groundLog.Count("CollisionExit Box"));
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndOtherCallbacksStillRun()
    {
        using var scene = new PhysicsScene();
        // With the Log policy an exception from a callback is written to the log, so the run can
        // go on to the asserts.
        scene.Host.Engine.ExceptionPolicy = Streetline.Platform.Core.ExceptionPolicy.Log;
        var ground = scene.Ground();
        // The thrower sits on the same object as the log and is added before it, so its failure
        // must not keep the log from receiving the same collision.
        ground.SceneObject.AddComponent<Thrower>();
        var log = ground.SceneObject.AddComponent<ContactLog>();
        scene.Box(new Vector3(0f, 1f, 0f), name: "Box");
        scene.Seconds(1f);

        Assert.Equal(1, log.Count("CollisionEnter Box"));
        // The error entry must contain the component's type name, so that the failing callback can
        // be traced.
        Assert.Contains(scene.Host.Memory.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("Thrower", StringComparison.Ordinal));
    }

    private sealed class Thrower : Streetline.Platform.Core.Component
    {
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
