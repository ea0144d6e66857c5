/*
 * Lets a VehicleWatch observe staged cars and checks which of them it reports and how it counts
 * touches. The watch is a component on an object of its own, and the cars are not handed to it.
 * Each test places its cars, adds the watch, lets time pass and reads Problems, Touches and
 * PlayerTouches. Problems are matched by how their text starts, because it names the car
 * concerned.
 */
using System.Numerics;
using Streetline.Platform.Logging;
using Streetline.Platform.Maths;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

public class VehicleWatchTests
{
    [Fact]
    public void AFallenCarAndAStuckCarAreReportedOnceAndAMovingCarNever()
    {
        using var scene = new DrivingScene();
        scene.Ground(size: 100f);
        scene.Car(new Vector3(0f, 0.5f, 0f), name: "Parked");
        // Off the edge of the ground: it falls.
        var faller = scene.Car(new Vector3(200f, 0.5f, 0f), name: "Faller");
        var mover = scene.Car(new Vector3(-20f, 0.5f, 0f), name: "Mover");
        // Kinematic, so that MovePosition alone moves it: 0.5 m every 0.1 s, a steady 5 m/s.
        mover.Body.IsKinematic = true;
        var watch = scene.Engine.CreateObject("Watch").AddComponent<VehicleWatch>();
        watch.StuckSeconds = 3f;

        // Six seconds in all, twice the time after which a car counts as stuck, so a report that
        // repeats would show in the count of two.
        for (int i = 0; i < 60; i++)
        {
            mover.Body.MovePosition(mover.Transform.Position + new Vector3(0f, 0f, 0.5f));
            scene.Seconds(0.1f);
        }

        Assert.Equal(2, watch.Problems.Count);
        Assert.Contains(watch.Problems, p => p.StartsWith("Car 'Faller' fell below the world", StringComparison.Ordinal));
        Assert.Contains(watch.Problems, p => p.StartsWith("Car 'Parked' has not moved for", StringComparison.Ordinal));
        // Each problem also goes to the log as one error, again without repeats.
        Assert.Equal(2, scene.Host.Memory.Messages(LogLevel.Error).Count());
        Assert.Equal(3, watch.CarsSeen);
        Assert.True(watch.LowestSeen < -5f);
    }

    [Theory]
    [InlineData("upside down", "lies upside down")]
    [InlineData("held 6 m up", "m above the road")]
    [InlineData("on a roof", "is on the roof of 'Below'")]
    [InlineData("launched off a ramp", null)]
    [InlineData("parked", null)]
    public void ACarInABadPoseIsReportedOnceAndAJumpOrAParkedCarNever(string pose, string? report)
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var below = scene.Car(new Vector3(0f, 0f, 0f), name: "Below");
        scene.Settle();
        // The roof case shares x and z with 'Below' and starts just over it. The other poses stand
        // 10 m aside, where 'Below' cannot affect them.
        var car = pose switch
        {
            "upside down" => scene.Car(new Vector3(10f, 1.5f, 0f), name: "Car"),
            "held 6 m up" or "launched off a ramp" => scene.Car(new Vector3(10f, 6f, 0f), name: "Car"),
            "on a roof" => scene.Car(new Vector3(0f, 1.3f, 0f), name: "Car"),
            _ => scene.Car(new Vector3(10f, 0f, 0f), name: "Car"),
        };
        if (pose == "upside down")
        {
            car.Body.Rotation = Rotations.Euler(0f, 0f, 180f);
        }
        if (pose is "held 6 m up" or "launched off a ramp")
        {
            // Floating with no wheel on the ground: still, or flying on at a ramp's speed and angle.
            car.Body.UseGravity = false;
            // Both cars hang well above the road without gravity, so speed is what tells the held
            // car, which is reported, from the jumping one, which is not.
            car.Body.Velocity = pose == "held 6 m up" ? Vector3.Zero : new Vector3(0f, 3f, 20f);
        }
        var watch = scene.Engine.CreateObject("Watch").AddComponent<VehicleWatch>();

        scene.Seconds(3f);

        var problems = watch.Problems.Where(p => p.StartsWith("Car 'Car'", StringComparison.Ordinal)).ToList();
        // A null report marks a pose that must pass without any complaint about this car.
        if (report is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(report, Assert.Single(problems), StringComparison.Ordinal);
        }
        // Looks at the start of the text only, since the roof report also contains the name
        // 'Below' but is about the other car.
        Assert.DoesNotContain(watch.Problems, p => p.StartsWith("Car 'Below'", StringComparison.Ordinal));
    }

    [Fact]
    public void TouchesBetweenCarsAreCountedOnceEachAndThoseWithThePlayerApart()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var player = scene.Car(new Vector3(0f, 0f, 0f), player: true, name: "Player");
        var parked = scene.Car(new Vector3(20f, 0f, 0f), name: "Parked");
        var rammer = scene.Car(new Vector3(20f, 0f, -20f), name: "Rammer");
        scene.Settle();
        var watch = scene.Engine.CreateObject("Watch").AddComponent<VehicleWatch>();
        scene.Seconds(1.2f);

        // One car into another, then one into the player.
        scene.DriveUntil(rammer, 1f, 0f, () => watch.Touches > 0, 8f);
        // Moves the rammer behind the player. Rotation and speed are reset as well, or what the
        // first crash left of them could carry it past.
        rammer.Body.Position = new Vector3(0f, 0f, -20f);
        rammer.Body.Rotation = Quaternion.Identity;
        rammer.Body.Velocity = Vector3.Zero;
        scene.DriveUntil(rammer, 1f, 0f, () => watch.PlayerTouches > 0, 8f);
        // The cars can stay in contact during this half second, and that must not count as another
        // touch.
        scene.Seconds(0.5f);

        // Touches includes the one with the player, so the two rams give 2 here and 1 below.
        Assert.Equal(2, watch.Touches);
        Assert.Equal(1, watch.PlayerTouches);
        Assert.Empty(watch.Problems);
    }
}
