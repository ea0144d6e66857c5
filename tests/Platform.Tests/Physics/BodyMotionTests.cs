/*
 * Checks how velocities, forces, torques and axis locks act on a single cube floating in an
 * otherwise empty scene. Each test takes its cube from FreeCube, changes it through the RigidBody
 * API and then steps the scene, since the results are read after simulation. With gravity and spin
 * drag off, the motion comes from the test's own input, so expected values follow from mass,
 * inertia and the 0.01 s step.
 */
using System.Numerics;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

/// <summary>How game code sets a body moving: waking it, the axes it may not use, forces and torques by their units.</summary>
public class BodyMotionTests
{
    /// <summary>A free 1 m cube of <paramref name="mass"/> without gravity or spin drag, after its first step.</summary>
    private static (PhysicsScene Scene, RigidBody Body) FreeCube(float mass = 1f)
    {
        var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box(Vector3.Zero, mass: mass);
        // Spin drag would eat into the angular speeds that the tests compare with exact figures.
        body.AngularDrag = 0f;
        scene.Step();
        return (scene, body);
    }

    /// <summary>
    /// Attribute arguments must be constants, so a theory names the kind of push here and the
    /// test's switch carries it out.
    /// </summary>
    public enum Push
    {
        Velocity,
        AngularVelocity,
        VelocityChange,
        TorqueVelocityChange,
    }

    [Theory]
    [InlineData(Push.Velocity, 1f)]
    [InlineData(Push.Velocity, 0.002f)] // however slowly
    [InlineData(Push.AngularVelocity, 1f)]
    [InlineData(Push.AngularVelocity, 0.002f)]
    [InlineData(Push.VelocityChange, 1f)]
    [InlineData(Push.TorqueVelocityChange, 1f)]
    public void Setting_a_sleeping_body_moving_wakes_it(Push push, float amount)
    {
        var (scene, body) = FreeCube();
        // A variable from a deconstruction cannot itself be declared with using; this second name
        // has the scene disposed at the end.
        using var owner = scene;
        body.Sleep();
        // Shows that the body stays asleep through steps of its own accord, so a later waking is
        // due to the push.
        scene.Step(2);
        Assert.True(body.IsSleeping);

        switch (push)
        {
            case Push.Velocity:
                body.Velocity = new Vector3(amount, 0f, 0f);
                break;
            case Push.AngularVelocity:
                body.AngularVelocity = new Vector3(0f, amount, 0f);
                break;
            case Push.VelocityChange:
                body.AddForce(new Vector3(amount, 0f, 0f), ForceMode.VelocityChange);
                break;
            case Push.TorqueVelocityChange:
                body.AddTorque(new Vector3(0f, amount, 0f), ForceMode.VelocityChange);
                break;
        }
        // Ten steps are 0.1 s. At amount 1 the body travels 0.1 m, against the 0.05 asked for, or
        // turns 0.1 rad, which makes the quaternion's Y about 0.05 against 0.01. The limits scale
        // with the amount, so the slow cases are judged alike.
        scene.Step(10);

        Assert.False(body.IsSleeping);
        // Along +x or about +y from rest at the origin.
        bool moved = body.Transform.Position.X > 0.05f * amount || body.Transform.Rotation.Y > 0.01f * amount;
        Assert.True(moved, $"still at {body.Transform.Position}, {body.Transform.Rotation}");
    }

    [Theory]
    [InlineData(RigidBodyConstraints.FreezePositionX)]
    [InlineData(RigidBodyConstraints.FreezePositionY)]
    [InlineData(RigidBodyConstraints.FreezePositionZ)]
    [InlineData(RigidBodyConstraints.FreezeRotationX)]
    [InlineData(RigidBodyConstraints.FreezeRotationY)]
    [InlineData(RigidBodyConstraints.FreezeRotationZ)]
    [InlineData(RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ)]
    public void A_frozen_axis_keeps_still_while_the_others_move(RigidBodyConstraints frozen)
    {
        var (scene, body) = FreeCube();
        using var owner = scene;
        body.Constraints = frozen;
        body.Velocity = Vector3.One;
        body.AngularVelocity = Vector3.One;
        // Five steps at 1 m/s carry a free axis 0.05 m.
        scene.Step(5);

        float[] linear = [body.Velocity.X, body.Velocity.Y, body.Velocity.Z];
        float[] angular = [body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z];
        float[] position = [body.Transform.Position.X, body.Transform.Position.Y, body.Transform.Position.Z];
        for (int axis = 0; axis < 3; axis++)
        {
            // The shift relies on the X, Y and Z flags being consecutive bits: FreezePositionX <<
            // 2 must be FreezePositionZ. The rotation flags below need the same order.
            bool still = (frozen & (RigidBodyConstraints)((int)RigidBodyConstraints.FreezePositionX << axis)) != 0;
            Assert.Equal(still ? 0f : 1f, linear[axis], 3);
            Assert.Equal(still ? 0f : 0.05f, position[axis], 3);
            bool fixedTurn = (frozen & (RigidBodyConstraints)((int)RigidBodyConstraints.FreezeRotationX << axis)) != 0;
            // A cube has equal inertia about its three axes, so a free axis keeps its speed of 1
            // while the body turns.
            Assert.Equal(fixedTurn ? 0f : 1f, angular[axis], 3);
        }
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, the other two modes are not; Force and
    /// Acceleration are also multiplied by the step. For 200 N on 4 kg: 200 × 0.01 / 4 = 0.5 m/s.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 200f, 2f)] // 200 N for 0.01 s
    [InlineData(ForceMode.Force, 4f, 200f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 1f, 100f, 1f)] // 100 m/s² for 0.01 s, whatever the mass
    [InlineData(ForceMode.Acceleration, 4f, 100f, 1f)]
    [InlineData(ForceMode.Impulse, 1f, 3f, 3f)]
    [InlineData(ForceMode.Impulse, 4f, 3f, 0.75f)]
    [InlineData(ForceMode.VelocityChange, 4f, 3f, 3f)]
    public void A_force_changes_velocity_by_its_mode_and_the_mass(ForceMode mode, float mass, float amount, float change)
    {
        var (scene, body) = FreeCube(mass);
        using var owner = scene;

        body.AddForce(new Vector3(0f, 0f, amount), mode);
        // One step only: a second would let the test miss a force that wrongly stays applied.
        scene.Step();

        Assert.Equal(change, body.Velocity.Z, 3);
        // The push was along z, so x must stay at rest.
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    [Theory]
    // A 1 m cube of mass m turns about an axis through its centre with inertia m / 6.
    [InlineData(ForceMode.Force, 1f, 50f, 3f)] // 50 N m for 0.01 s: 6 × 50 × 0.01 / m
    [InlineData(ForceMode.Force, 4f, 50f, 0.75f)]
    [InlineData(ForceMode.Acceleration, 1f, 50f, 0.5f)] // 50 rad/s² for 0.01 s, whatever the mass
    [InlineData(ForceMode.Acceleration, 4f, 50f, 0.5f)]
    [InlineData(ForceMode.Impulse, 1f, 0.5f, 3f)] // 0.5 N m s: 6 × 0.5 / m
    [InlineData(ForceMode.Impulse, 4f, 0.5f, 0.75f)]
    [InlineData(ForceMode.VelocityChange, 4f, 2f, 2f)]
    public void A_torque_changes_spin_by_its_mode_the_mass_and_the_shape(ForceMode mode, float mass, float amount, float change)
    {
        var (scene, body) = FreeCube(mass);
        using var owner = scene;

        // The torque is about y through the centre. For 50 N m on 4 kg the inertia is 4 / 6, so
        // the spin gained is 50 × 0.01 × 6 / 4 = 0.75 rad/s.
        body.AddTorque(new Vector3(0f, amount, 0f), mode);
        scene.Step();

        Assert.Equal(change, body.AngularVelocity.Y, 2);
        Assert.Equal(0f, body.AngularVelocity.X, 3);
    }
}
