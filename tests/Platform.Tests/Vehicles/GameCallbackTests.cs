/*
 * Drives a VehicleController through short simulated scenes and checks what it hands to the game:
 * drift and fly distances, damage, travelled distance, wheel models, headlights, engine repair and
 * the registry of player vehicles. Each test builds its own DrivingScene, seeds the engine's Prefs
 * where a stored value matters, and subscribes to the car's events before time advances. Settle,
 * Seconds and DriveUntil then move the simulation on, and nothing is reported without them.
 * Afterwards the collected event values are compared with each other and with what the car wrote
 * to Prefs.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

public class GameCallbackTests
{
    [Fact]
    public void ADriftReportsARisingDistanceThenClosesOnceAndStoresTheTotals()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(player: true);
        scene.Engine.Vehicles.HandlingPreset = HandlingPreset.Drift;
        // Only the total is seeded. It must end at 100 plus this drift, which tells adding from
        // overwriting, while the best, with nothing stored, must equal the drift itself.
        scene.Engine.Prefs.SetFloat(VehicleController.TotalDriftKey, 100f);
        var running = new List<float>();
        var closed = new List<float>();
        car.DriftDistanceChanged += running.Add;
        car.DriftEnded += closed.Add;
        scene.Settle();
        scene.DriveUntil(car, 1f, 0f, () => car.Speed >= 70f, 20f);
        // A condition of () => false never ends a phase early, so the handbrake turn and the power
        // slide run their full 0.5 s and 1.5 s. The first phase builds the speed the slide needs,
        // and the coasting after it lets the drift end so that DriftEnded can fire.
        scene.DriveUntil(car, 0.3f, 1f, () => false, 0.5f, handbrake: true);
        scene.DriveUntil(car, 1f, 0.6f, () => false, 1.5f);
        scene.DriveUntil(car, 0f, 0f, () => !car.IsDrifting, 5f);
        // Half a second more gives a second closing report the chance to appear, which
        // Assert.Single would then catch.
        scene.Seconds(0.5f);

        Assert.True(running.Count >= 3, $"{running.Count} reports");
        // Zipping the list with itself shifted by one pairs neighbours: 1, 2, 2 gives (1, 2) and
        // (2, 2). Equal reports pass, only a fall fails.
        Assert.True(running.Zip(running.Skip(1)).All(p => p.Second >= p.First), "the running distance fell");
        float total = Assert.Single(closed);
        // The closing total may exceed the last running report, as distance can still be added
        // between the two, but it may not be less.
        Assert.True(total > 10f && total >= running[^1], $"closed at {total} after {running[^1]}");
        Assert.Equal(100f + total, scene.Engine.Prefs.GetFloat(VehicleController.TotalDriftKey), 0.01f);
        Assert.Equal(total, scene.Engine.Prefs.GetFloat(VehicleController.BestDriftKey), 0.01f);
    }

    [Fact]
    public void AJumpReportsTheFlyCounterAndKeepsTheLongerBest()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(new Vector3(0f, 4f, 0f), player: true);
        // Far longer than this jump can be, so a best that changes at all was overwritten by a
        // shorter flight.
        scene.Engine.Prefs.SetFloat(VehicleController.BestFlyKey, 500f);
        var running = new List<float>();
        var closed = new List<float>();
        car.FlyDistanceChanged += running.Add;
        car.FlyEnded += closed.Add;
        // From 4 m up, rising at 3 m/s under 9.81 m/s² of gravity, the fall takes about 1.26 s. At
        // 20 m/s forward that is some 25 m, inside the 12 to 30 accepted below.
        car.Body.Velocity = new Vector3(0f, 3f, 20f);
        scene.Seconds(2f);

        Assert.NotEmpty(running);
        float total = Assert.Single(closed);
        Assert.InRange(total, 12f, 30f);
        Assert.Equal(total, scene.Engine.Prefs.GetFloat(VehicleController.TotalFlyKey), 0.01f);
        Assert.Equal(500f, scene.Engine.Prefs.GetFloat(VehicleController.BestFlyKey));
        Assert.Contains(scene.Host.Memory.Entries, e => e.Message == "RESET FLY COUNTERS");
    }

    [Fact]
    public void OnlyTheActivePlayerVehicleCountsStunts()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        // The same jump as in the test above, but without player: true, so the missing player role
        // is what must keep the counters still.
        var car = scene.Car(new Vector3(0f, 4f, 0f));
        int calls = 0;
        car.FlyEnded += _ => calls++;
        car.FlyDistanceChanged += _ => calls++;
        car.Body.Velocity = new Vector3(0f, 3f, 20f);
        scene.Seconds(2f);

        Assert.Equal(0, calls);
        // HasKey is stricter than reading a zero: it shows that no total was written at all.
        Assert.False(scene.Engine.Prefs.HasKey(VehicleController.TotalFlyKey));
    }

    [Theory]
    [InlineData(12f, 8, true)]
    [InlineData(12f, 0, false)]
    [InlineData(3f, 8, false)]
    public void AHardHitOnADamageLayerPassesATenthOfTheImpactSpeed(float speed, int wallLayer, bool damages)
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var wall = scene.Engine.CreateObject("Wall");
        wall.Layer = wallLayer;
        // The wall is 1 m thick, so its near face stands at z = 11.5. At 12 m/s the car gets there
        // within the first second of the two simulated.
        wall.Transform.Position = new Vector3(0f, 1f, 12f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        var car = scene.Car();
        // The mask holds layer 8 alone. A wall on layer 0 still stops the car but must raise no
        // damage.
        car.DamageLayers = LayerMask.Of(8);
        var receiver = car.SceneObject.AddComponent<DamageProbe>();
        var events = new List<float>();
        car.Damaged += events.Add;
        scene.Settle();
        car.Body.Velocity = new Vector3(0f, 0f, speed);
        scene.Seconds(2f);

        if (damages)
        {
            float damage = Assert.Single(events);
            // For 12 m/s the range is 0.84 to 1.26. It reaches further below a tenth than above
            // it, because the car can lose speed before it hits.
            Assert.InRange(damage, speed * 0.07f, speed * 0.105f);
            // Compares whole lists: the receiver component must get the same value as the event,
            // and just as often.
            Assert.Equal(events, receiver.Damage);
        }
        else
        {
            Assert.Empty(events);
            Assert.Empty(receiver.Damage);
        }
    }

    [Fact]
    public void TheTravelledDistanceStartsFromTheStoredValueAndIgnoresTeleports()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        // Stored before the car is created, so that the car finds the value when it starts up.
        scene.Engine.Prefs.SetFloat(VehicleController.TotalTraveledKey, 1000f);
        var car = scene.Car();
        scene.Settle();
        Assert.InRange(car.TotalTraveled, 1000f, 1000.5f);
        float start = car.TotalTraveled;

        car.Body.Velocity = new Vector3(0f, 0f, 10f);
        scene.Seconds(1f);
        float driven = car.TotalTraveled - start;
        // One second at 10 m/s covers 10 m at most, and the lower end leaves room for the car
        // slowing as it rolls.
        Assert.InRange(driven, 7f, 10.5f);

        car.Body.Position = new Vector3(0f, 0f, 500f);
        scene.Seconds(0.1f);
        // The jump is close to 490 m, while real driving in 0.1 s adds about 1 m. A margin of 2 m
        // therefore separates the two clearly.
        Assert.True(car.TotalTraveled - start < driven + 2f, "a teleport counted as driving");
    }

    [Fact]
    public void AManualResetPutsAnOverturnedCarBackOnItsWheelsWhereItLies()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(new Vector3(5f, 1.5f, 7f), yaw: 30f);
        // Rolled by 180 degrees with the yaw kept at 30, since the reset has to bring back that
        // heading and not a default one.
        car.Transform.Rotation = Rotations.Euler(0f, 30f, 180f);
        scene.Seconds(2f);
        Assert.True(car.Transform.Up.Y < 0f, "the car should lie on its roof");

        car.ManualReset();
        // Read before any further step, so ManualReset itself must clear both velocities rather
        // than leave it to the simulation.
        Assert.Equal(Vector3.Zero, car.Body.Velocity);
        Assert.Equal(Vector3.Zero, car.Body.AngularVelocity);
        scene.Seconds(1.5f);

        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), new Vector2(5f, 7f)) < 1.5f);
        Assert.Equal(30f, car.Transform.EulerAngles.Y, 2f);
    }

    [Fact]
    public void AWheelChangeFitsTheModelOnEveryWheelAndTheRadiusOnlyWhenAsked()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car();
        var model = scene.Engine.CreateObject("Rim").MakeTemplate();
        var entry = new WheelCatalogEntry { Name = "Rim", Model = model, Radius = 0.4f, Price = 300 };
        scene.Settle();

        car.ChangeWheels(entry, applyRadius: false);
        // The first change fits the model only, and the wheels keep the radius of 0.34 they had.
        Assert.All(car.Wheels, w => Assert.Equal(0.34f, w.Radius));
        car.ChangeWheels(entry, applyRadius: true);
        scene.Seconds(1f);

        Assert.All(car.Wheels, w =>
        {
            Assert.Equal(0.4f, w.Radius);
            // ChangeWheels has run twice by now, so a single child shows that the second model
            // replaced the first instead of joining it.
            Assert.Single(w.Transform.Children);
            Assert.Equal("Rim", w.ModelTransform!.SceneObject.Name);
            // The model comes from a template, and the copy on the wheel has to be active to be
            // seen.
            Assert.True(w.ModelTransform.SceneObject.ActiveInHierarchy);
        });
        Assert.Same(model, car.WheelModelTemplate);
        // The bigger tyres lift the car by the difference in radius.
        Assert.Equal(0.06f, car.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void HeadlightsShowTheirLightsAndARepairRestartsTheEngine()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car();
        var high = scene.Engine.CreateObject("High", car.Transform);
        var low = scene.Engine.CreateObject("Low", car.Transform);
        car.HighBeamLights.Add(high);
        car.LowBeamLights.Add(low);

        car.HighBeamHeadlights = false;
        car.LowBeamHeadlights = true;
        // No time passes between setting the properties and these checks: the setters switch the
        // light objects at once.
        Assert.False(high.ActiveSelf);
        Assert.True(low.ActiveSelf);

        car.KillEngine();
        car.RepairRequested = true;
        // RepairRequested is only a flag until the car next updates. That update restarts the
        // engine and clears the flag, so one request gives one repair.
        scene.Seconds(0.05f);
        Assert.True(car.EngineRunning);
        Assert.False(car.RepairRequested);
    }

    [Fact]
    public void TheRegistryForgetsADestroyedPlayerVehicle()
    {
        using var scene = new DrivingScene();
        var car = scene.Car(player: true);
        Assert.Same(car, scene.Engine.Vehicles.ActivePlayerVehicle);

        scene.Engine.Destroy(car.SceneObject);
        // The registry has to drop the car by the time this short step is over, not within the
        // Destroy call.
        scene.Seconds(0.02f);

        Assert.Null(scene.Engine.Vehicles.ActivePlayerVehicle);
        Assert.Empty(scene.Engine.Vehicles.PlayerVehicles);
    }

    /// <summary>
    /// Sits on the car as its damage receiver and keeps every value in the order it came, for
    /// comparison with the Damaged event.
    /// </summary>
    private sealed class DamageProbe : Component, IVehicleDamageReceiver
    {
        public readonly List<float> Damage = [];

        public void RestHealth(float damage) => Damage.Add(damage);
    }
}
