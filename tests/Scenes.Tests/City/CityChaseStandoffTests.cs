using System.Numerics;
using Streetline.Game.Freeroam;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Scenes.Content.Cars;

using Streetline.Scenes.Tests.Support;

namespace Streetline.Scenes.Tests.City;

/// <summary>
/// A police chase in the city that neither pays nor reads the player's profile, so it runs beside the other city
/// tests; the chase that ends and pays into the save file is in the profile tests.
/// </summary>
[Slow(21)]
public sealed class CityChaseStandoffTests : IDisposable
{
    private readonly HeadlessHost _host;

    public CityChaseStandoffTests()
    {
        _host = new HeadlessHost(frameTime: 0.02f);
        SceneCatalog.RegisterAll(_host.Engine.Scenes);
        _host.Engine.Scenes.LoadScene(SceneCatalog.City);
        _host.Run(3);
    }

    private Engine Engine => _host.Engine;

    private VehicleController Car => Engine.Vehicles.ActivePlayerVehicle!;

    public void Dispose() => _host.Dispose();

    private void Launch(Vector3 at, Vector3 heading, float metresPerSecond) => PlayerCarLaunch.Launch(Engine, at, heading, metresPerSecond);

    [Fact]
    public void A_chaser_that_has_boxed_in_a_standing_player_does_not_stand_beside_it_for_good()
    {
        var watch = Engine.CreateObject("Vehicle Watch").AddComponent<VehicleWatch>();
        var template = Engine.FindObjectOfType<TrafficVehiclePool>()!.Templates.First(t => t.GetComponent<CarParts>() is { Info.IsPolice: true });
        var start = CityLayout.SpawnPosition;
        Launch(start, Vector3.UnitZ, 0f);
        _host.Run(2);
        var police = Engine.Instantiate(template, start + new Vector3(0f, 0f, 12f), Quaternion.Identity);
        police.SetActive(true);
        Launch(start, Vector3.UnitZ, 8f);
        Assert.True(_host.RunUntil(() => Engine.FindObjectOfType<PoliceChase>() is not null, 300), "ramming the police car started no chase");
        var chase = Engine.FindObjectOfType<PoliceChase>()!;

        // The chase car stands just ahead of the player, who waits for it to move: each waits for the other.
        Car.SetDriverInput(0f, 0f, handbrake: true);
        _host.RunSeconds(24f);

        Assert.DoesNotContain(watch.Problems, p => p.Contains(chase.Name, StringComparison.Ordinal));
        Assert.False(chase.IsDestroyed, "the chase ended while the player stood near");
        Assert.InRange(Vector3.Distance(chase.Transform.Position, Car.Transform.Position), 0f, 80f);
    }
}
