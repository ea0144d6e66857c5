/*
 * Exercises the parts attached to a car: brake lamp, self-righting, tyre smoke and skid marks,
 * mudguard and suspension arm. Each test builds its own DamageRig, adds the component to a car,
 * feeds driver input and steps the simulation, then compares the part with the car's actual state.
 * Poses and times come out of the physics, so they are checked within tolerances and the waiting
 * loops have a frame limit.
 */
using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Tests.Vehicle;

public sealed class CarPartsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_brake_lamp_lights_exactly_while_the_car_brakes(bool tailLight)
    {
        using var rig = new DamageRig();
        var (car, _, _) = rig.AddCar(Vector3.Zero);
        var lampObject = rig.Engine.CreateObject("Lamps", car.Transform);
        lampObject.AddComponent<MeshFilter>().SharedMesh = rig.Panel;
        var renderer = lampObject.AddComponent<MeshRenderer>();
        var dim = new Material("Tail");
        var bright = new Material("Brake");
        renderer.SharedMaterial = dim;
        var glow = rig.Engine.CreateObject("Glow", lampObject.Transform).AddComponent<Light>();
        var lamp = lampObject.AddComponent<BrakeLight2>();
        lamp.Lights = [glow];
        if (tailLight)
        {
            lamp.OnMaterial = bright;
            lamp.OffMaterial = dim;
        }
        // The lamp has two ways to show light. With both materials set, the renderer stays on and
        // swaps them; without them, the renderer itself is switched on and off.
        bool Shows() => tailLight ? renderer.SharedMaterial == bright : renderer.Enabled;

        car.StartEngine();
        // The car needs forward speed first, so that the -1 input below counts as braking.
        for (int i = 0; i < 150; i++)
        {
            car.SetDriverInput(1f, 0f);
            rig.Host.Run(1);
        }
        Assert.Equal(0f, car.BrakeInput);
        Assert.False(Shows());
        Assert.False(glow.Enabled);
        // A lamp with materials must stay visible in its dim one when off; only the lamp without
        // materials may hide its renderer.
        Assert.True(renderer.Enabled || !tailLight);
        car.SetDriverInput(-1f, 0f);
        // Two frames leave room for the input to become brake pressure and for the lamp to react
        // to it.
        rig.Host.Run(2);
        Assert.True(car.BrakeInput > 0f);
        Assert.True(lamp.Lit);
        Assert.True(Shows());
        Assert.True(glow.Enabled);
        car.SetDriverInput(0f, 0f);
        rig.Host.Run(2);
        Assert.Equal(0f, car.BrakeInput);
        Assert.False(Shows());
        Assert.False(glow.Enabled);
    }

    [Fact]
    public void An_overturned_car_lying_still_is_righted_after_the_wait_and_not_before()
    {
        using var rig = new DamageRig();
        var (car, _, _) = rig.AddCar(new Vector3(0f, 1.6f, 0f));
        // The 180 degree roll puts the car on its roof; the 30 degree yaw is the heading that must
        // survive the righting.
        car.Body.Rotation = Rotations.Euler(0f, 30f, 180f);
        var righting = car.SceneObject.AddComponent<CarSelfRighting2>();
        // Let it land on its roof and come to rest; the wait runs from when it last moved.
        rig.Seconds(0.1f);
        // Holds the start of the current still spell, with -1 meaning the car is moving. Any speed
        // above the threshold resets it, so a bounce or slide after landing restarts the measured
        // wait.
        float stillSince = -1f;
        for (int i = 0; i < 800 && righting.Righted == 0; i++)
        {
            if (stillSince < 0f && car.Body.Velocity.Length() <= righting.m_VelocityThreshold)
            {
                stillSince = rig.Engine.Time.GameTime;
            }
            else if (car.Body.Velocity.Length() > righting.m_VelocityThreshold)
            {
                stillSince = -1f;
            }
            rig.Host.Run(1);
        }
        Assert.Equal(1, righting.Righted);
        float waited = rig.Engine.Time.GameTime - stillSince;
        // The extra 0.05 s absorbs the frame steps between coming to rest, being righted and being
        // noticed here.
        Assert.InRange(waited, righting.m_WaitTime, righting.m_WaitTime + 0.05f);
        Assert.True(car.Transform.Up.Y > 0.99f);
        var heading = car.Transform.Forward;
        // Atan2 of X over Z turns the forward vector back into a yaw in degrees, compared to one
        // decimal.
        Assert.Equal(30f, MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI, 1);
        rig.Seconds(1.5f);
        Assert.True(car.Transform.Up.Y > 0.9f, "the car fell over again");
    }

    [Fact]
    public void A_car_resting_on_its_side_is_righted_only_when_the_upright_minimum_says_it_is_overturned()
    {
        // Rolled by 85 degrees, the car's up vector has a Y of cos 85 = 0.087. That is above a
        // minimum of 0, so the car counts as upright and is left alone, but below 0.42, so there
        // it counts as overturned.
        foreach (float minimum in new[] { 0f, 0.42f })
        {
            using var rig = new DamageRig();
            var (car, _, _) = rig.AddCar(new Vector3(0f, 1.2f, 0f));
            // On its side, tipped a little back towards its wheels.
            car.Body.Rotation = Rotations.Euler(0f, 0f, 85f);
            // Holds the car at that angle; free to roll, it could drop onto its wheels and no
            // longer test the minimum.
            car.Body.FreezeRotation = true;
            var righting = car.SceneObject.AddComponent<CarSelfRighting2>();
            righting.UprightMinimum = minimum;
            rig.Seconds(5f);
            Assert.Equal(minimum > 0f, righting.Righted > 0);
        }
    }

    [Fact]
    public void An_upright_car_standing_still_is_never_moved()
    {
        using var rig = new DamageRig();
        var (car, _, _) = rig.AddCar(Vector3.Zero);
        var righting = car.SceneObject.AddComponent<CarSelfRighting2>();
        // As long as the tipped car above is given, so it is the upright attitude and not a lack
        // of time that prevents the righting.
        rig.Seconds(5f);
        Assert.Equal(0, righting.Righted);
    }

    [Fact]
    public void A_handbrake_turn_smokes_and_marks_the_road_and_the_marks_go_ten_seconds_after_the_slide()
    {
        using var rig = new DamageRig();
        var (car, _, _) = rig.AddCar(Vector3.Zero);
        var smoke = ParticlePresets.TyreSmoke(rig.Engine.CreateObject("Tyre Smoke").AddComponent<ParticleSystem>());
        var marks = rig.Engine.CreateObject("Skid Marks").AddComponent<SkidMarks>();
        marks.Capacity = 256;
        // The wheels share one particle system and one set of marks, so the counts below are for
        // the whole car.
        foreach (var wheel in car.Wheels)
        {
            wheel.SceneObject.AddComponent<WheelEffects2>().skidParticles = smoke;
            wheel.SceneObject.AddComponent<SkidTrail2>().Marks = marks;
        }
        car.SceneObject.AddComponent<WheelEffectsCaller>();
        car.StartEngine();
        for (int i = 0; i < 300; i++)
        {
            car.SetDriverInput(1f, 0f);
            rig.Host.Run(1);
        }
        // A launch at full throttle may spin the wheels; the slide is what is measured.
        long beforeSlide = marks.SegmentsLaid;
        // No throttle, full steering and the handbrake: the car slides on the speed built up
        // before.
        for (int i = 0; i < 150; i++)
        {
            car.SetDriverInput(0f, 1f, handbrake: true);
            rig.Host.Run(1);
        }
        Assert.True(marks.SegmentsLaid - beforeSlide > 4, $"only {marks.SegmentsLaid - beforeSlide} segments laid in the slide");
        Assert.True(smoke.ParticleCount > 0);
        // Each wheel has its own effects, yet exactly one may be playing the skid sound.
        Assert.Single(car.Wheels, w => w.Effects is { PlayingAudio: true });
        // Brakes until no wheel skids. If the limit of 600 frames runs out first, the check after
        // the loop fails.
        for (int i = 0; i < 600 && car.Wheels.Any(w => ((WheelEffects2)w.Effects!).skidding); i++)
        {
            car.SetDriverInput(-1f, 0f);
            rig.Host.Run(1);
        }
        Assert.DoesNotContain(car.Wheels, w => ((WheelEffects2)w.Effects!).skidding);
        Assert.DoesNotContain(car.Wheels, w => w.Effects!.PlayingAudio);
        car.SetDriverInput(0f, 0f);
        long afterSlide = marks.SegmentsLaid;
        // Brackets the ten-second life of a mark: some remain 9 s after the slide, and at 10.5 s
        // even the last one laid is gone. The unchanged segment count shows that no new marks blur
        // the measurement.
        rig.Seconds(9f);
        Assert.Equal(afterSlide, marks.SegmentsLaid);
        Assert.True(marks.LiveSegments > 0);
        rig.Seconds(1.5f);
        Assert.Equal(0, marks.LiveSegments);
    }

    [Fact]
    public void The_mudguard_turns_with_the_steering_and_the_suspension_part_follows_its_wheel_up_and_down()
    {
        using var rig = new DamageRig();
        var (car, _, _) = rig.AddCar(new Vector3(0f, 0.6f, 0f));
        var wheel = car.Wheels.First(w => w.Steer);
        var guardObject = rig.Engine.CreateObject("Mudguard", car.Transform);
        guardObject.Transform.LocalPosition = wheel.Transform.LocalPosition + new Vector3(0f, 0.2f, 0f);
        // A tilt of its own lets the test tell steering added to the rest pose from steering that
        // replaces it.
        guardObject.Transform.LocalRotation = Rotations.Euler(10f, 0f, 0f);
        var guard = guardObject.AddComponent<Mudguard2>();
        var armObject = rig.Engine.CreateObject("Arm", car.Transform);
        // Placed away from the wheel, so the arm passes only by moving along with it, not by
        // copying its position.
        armObject.Transform.LocalPosition = new Vector3(0.3f, 0.4f, 1f);
        armObject.AddComponent<Suspension2>().wheel = wheel.Transform;
        rig.Host.Run(1);
        var wheelStart = wheel.Transform.LocalPosition;
        var armStart = armObject.Transform.LocalPosition;

        car.StartEngine();
        for (int i = 0; i < 120; i++)
        {
            car.SetDriverInput(0.4f, 1f);
            rig.Host.Run(1);
        }
        Assert.True(car.SteerAngle > 5f);
        // The right-hand factor acts first: the guard turns by the steering angle about its own up
        // axis and is then tilted by its 10 degree rest pose. Swapping the factors would turn it
        // about the car's up axis instead.
        var expected = Rotations.Euler(10f, 0f, 0f) * Rotations.AngleAxis(car.SteerAngle, Rotations.Up);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 means the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, guardObject.Transform.LocalRotation)) > 0.9999f);
        var wheelMoved = wheel.Transform.LocalPosition - wheelStart;
        Assert.True(wheelMoved.Length() > 0.001f, "the wheel never moved on its suspension");
        Assert.True(Vector3.Distance(armStart + wheelMoved, armObject.Transform.LocalPosition) < 0.02f);
    }
}
