/*
 * Drives cars through a simulated world and checks ride height, gears, braking, sliding,
 * reversing, the engine switch and repeatability. The usual path is to lay the ground, add a car,
 * let it settle, hold a stick with DriveUntil and then read the car's state. DriveUntil returns
 * infinity when its condition is not met in time, and with a condition that is never true it
 * simply holds the stick for that long. Speed is in km/h, whereas ForwardSpeed and Body.Velocity
 * are in m/s.
 */
using System.Numerics;
using Streetline.Platform.Input;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

public class DrivingTests
{
    [Fact]
    public void ACarRestsOnItsWheelsAtItsRideHeight()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        // Dropped from 0.3 m, the car has to come to rest with its origin back at ground level;
        // the compression band shows that all four springs carry weight.
        var car = scene.Car(new Vector3(0f, 0.3f, 0f));
        scene.Seconds(2f);

        Assert.Equal(4, car.GroundedWheels);
        Assert.Equal(0f, car.Transform.Position.Y, 0.05f);
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"still moving at {car.Body.Velocity}");
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.08f, 0.17f));
    }

    [Fact]
    public void FullThrottleReachesOneHundredInFourToTwelveSecondsThroughTheGears()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car();
        scene.Settle();

        float seconds = scene.DriveUntil(car, 1f, 0f, () => car.Speed >= 100f, 15f);

        Assert.InRange(seconds, 4f, 12f);
        Assert.True(car.Gear >= 3, $"still in gear {car.Gear}");
        Assert.InRange(car.Revs, 0.2f, 1f);
        Assert.Equal(1f, car.AccelInput);
        // It went straight.
        Assert.True(MathF.Abs(car.Transform.Position.X) < 3f, $"drifted sideways to {car.Transform.Position}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_car_stopped_dead_by_a_wall_at_speed_is_soon_back_in_first_gear(float stick)
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var wall = scene.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 150f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        var car = scene.Car();
        scene.Settle();
        // Ends the run-up at z = 143, 6.5 m short of the wall's face at 149.5, so that the gear is
        // read before the impact. The && binds tighter than the ||, so the 50 km/h belongs only to
        // the test for lost forward velocity.
        scene.DriveUntil(car, 1f, 0f, () => car.Transform.Position.Z > 143f || car.Body.Velocity.Z < 0.5f && car.Speed > 50f, 30f);
        int before = car.Gear;

        // Against the wall, off the throttle or still on it: the wheels stop with the car, or spin on the spot.
        scene.DriveUntil(car, stick, 0f, () => false, 1.5f);

        Assert.True(before >= 3, $"only gear {before} before the wall");
        Assert.True(car.Speed < 5f, $"still at {car.Speed:F0} km/h");
        Assert.Equal(1, car.Gear);
    }

    [Fact]
    public void A_car_held_by_a_wall_at_full_throttle_stays_in_first_gear()
    {
        using var scene = new DrivingScene();
        // Low grip lets the wheels spin while the wall, its face 2.5 m ahead of the car's origin,
        // holds the car; the gearbox must not shift up on wheelspin alone.
        scene.Ground(friction: 0.3f);
        var wall = scene.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        var car = scene.Car();
        scene.Settle();

        scene.DriveUntil(car, 1f, 0f, () => false, 4f);

        Assert.True(car.Speed < 3f, $"the car got past the wall at {car.Speed:F0} km/h");
        Assert.Equal(1, car.Gear);
    }

    /// <summary>
    /// For scale, v² / 2g at 27.8 m/s and g = 9.81 is about 39 m, inside both ranges; without
    /// anti-lock the upper limit is 10 m looser.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 30f, 55f)]
    [InlineData(1f, false, 30f, 65f)]
    public void BrakingFromOneHundredStopsWithinAPlausibleDistance(float grip, bool abs, float min, float max)
    {
        float distance = BrakingDistance(grip, abs);

        Assert.InRange(distance, min, max);
    }

    [Fact]
    public void AntiLockBrakesStopShorterOnALowGripSurface()
    {
        float withAbs = BrakingDistance(0.35f, abs: true);
        float locked = BrakingDistance(0.35f, abs: false);

        Assert.True(withAbs < locked * 0.92f, $"ABS {withAbs:F1} m, locked {locked:F1} m");
    }

    [Fact]
    public void WithAntiLockBrakesTheWheelsKeepTurningUnderFullBraking()
    {
        using var scene = new DrivingScene();
        scene.Ground(friction: 0.35f);
        var car = scene.Car();
        car.Body.Velocity = new Vector3(0f, 0f, 25f);
        foreach (var wheel in car.Wheels)
        {
            // Rolling without slip needs an angular speed of speed / radius; wheels left at rest
            // would skid from the first frame and disturb the check.
            wheel.AngularVelocity = 25f / wheel.Radius;
        }
        scene.Seconds(0.3f);
        scene.DriveUntil(car, -1f, 0f, () => false, 0.5f);

        Assert.All(car.Wheels, w => Assert.True(w.AngularVelocity > 10f, $"{w.Name} locked at {w.AngularVelocity} rad/s"));
        // The same moving car goes on with anti-lock off. It was launched at 25 m/s and brakes on
        // low grip for only 0.8 s in all, so a wheel at exactly 0 is locked, not standing still
        // along with the car.
        car.AntiLockBrakes = false;
        scene.DriveUntil(car, -1f, 0f, () => false, 0.3f);
        Assert.Contains(car.Wheels, w => w.AngularVelocity == 0f);
    }

    [Theory]
    [InlineData(HandlingPreset.Grip)]
    [InlineData(HandlingPreset.Drift)]
    public void AHandbrakeFlickSwingsTheCarRoundAndNeitherPresetSpinsWithStabilityControl(HandlingPreset preset)
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(player: true);
        scene.Engine.Vehicles.HandlingPreset = preset;
        scene.Settle();
        scene.DriveUntil(car, 1f, 0f, () => car.Speed >= 70f, 20f);
        scene.DriveUntil(car, 0.3f, 1f, () => false, 0.5f, handbrake: true);
        float maxSlip = 0f;
        // Each pass runs one frame of 0.01 s, 1.5 s in all, to catch the peak slip after the
        // handbrake is released; a reading at the end alone would miss it.
        for (int i = 0; i < 150; i++)
        {
            scene.DriveUntil(car, 1f, 0.6f, () => false, 0.01f);
            maxSlip = MathF.Max(maxSlip, MathF.Abs(car.SlipAngle));
        }

        // The handbrake turns the car in both presets ...
        Assert.True(maxSlip > 20f, $"largest slip {maxSlip:F0} degrees");
        // ... neither spins round with stability control on ...
        Assert.True(maxSlip < 90f, $"spun: {maxSlip:F0} degrees");
        // ... and once it is let go the grip preset is back in line, steering into the corner.
        if (preset == HandlingPreset.Grip)
        {
            Assert.True(MathF.Abs(car.SlipAngle) < 10f, $"still sliding at {car.SlipAngle:F0} degrees");
        }
    }

    [Fact]
    public void HoldingBackAtAStandstillReversesAndForwardDrivesOnAgain()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car();
        scene.Settle();

        scene.DriveUntil(car, -1f, 0f, () => false, 2f);
        Assert.Equal(-1, car.Gear);
        Assert.True(car.ForwardSpeed < -2f, $"reversing at {car.ForwardSpeed} m/s");

        // Forward stick while the car still rolls backwards is taken as braking first; 0.3 s is
        // short enough to catch that stage before the car moves off.
        scene.DriveUntil(car, 1f, 0f, () => false, 0.3f);
        Assert.True(car.BrakeInput > 0f, "going forward while rolling back brakes first");
        scene.DriveUntil(car, 1f, 0f, () => car.ForwardSpeed > 2f, 5f);
        Assert.Equal(1, car.Gear);
    }

    [Fact]
    public void TheActivePlayerVehicleDrivesOnTheKeyboardAndHeldCarsStayPut()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var player = scene.Car(player: true);
        var held = scene.Car(new Vector3(10f, 0f, 0f));
        held.CanControl = false;
        // Keys are scripted by frame, 0.01 s each: W goes down at frame 60, leaving 0.6 s to
        // settle, and D at frame 200, so the car is already rolling when it steers.
        scene.Host.UseScript(new InputScript().Hold(60, 400, Key.W).Hold(200, 400, Key.D));
        held.SetDriverInput(1f, 0f);
        scene.Seconds(4f);

        Assert.True(player.Transform.Position.Z > 15f, $"player at {player.Transform.Position}");
        Assert.True(player.Transform.Position.X > 1f, "steering right moves the car to +x");
        Assert.True(held.Transform.Position.Length() - 10f < 0.2f, $"held car moved to {held.Transform.Position}");
        // A held car does not act on the full throttle set above and has its brake fully on.
        Assert.Equal(1f, held.BrakeInput);
    }

    [Fact]
    public void AStoppedEngineGivesNoDriveAndTheEngineButtonStartsItAgain()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(player: true);
        int presses = 0;
        scene.Engine.Vehicles.EngineButtonPressed += () => presses++;
        car.KillEngine();
        scene.Settle();
        scene.DriveUntil(car, 1f, 0f, () => false, 1f);
        Assert.True(car.Speed < 1f);
        Assert.Equal(0f, car.Revs);

        // The button is pressed on Vehicles, not on the car, so it reaches this car through its
        // registration as the player's.
        scene.Engine.Vehicles.PressEngineButton();
        scene.DriveUntil(car, 1f, 0f, () => false, 1f);

        Assert.True(car.EngineRunning);
        Assert.Equal(1, presses);
        Assert.True(car.Speed > 10f);
    }

    /// <summary>
    /// Equality is exact, with no tolerance, for position, rotation and Rpm. Each run has its own
    /// scene, so state carried over from one engine to the next, or a step that depends on real
    /// time, could break it.
    /// </summary>
    [Fact]
    public void TheSameKeysGiveTheSameDriveRunAfterRun()
    {
        static (Vector3, Quaternion, float) Drive()
        {
            using var scene = new DrivingScene();
            scene.Ground();
            var car = scene.Car(player: true);
            scene.Engine.Vehicles.HandlingPreset = HandlingPreset.Drift;
            scene.Host.UseScript(new InputScript().Hold(10, 250, Key.W).Hold(120, 200, Key.D).Hold(150, 170, Key.Space));
            scene.Seconds(2.5f);
            return (car.Transform.Position, car.Transform.Rotation, car.Rpm);
        }

        Assert.Equal(Drive(), Drive());
    }

    /// <summary>
    /// Returns the metres along z from full braking at 100 km/h until the speed is below 1 km/h.
    /// The car settles first, then body and wheels get matching speeds (100 / 3.6 = 27.8 m/s), so
    /// that it rolls without slip when the brakes go on. The asserts keep a car that never stopped
    /// or left its line from yielding a meaningless distance.
    /// </summary>
    private static float BrakingDistance(float grip, bool abs)
    {
        using var scene = new DrivingScene();
        scene.Ground(friction: grip);
        var car = scene.Car();
        car.AntiLockBrakes = abs;
        scene.Settle();
        // Launched at 100 km/h, so the test measures braking alone (a hard launch on a slippery road wanders).
        car.Body.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
        foreach (var wheel in car.Wheels)
        {
            wheel.AngularVelocity = 100f / 3.6f / wheel.Radius;
        }
        float start = car.Transform.Position.Z;
        float seconds = scene.DriveUntil(car, -1f, 0f, () => car.Speed < 1f, 20f);
        Assert.True(float.IsFinite(seconds), "the car never stopped");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1f, "the car left its line");
        return car.Transform.Position.Z - start;
    }
}
