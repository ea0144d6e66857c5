using System.Numerics;
using Streetline.Platform.Logging;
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
        mover.Body.IsKinematic = true;
        var watch = scene.Engine.CreateObject("Watch").AddComponent<VehicleWatch>();
        watch.StuckSeconds = 3f;

        for (int i = 0; i < 60; i++)
        {
            mover.Body.MovePosition(mover.Transform.Position + new Vector3(0f, 0f, 0.5f));
            scene.Seconds(0.1f);
        }

        Assert.Equal(2, watch.Problems.Count);
        Assert.Contains(watch.Problems, p => p.StartsWith("Car 'Faller' fell below the world", StringComparison.Ordinal));
        Assert.Contains(watch.Problems, p => p.StartsWith("Car 'Parked' has not moved for", StringComparison.Ordinal));
        Assert.Equal(2, scene.Host.Memory.Messages(LogLevel.Error).Count());
        Assert.Equal(3, watch.CarsSeen);
        Assert.True(watch.LowestSeen < -5f);
    }
}
