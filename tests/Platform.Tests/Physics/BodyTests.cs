/*
 * Runs whole physics scenes and checks where bodies end up: resting, teleported, pushed, jointed,
 * interpolated, copied from a template, bouncing and sliding. A test builds a PhysicsScene, adds
 * bodies through its helpers or as components, advances it with Step or Seconds, and reads the
 * result from the Transform or RigidBody. Settings have to be made before the step that should use
 * them. Scenes are created per test or per run and disposed there, so no simulation state carries
 * over.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Lets the theory name a collider in its attributes, which accept only constants; the switch
    /// in the test adds the component.
    /// </summary>
    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
        ConvexMesh,
    }

    /// <summary>
    /// The rest height is half a side for the box and the mesh cube, and the radius for the sphere
    /// and the lying capsule.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, false, 0.5f)]
    [InlineData(Shape.Box, true, 0.5f)]
    [InlineData(Shape.Sphere, false, 0.5f)]
    [InlineData(Shape.Capsule, false, 0.5f)]
    [InlineData(Shape.Capsule, true, 0.5f)]
    [InlineData(Shape.ConvexMesh, false, 0.5f)]
    public void ADroppedBodyComesToRestOnTheGroundAtItsOwnHeight(Shape shape, bool meshGround, float restHeight)
    {
        using var scene = new PhysicsScene();
        // Both floors have their surface at y = 1, so the expected height does not depend on the
        // kind of ground.
        if (meshGround)
        {
            scene.MeshFloor(height: 1f);
        }
        else
        {
            scene.Ground(top: 1f);
        }
        var obj = scene.Engine.CreateObject("Falling");
        obj.Transform.Position = new Vector3(0.3f, 4f, -0.2f);
        switch (shape)
        {
            case Shape.Box:
                obj.AddComponent<BoxCollider>();
                break;
            case Shape.Sphere:
                obj.AddComponent<SphereCollider>();
                break;
            case Shape.Capsule:
                // Lying along x: standing on a round end it would topple.
                obj.AddComponent<CapsuleCollider>().Direction = 0;
                break;
            case Shape.ConvexMesh:
                obj.AddComponent<MeshCollider>().Convex = true;
                obj.GetComponent<MeshCollider>()!.Mesh = UnitCube();
                break;
        }
        // Added after the collider, so the shape is already on the object when the body joins it.
        var body = obj.AddComponent<RigidBody>();

        // The fall of about 2.5 m takes some 0.7 s; the rest of the time is for settling.
        scene.Seconds(4f);

        // A float as third argument is an absolute tolerance, here 3 cm. An int, as in other
        // tests, means decimal places.
        Assert.Equal(1f + restHeight, obj.Transform.Position.Y, 0.03f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.Equal(0.3f, obj.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void AYawOfNinetyDegreesTurnsTheBodysForwardAxisOntoPlusXInJitterToo()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        // Long along z only, so the rays below can tell which way it has been turned.
        var body = scene.Box(Vector3.Zero, new Vector3(0.2f, 0.2f, 4f));
        body.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        scene.Step();

        // Read from the physics engine's own body, so a conversion error that cancels out on the
        // way back to the Transform still shows.
        var jitterForward = body.JBody!.Orientation.GetBasisZ().ToNumerics();
        Assert.Equal(1f, jitterForward.X, 4);
        // The long box now lies along x: a ray along z at x = 1.5 hits it, one along x at z = 1.5 does not.
        Assert.True(scene.Physics.Raycast(new Vector3(1.5f, 0f, -5f), Rotations.Forward, out _));
        // After the turn the box reaches just 0.1 m to either side in z, so a ray at z = 1.5
        // passes it.
        Assert.False(scene.Physics.Raycast(new Vector3(-5f, 0f, 1.5f), Rotations.Right, out _));
        Assert.Equal(1f, body.Transform.Forward.X, 4);
    }

    [Fact]
    public void WritingTheTransformTeleportsADynamicBodyAndKeepsItsVelocity()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box(Vector3.Zero);
        body.Velocity = new Vector3(1f, 0f, 0f);
        scene.Step(10);
        // Ten steps have carried the body to x = 0.1. The write puts x back to 0, and the one step
        // after it adds 0.01, which shows that the velocity outlived the teleport.
        body.Transform.Position = new Vector3(0f, 50f, 0f);
        scene.Step();

        Assert.Equal(50f, body.Transform.Position.Y, 3);
        Assert.Equal(0.01f, body.Transform.Position.X, 3);
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    [Fact]
    public void AKinematicBodyMovedByItsTransformPushesADynamicOne()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pusher = scene.Box(new Vector3(-2f, 0.5f, 0f), name: "Pusher");
        pusher.IsKinematic = true;
        var crate = scene.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        // Lets the crate settle on the ground before the pusher starts.
        scene.Step(20);
        for (int i = 0; i < 100; i++)
        {
            // 0.03 m per 0.01 s step is 3 m/s, and 100 steps take the pusher from x = -2 to x = 1.
            pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
            scene.Step();
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at x = 1.5, so a crate 1 m wide touching it is centred near
        // 2; the bound of 1.8 leaves some slack.
        Assert.True(crate.Transform.Position.X > 1.8f, $"crate at {crate.Transform.Position}");
        // Neither gravity nor the contact may move a kinematic body.
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);
    }

    [Fact]
    public void TurningKinematicOnFreezesTheBodyAndOffReleasesIt()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(new Vector3(0f, 10f, 0f));
        // Lets the body gain about 2 m/s of falling speed, so there is motion for the switch to
        // stop.
        scene.Step(20);
        body.IsKinematic = true;
        scene.Step();
        // Read after a step with the switch on, so the later comparison starts from the held pose.
        float held = body.Transform.Position.Y;
        scene.Step(50);
        Assert.Equal(held, body.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        scene.Step(20);
        // A fall of 0.2 s from rest covers about 0.2 m, twice what is asked for.
        Assert.True(body.Transform.Position.Y < held - 0.1f);
    }

    [Fact]
    public void ForcesImpulsesAndGravityChangeVelocityByTheirUnits()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        scene.Step();

        body.AddForce(new Vector3(200f, 0f, 0f));              // 200 N on 2 kg for 0.01 s: +1 m/s
        body.AddForce(new Vector3(0f, 0f, 4f), ForceMode.Impulse); // 4 N s on 2 kg: +2 m/s
        body.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        // The three pushes were collected in different modes on different axes; this one step
        // applies them together, and each axis shows its own.
        scene.Step();
        Assert.Equal(1f, body.Velocity.X, 2);
        Assert.Equal(3f, body.Velocity.Y, 2);
        Assert.Equal(2f, body.Velocity.Z, 2);

        var falling = scene.Box(new Vector3(10f, 0f, 0f));
        scene.Seconds(1f);
        // 100 steps of 0.01 s at 9.81 m/s². The wide tolerance leaves room for drag and rounding.
        Assert.Equal(-9.81f, falling.Velocity.Y, 0.1f);
    }

    [Fact]
    public void AForceOffTheCentreTurnsTheBodyAndFreezingRotationStopsThat()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var free = scene.Box(Vector3.Zero);
        var frozen = scene.Box(new Vector3(5f, 0f, 0f));
        frozen.FreezeRotation = true;
        scene.Step();
        // The impulse along +z acts 0.5 m out along x, a turning impulse of 0.5 about -y. On a 1
        // kg unit cube, with inertia 1/6, that is near 3 rad/s, and the check below takes the
        // magnitude because the sign is negative.
        free.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        frozen.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(5.5f, 0f, 0f), ForceMode.Impulse);
        scene.Step(5);

        Assert.True(MathF.Abs(free.AngularVelocity.Y) > 0.5f, $"free spins at {free.AngularVelocity}");
        Assert.True(frozen.AngularVelocity.Length() < 1e-3f, $"frozen spins at {frozen.AngularVelocity}");
        // Freezing rotation takes nothing from the push: 1 N s on 1 kg still gives the full 1 m/s.
        Assert.Equal(1f, frozen.Velocity.Z, 2);
    }

    [Fact]
    public void ALoweredCentreOfMassIsWhereTheBodyTurnsAbout()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box(new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 4f), mass: 1200f);
        body.CenterOfMass = new Vector3(0f, -0.4f, 0f);
        scene.Step();

        // The offset is given relative to the body's origin: 2 - 0.4 = 1.6.
        Assert.Equal(new Vector3(0f, 1.6f, 0f), body.WorldCenterOfMass);
        body.AngularVelocity = new Vector3(0f, 0f, 2f);
        // Half a second at 2 rad/s turns the body by 1 rad, enough to move the origin visibly if
        // the pivot were wrong.
        scene.Step(50);
        // Spinning about the centre of mass keeps that point still while the origin circles it.
        Assert.Equal(1.6f, body.WorldCenterOfMass.Y, 3);
        Assert.Equal(0.4f, Vector3.Distance(body.Transform.Position, body.WorldCenterOfMass), 3);
    }

    [Fact]
    public void DragSlowsABodyAndARestingBodyFallsAsleep()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var sliding = scene.Box(new Vector3(0f, 20f, 0f));
        // High above the ground and without gravity, this body is slowed by drag alone.
        sliding.UseGravity = false;
        sliding.Drag = 1f;
        sliding.Velocity = new Vector3(10f, 0f, 0f);
        var resting = scene.Box(new Vector3(0f, 0.5f, 5f));
        scene.Seconds(2.5f);

        // Drag of 1 per second leaves 10 × e^-2.5, about 0.82 m/s. The margin of 0.2 also admits
        // damping applied step by step: 10 × 0.99^250 is about 0.81.
        Assert.InRange(sliding.Velocity.X, 10f * MathF.Exp(-2.5f) - 0.2f, 10f * MathF.Exp(-2.5f) + 0.2f);
        Assert.True(resting.IsSleeping);
        // The impulse is applied while the body sleeps, so it has to wake it as well as push it.
        resting.AddForce(Vector3.UnitY * 40f, ForceMode.Impulse);
        scene.Step();
        Assert.False(resting.IsSleeping);
    }

    [Fact]
    public void ChildCollidersMakeOneCompoundBody()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = scene.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(0f, 3f, 0f);
        // The colliders sit on two children at x = -1 and x = 1; the parent gets the only
        // RigidBody and no collider of its own.
        foreach (float x in new[] { -1f, 1f })
        {
            var part = scene.Engine.CreateObject("Part", car.Transform);
            part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            part.AddComponent<BoxCollider>();
        }
        var body = car.AddComponent<RigidBody>();
        scene.Seconds(3f);

        Assert.Equal(0.5f, car.Transform.Position.Y, 0.03f);
        Assert.Equal(2, body.Colliders.Count);
        Assert.All(body.Colliders, c => Assert.Same(body, c.AttachedRigidBody));
        // The two parts share the car's body, and the ground is not counted.
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Fact]
    public void InterpolationShowsThePoseBetweenStepsAndStepsFromTheSimulatedOne()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box(Vector3.Zero);
        body.Interpolate = true;
        body.Velocity = new Vector3(1f, 0f, 0f);
        scene.Step();
        // One and a half steps per frame, so frames end between steps and the shown pose has to be
        // blended.
        scene.Host.FrameTime = 0.015f;
        scene.Host.Run(1);
        // 2.5 steps of game time have passed; 2 were simulated and the transform shows half of the third.
        Assert.Equal(0.015f, body.Transform.Position.X, 4);
        scene.Host.Run(1);
        // By now 0.04 s have passed, with four steps done and nothing left over. The shown pose
        // trails by one step, hence 0.03. Had the steps started from the blended 0.015 instead of
        // the simulated pose, the position would have gone astray here.
        Assert.Equal(0.030f, body.Transform.Position.X, 4);
    }

    [Fact]
    public void AFixedJointHoldsABodyAgainstGravity()
    {
        using var scene = new PhysicsScene();
        var anchor = scene.Box(new Vector3(0f, 5f, 0f), name: "Anchor");
        // A kinematic anchor does not fall, so the joint has something fixed to hold the lower box
        // by.
        anchor.IsKinematic = true;
        var hanging = scene.Box(new Vector3(0f, 4f, 0f), name: "Hanging");
        var joint = hanging.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = anchor;
        scene.Seconds(1f);
        Assert.True(joint.IsConnected);
        Assert.Equal(4f, hanging.Transform.Position.Y, 0.05f);

        // Disabling the joint must release the body: a free fall of 0.5 s is about 1.2 m, from 4
        // to roughly 2.8.
        joint.Enabled = false;
        scene.Seconds(0.5f);
        Assert.True(hanging.Transform.Position.Y < 3f);
    }

    [Fact]
    public void CopiesOfACarTemplateAreSeparateBodiesWithTheirOwnColliders()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var template = scene.Engine.CreateObject("CarTemplate");
        var shell = scene.Engine.CreateObject("Shell", template.Transform);
        shell.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var templateBody = template.AddComponent<RigidBody>();
        templateBody.Mass = 1200f;
        templateBody.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        // Called after the shell, mass and centre of mass are in place, since the copies are
        // expected to carry them.
        template.MakeTemplate();

        var a = scene.Engine.Instantiate(template, new Vector3(-5f, 2f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        var b = scene.Engine.Instantiate(template, new Vector3(5f, 2f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        scene.Seconds(2f);
        // Only b is thrown upward. If the copies shared a body or its state, a would move too and
        // fail the last check.
        b.Velocity = new Vector3(0f, 5f, 0f);
        scene.Step();

        Assert.Equal(2, scene.Physics.BodyCount);
        // The template itself must stay out of the simulation: it has no engine body, and the
        // count of two covers just the copies.
        Assert.Null(templateBody.JBody);
        Assert.Equal(0.5f, a.Transform.Position.Y, 0.03f);
        Assert.Equal(1200f, a.Mass);
        Assert.Equal(new Vector3(0f, -0.3f, 0f), a.CenterOfMass);
        var aBox = Assert.Single(a.Colliders);
        var bBox = Assert.Single(b.Colliders);
        Assert.NotSame(aBox, bBox);
        // One step of gravity takes about 0.1 off the 5 m/s.
        Assert.True(b.Velocity.Y > 4f);
        Assert.True(a.Velocity.Length() < 0.1f);
    }

    internal static PhysicsMesh UnitCube()
    {
        var v = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of the index choose the sides in x, y and z: vertex 5 is binary
            // 101, so (0.5, -0.5, 0.5).
            v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        }
        // Two triangles for each of the six faces, starting with z = -0.5. They are wound alike:
        // for corners a, b, c the product (b - a) × (c - a) points into the cube. Keep that order
        // when changing an entry.
        int[] faces = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        return new PhysicsMesh([.. v], faces);
    }
}

/// <summary>
/// Compares outcomes between runs: the same set-up with high and low bounciness or friction, and
/// one crowded scene run twice.
/// </summary>
public class MaterialAndRepeatabilityTests
{
    [Fact]
    public void BouncinessAndFrictionComeFromTheCollidersMaterial()
    {
        static float PeakAfterBounce(float bounciness)
        {
            using var scene = new PhysicsScene();
            scene.Ground().Material = new PhysicsMaterial(0.6f, bounciness);
            var ball = scene.Box(new Vector3(0f, 3f, 0f));
            // Box and ground get equal materials, so the result does not hinge on how two
            // different ones are combined.
            ball.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(0.6f, bounciness);
            // The box falls 2.5 m to its resting height in about 0.71 s, so the search for a peak
            // begins just after first contact and cannot pick up the drop itself.
            scene.Seconds(0.8f);
            float peak = 0f;
            for (int i = 0; i < 100; i++)
            {
                scene.Step();
                peak = MathF.Max(peak, ball.Transform.Position.Y);
            }
            return peak;
        }

        static float SlideDistance(float friction)
        {
            using var scene = new PhysicsScene();
            scene.Ground().Material = new PhysicsMaterial(friction, 0f);
            var box = scene.Box(new Vector3(0f, 0.5f, 0f));
            box.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(friction, 0f);
            // Lets the box settle into contact first, so friction acts from the start of the
            // slide.
            scene.Step(10);
            box.Velocity = new Vector3(5f, 0f, 0f);
            scene.Seconds(2f);
            return box.Transform.Position.X;
        }

        Assert.True(PeakAfterBounce(0.9f) > 1.5f);
        Assert.True(PeakAfterBounce(0f) < 0.6f);
        // Without friction 5 m/s for 2 s covers nearly 10 m. With friction 1 the box stops after
        // about 5² / (2 × 9.81) = 1.3 m.
        Assert.True(SlideDistance(0f) > 9f);
        Assert.True(SlideDistance(1f) < 2f);
    }

    [Fact]
    public void TheSameSceneGivesTheSameStateRunAfterRun()
    {
        static string Run()
        {
            using var scene = new PhysicsScene();
            scene.MeshFloor(cells: 10);
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 6; i++)
            {
                // The boxes are 0.4 m apart in x but 1.1 m in height, so they drop onto one
                // another and tumble; many contacts make any difference in solving order show.
                var body = scene.Box(new Vector3(i * 0.4f - 1f, 1f + i * 1.1f, 0.3f * i), name: $"B{i}");
                body.AngularVelocity = new Vector3(i, 0.5f, -i);
                bodies.Add(body);
            }
            scene.Seconds(2f);
            // The R format writes a float so that it can be read back exactly, so equal strings
            // mean equal values and not merely close ones.
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R},{b.Transform.Rotation.W:R}"));
        }

        Assert.Equal(Run(), Run());
    }
}
