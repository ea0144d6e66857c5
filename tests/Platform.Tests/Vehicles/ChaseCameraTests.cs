using System.Numerics;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

public class ChaseCameraTests
{
    [Fact]
    public void TheCameraSettlesBehindAndAboveTheActivePlayerVehicleLookingAtIt()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(new Vector3(10f, 0f, 20f), yaw: 90f, player: true);
        var camera = scene.Engine.CreateObject("Camera").AddComponent<ChaseCamera>();
        scene.Seconds(1f);

        var offset = camera.Transform.Position - car.Transform.Position;
        Assert.True(Vector3.Dot(offset, car.Transform.Forward) < -5f, $"camera at {offset} from the car");
        Assert.InRange(offset.Y, 1.5f, 3f);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(car.Transform.Position - camera.Transform.Position)) > 0.95f);
        Assert.Same(camera, scene.Engine.Vehicles.ActiveMainCamera);
    }

    [Fact]
    public void AWallBehindTheCarPullsTheCameraInFrontOfIt()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var wall = scene.Engine.CreateObject("Building");
        wall.Transform.Position = new Vector3(0f, 5f, -5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 1f);
        var car = scene.Car(player: true);
        var camera = scene.Engine.CreateObject("Camera").AddComponent<ChaseCamera>();
        scene.Seconds(1f);

        Assert.True(camera.Transform.Position.Z > -4.5f, $"the camera is inside or behind the wall at {camera.Transform.Position}");
    }

    [Fact]
    public void TheCameraChangeControlSwitchesModesAndRaisesTheButtonSound()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(player: true);
        var camera = scene.Engine.CreateObject("Camera").AddComponent<ChaseCamera>();
        int sounds = 0;
        scene.Engine.Vehicles.CameraChangePressed += () => sounds++;
        scene.Seconds(0.5f);

        scene.Engine.Vehicles.PressCameraChange();
        Assert.Equal(ChaseCameraMode.Cinematic, camera.Mode);
        var first = camera.Transform.Position;
        scene.Seconds(1f);
        Assert.True(Vector3.Distance(first, camera.Transform.Position) > 1f, "the cinematic camera does not move round the car");
        Assert.InRange(Vector3.Distance(camera.Transform.Position, car.Transform.Position), 5f, 10f);

        scene.Engine.Vehicles.PressCameraChange();
        Assert.Equal(ChaseCameraMode.ThirdPerson, camera.Mode);
        Assert.Equal(2, sounds);
    }
}
