/*
 * Runs the drive scene headless with 0.02 s frames and inspects the objects it leaves in the
 * engine. One test scripts the throttle key and checks how far the player, the racer and the
 * traffic got; the other runs a few frames without input and checks what the cars and buildings
 * are made of.
 */
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Platform.Rendering;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Drive;

namespace Streetline.Scenes.Tests.Drive;

public class DriveSceneTests
{
    [Fact]
    public void TheDriveSceneRunsThePlayerOnTheKeysARacerOnTheLoopAndTrafficOnTheLanes()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneCatalog.RegisterAll(host.Engine.Scenes);
        host.Engine.Scenes.LoadScene(DriveScene.Name);
        host.UseScript(new InputScript().Hold(20, 300, Key.W));
        // 300 frames of 0.02 s are 6 s of driving, the time in which the distance and waypoint
        // minimums below must be met.
        host.Run(300);

        var engine = host.Engine;
        var player = engine.Vehicles.ActivePlayerVehicle;
        Assert.NotNull(player);
        Assert.Equal("Player", player.SceneObject.Name);
        Assert.True(player.TotalTraveled > 20f, $"the player's car drove {player.TotalTraveled:F0} m");
        Assert.NotNull(engine.Vehicles.ActiveMainCamera);
        var racer = engine.FindObjectOfType<AiDriver>()!;
        Assert.True(racer.PassedWaypoints > 5, $"the racer passed {racer.PassedWaypoints} waypoints");
        Assert.True(engine.Navigation.IsOnRoad(racer.Transform.Position), "the racer left the road");
        var traffic = engine.FindObjectOfType<TrafficSystem>()!;
        Assert.Equal(10, traffic.Vehicles.Count);
        Assert.All(traffic.Vehicles, c => Assert.True(engine.Navigation.IsOnRoad(c.Transform.Position), $"{c.Name} is off the road at {c.Transform.Position}"));
        Assert.Empty(host.Memory.Messages(Platform.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_drive_demo_is_built_of_the_citys_cars_and_buildings_each_car_with_its_shadow()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneCatalog.RegisterAll(host.Engine.Scenes);
        host.Engine.Scenes.LoadScene(DriveScene.Name);
        host.Run(5);

        var engine = host.Engine;
        var cars = engine.FindObjectsOfType<VehicleController>();
        Assert.All(cars, c => Assert.NotNull(c.GetComponent<CarParts>()));
        // A car may carry other ground decals too; one with the shadow style is enough.
        Assert.All(cars, c => Assert.Contains(c.GetComponents<GroundDecal>(), d => d.Style == DecalStyle.Shadow));
        var buildings = engine.FindObjectsOfType<MeshRenderer>().Where(r => r.SceneObject.Name == "Building").ToList();
        // Assert.All passes on an empty list, so this count keeps the mesh check below from
        // succeeding with no buildings found.
        Assert.True(buildings.Count > 20, $"{buildings.Count} buildings");
        Assert.All(buildings, b => Assert.StartsWith("Building ", b.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Name, StringComparison.Ordinal));
    }
}
