/*
 * Loads the city with the autopilot on, lets it drive for 400 frames and then checks the player's
 * car, the traffic and the log. The autopilot is an option of the scene registration, so it has to
 * be given before the scene is loaded.
 */
using Streetline.Game.Flow;
using Streetline.Platform.Hosting;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

[Slow(14)]
public class CitySceneTests
{
    [Fact]
    public void The_player_car_drives_the_city_on_autopilot_in_traffic_and_stays_on_the_road()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneCatalog.RegisterAll(host.Engine.Scenes, new SceneOptions { Autopilot = true });
        host.Engine.Scenes.LoadScene(SceneCatalog.City);
        host.Run(2);
        var engine = host.Engine;
        var player = engine.Vehicles.ActivePlayerVehicle;
        Assert.NotNull(player);
        Assert.NotNull(GameObserver.Instance);
        Assert.Same(player.Transform, GameObserver.Instance.Player);
        Assert.NotNull(engine.Vehicles.ActiveMainCamera);
        float lowest = float.PositiveInfinity;
        for (int frame = 0; frame < 400; frame++)
        {
            host.Run(1);
            // The lowest height of the whole run is kept, so a car that sinks and comes up again
            // still fails.
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
        }
        Assert.True(lowest > -0.2f, $"the player's car sank to y = {lowest:F2}");
        // 400 frames of 0.02 s make 8 s, so 40 m asks for an average of about 5 m/s from a
        // standing start.
        Assert.True(player.TotalTraveled > 40f, $"the player's car drove {player.TotalTraveled:F0} m");
        Assert.True(engine.Navigation.IsOnRoad(player.Transform.Position), $"the player's car left the road at {player.Transform.Position}");
        var traffic = engine.FindObjectOfType<TrafficSystem>()!;
        Assert.Equal(GameObserver.TrafficVehicles, traffic.VehicleCount);
        Assert.NotEmpty(traffic.Vehicles);
        Assert.All(traffic.Vehicles, c => Assert.True(c.Transform.Position.Y > -0.2f, $"{c.Name} sank to {c.Transform.Position}"));
        // Read last, so that errors logged while loading or at any point of the drive count.
        Assert.Empty(host.Memory.Messages(Platform.Logging.LogLevel.Error));
    }
}
