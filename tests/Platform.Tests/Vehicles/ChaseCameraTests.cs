/*
 * Checks where ChaseCamera stands, where it looks and how both change over time. No test hands the
 * camera a car: it finds the one registered as the player's, so scene.Car is called with player:
 * true. Simulated time passes before positions are measured, because the camera needs frames to
 * settle, whereas a change of mode is read at once.
 */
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
        // Both vectors have unit length, so the dot product is a cosine: above 0.95 means the car
        // is within about 18 degrees of the centre of view.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(car.Transform.Position - camera.Transform.Position)) > 0.95f);
        Assert.Same(camera, scene.Engine.Vehicles.ActiveMainCamera);
    }

    [Fact]
    public void AWallBehindTheCarPullsTheCameraInFrontOfIt()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var wall = scene.Engine.CreateObject("Building");
        // The front face is at -5 + 0.5 = -4.5, nearer than the 5 m or more that the camera
        // otherwise keeps behind the car, so it has to come closer.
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

        // No frame runs between a press and the reading of Mode, so the switch is immediate. The
        // second press returns to ThirdPerson, and each press raises the event once.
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

    [Fact]
    public void A_van_behind_pulls_the_camera_in_at_once_and_the_camera_eases_back_out_when_it_leaves()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(player: true);
        var camera = scene.Engine.CreateObject("Camera").AddComponent<ChaseCamera>();
        scene.Seconds(1f);
        float free = Vector3.Distance(camera.Transform.Position, car.Transform.Position);

        // A van of traffic, taller than the camera, pulls up behind: the camera may not end inside it.
        var van = scene.Engine.CreateObject("Van");
        // The van spans z = -9 to -5 and reaches 3.2 m up; the check below demands 0.3 m of
        // clearance in front of it.
        van.Transform.Position = new Vector3(0f, 1.6f, -7f);
        van.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 3.2f, 4f);
        var body = van.AddComponent<RigidBody>();
        body.IsKinematic = true;
        scene.Seconds(0.5f);
        Assert.True(camera.Transform.Position.Z > -5f + 0.3f, $"the camera is inside the van behind, at {camera.Transform.Position}");

        // Putting the van 40 m aside clears the space at once. Five frames later the camera must
        // still be more than 1 m short of its free distance, and 2.5 s after that within 0.3 m of
        // it.
        body.Position = new Vector3(40f, 1.6f, -7f);
        scene.Seconds(0.05f);
        float soon = Vector3.Distance(camera.Transform.Position, car.Transform.Position);
        Assert.True(soon < free - 1f, "the camera jumped back out in one step");
        scene.Seconds(2.5f);
        Assert.Equal(free, Vector3.Distance(camera.Transform.Position, car.Transform.Position), 0.3f);
    }

    [Fact]
    public void The_camera_looks_into_a_bend_and_its_view_widens_with_speed()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(player: true);
        var cameraObject = scene.Engine.CreateObject("Camera");
        var view = cameraObject.AddComponent<Streetline.Platform.Rendering.Camera>();
        var camera = cameraObject.AddComponent<ChaseCamera>();
        scene.Seconds(0.5f);
        Assert.Equal(camera.FieldOfView, view.FieldOfView, 0.5f);

        scene.DriveUntil(car, 1f, 0f, () => car.Body.Velocity.Length() > 20f, 10f);
        Assert.True(view.FieldOfView > camera.FieldOfView + 3f, $"field of view {view.FieldOfView:F1} at {car.Body.Velocity.Length():F1} m/s");

        // The condition is never true, so DriveUntil serves as a timer and holds the stick for the
        // full 1.5 s.
        scene.DriveUntil(car, 0.6f, 1f, () => false, 1.5f);
        // Turning right, the camera aims to the right of the car.
        var toCar = car.Transform.Position - camera.Transform.Position;
        // Subtracting the direction to the car leaves only the part of the aim that turns away
        // from it, so a camera that merely lags to one side does not pass.
        Assert.True(Vector3.Dot(camera.Transform.Forward - Vector3.Normalize(toCar), car.Transform.Right) > 0.02f, "the camera does not look into the bend");
    }
}
