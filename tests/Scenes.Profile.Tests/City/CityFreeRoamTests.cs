/*
 * Plays one free-roam session in the loaded city: a speed camera pays out, then a rammed police
 * car gives chase until the player escapes. The constructor starts a headless host on a temporary
 * data folder, configures the static PlayerProfile for its engine and loads the city. The single
 * test runs in order, and its later parts build on the coins and log lines of the earlier ones.
 * PlayerProfile is shared by the whole process, so the class belongs to the city collection and
 * Dispose detaches the profile again.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Freeroam;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Scenes.Content.Cars;

using Streetline.Scenes.Tests.Support;

namespace Streetline.Scenes.Tests.City;

[Collection(CityCollection.Name)]
public sealed class CityFreeRoamTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps the save file apart from those of other runs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "streetline-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public CityFreeRoamTests()
    {
        _host = new HeadlessHost(new DataFolder(_folder), frameTime: 0.02f);
        // Has to come before the coins and progress are set, so that they belong to this host's
        // profile and the test starts from zero.
        PlayerProfile.Configure(_host.Engine);
        PlayerProfile.PlayerCoins = 0;
        PlayerProfile.GameProgress = 0f;
        SceneCatalog.RegisterAll(_host.Engine.Scenes);
        _host.Engine.Scenes.LoadScene(SceneCatalog.City);
        _host.Run(3);
    }

    private Engine Engine => _host.Engine;

    private VehicleController Car => Engine.Vehicles.ActivePlayerVehicle!;

    public void Dispose()
    {
        _host.Dispose();
        // The profile is static and would otherwise go on pointing at the disposed host's engine.
        PlayerProfile.Configure(null, null);
        try
        {
            // A folder that is still in use stays behind in the temp directory rather than failing
            // the test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Launch(Vector3 at, Vector3 heading, float metresPerSecond) => PlayerCarLaunch.Launch(Engine, at, heading, metresPerSecond);

    private static int SavedCoins()
    {
        // Overwrites the coins in memory with a value no reward gives, so what Load brings back
        // can only come from storage. The profile holds the loaded value afterwards.
        PlayerProfile.PlayerCoins = -1;
        PlayerProfile.Load();
        return PlayerProfile.PlayerCoins;
    }

    [Fact]
    public void A_camera_passed_fast_pays_into_the_save_file_and_a_rammed_police_car_chases_until_the_player_gets_away()
    {
        var cameras = Engine.FindObjectsOfType<SpeedCamera>();
        Assert.True(cameras.Count >= 6, $"{cameras.Count} speed cameras stand in the city");
        Assert.NotNull(Engine.FindObjectOfType<MoneyPoints>()?.tempGO);
        Assert.NotNull(Engine.FindObjectOfType<GaragePoint>());

        // The avenue camera north of the spawn, passed at 90 km/h.
        var camera = cameras.First(c => c.Name == $"Speed Camera {cameras.Count - 1}");
        var place = CityPlaces.Find(Engine)!.SpeedCameras[^1];
        Assert.Equal(CityFreeRoam.CameraTargets[0], camera.SpeedTarget);
        // Starts 40 m before the camera at 25 m/s, which is 90 km/h, and so reaches it after about
        // 1.6 s.
        Launch(place.Position - place.Forward * 40f + Vector3.UnitY * 0.05f, place.Forward, 25f);
        Assert.True(_host.RunUntil(() => camera.IsRewarding, 200), $"the camera took no photo; the car passed at {Car.Speed:F0} km/h");
        Assert.Equal(CanvasHandler.CameraPassed, CanvasHandler.Instance!.Msg!.Text);
        // 3 s of game time at 0.7 speed.
        _host.RunSeconds(4.6f);
        // 3 / 0.7 is about 4.3 s, so after 4.6 s the slow motion is over and time must run at full
        // speed again.
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(CityFreeRoam.CameraReward, SavedCoins());
        Assert.Equal(1, StoredKeys.CameraLevel.Get(Engine.Prefs));
        // The stored level has gone from 0 to 1, and the camera now asks for the next target in
        // the list.
        Assert.Equal(CityFreeRoam.CameraTargets[1], camera.SpeedTarget);

        // A police car of the traffic's kind, rammed at 40 km/h on the avenue.
        var template = Engine.FindObjectOfType<TrafficVehiclePool>()!.Templates.First(t => t.GetComponent<CarParts>() is { Info.IsPolice: true });
        var start = CityLayout.SpawnPosition;
        // A launch at zero speed simply parks the player at the spawn, away from the camera,
        // before the police car appears 25 m ahead.
        Launch(start, Vector3.UnitZ, 0f);
        _host.Run(2);
        var police = Engine.Instantiate(template, start + new Vector3(0f, 0f, 25f), Quaternion.Identity);
        police.SetActive(true);
        // 11 m/s is about 40 km/h, which covers the 25 m to the police car in a little over two
        // seconds.
        Launch(start, Vector3.UnitZ, 11f);
        Assert.True(_host.RunUntil(() => Engine.FindObjectOfType<PoliceChase>() is not null, 300), "ramming the police car started no chase");
        var chase = Engine.FindObjectOfType<PoliceChase>()!;
        Assert.True(CanvasHandler.Instance.PoliceEffect!.ActiveSelf);
        Assert.NotNull(chase.GetComponent<LaneChase>());

        // The chaser drives after the player for a while; then the player is far away, long enough.
        _host.RunSeconds(5f);
        Assert.False(chase.IsDestroyed, "the chase ended while the player was near");
        // Two blocks west: beyond the give-up distance, within what the chaser's own sight would lose at once.
        var away = new Vector3(CityLayout.Line(CityLayout.Lines / 2 - 1) + CityLayout.LaneOffset, 0.05f, start.Z);
        // Guards the test's own setup: if the city layout changes, this fails with the distance
        // instead of a chase that ends too early or not at all.
        Assert.InRange(Vector3.Distance(away, chase.Transform.Position), 160f, 450f);
        Launch(away, Vector3.UnitZ, 0f);
        Assert.True(_host.RunUntil(() => chase.IsDestroyed, 600), "the chase never ended");
        _host.RunSeconds(0.5f);
        Assert.Equal(PoliceChase.EscapedNotice, CanvasHandler.Instance!.NotificationText!.Text);
        // The escape is added to the camera's reward, so the first payment must have survived the
        // chase.
        Assert.Equal(CityFreeRoam.CameraReward + PoliceChase.EscapeReward, SavedCoins());

        var lines = _host.Memory.Messages(LogLevel.Info).ToList();
        int siren = lines.IndexOf(PoliceHandler.StartMessage);
        int given = lines.FindIndex(m => m.StartsWith("Police chase given up", StringComparison.Ordinal));
        int escaped = lines.IndexOf(PoliceChase.EscapedMessage);
        // IndexOf and FindIndex give -1 for a missing line. With siren at 0 or more and strict
        // order after it, the comparison also proves that all three lines were logged.
        Assert.True(siren >= 0 && siren < given && given < escaped, string.Join(" | ", lines.Where(m => m.Contains("olice") || m.Contains("Siren"))));
        Assert.Empty(_host.Memory.Messages(LogLevel.Error));
    }
}
