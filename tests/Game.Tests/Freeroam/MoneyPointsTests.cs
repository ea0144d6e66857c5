/*
 * Tests the free-money pickups: the player's car in the trigger opens an offer, a reward is paid,
 * and the pickup moves to the next of three places. MoneyRig builds the scene, with or without an
 * ads service. MoneyPoints holds the standing pickup and its place in the series, while
 * GameObserver holds CurrentFreeReward and pays it. The place reached is kept under CurrentPrize
 * in the preferences and the coins in the profile file, so both outlive a scene reload.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Freeroam;
using Streetline.Game.Services;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Ads;
using Streetline.Platform.Core;
using Streetline.Platform.Logging;
using Streetline.Platform.Physics;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Freeroam;

/// <summary>
/// PlayerProfile and GameObserver.Instance are static, so tests that use them must not run at the
/// same time; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class MoneyPointsTests
{
    private static readonly int[] Rewards = [100, 200, 300];

    /// <summary>Three money points at z = 50, 150 and 250 on the centre line, a pickup template and the coordinator's half of the offer.</summary>
    private static FreeRoamRig MoneyRig(int? storedPrize = null, bool ads = false) => new(scene =>
    {
        if (ads)
        {
            AdService.Install(scene.Engine, new AdSettings { InitializationSeconds = 0f, LoadSeconds = 0.5f });
            scene.CreateObject("Ads").AddComponent<AdsManager>();
        }
        if (storedPrize is int prize)
        {
            // The key is written before MoneyPoints is created, so that it finds the value when it
            // starts. With null the key is left alone, which lets Reload keep the progress made in
            // the test.
            StoredKeys.CurrentPrize.Set(scene.Engine.Prefs, prize);
        }
        var root = scene.CreateObject("Money Points");
        var points = root.AddComponent<MoneyPoints>();
        var container = scene.CreateObject("Places");
        for (int i = 0; i < 3; i++)
        {
            scene.CreateObject($"Money Point {i}", container.Transform).Transform.Position = new Vector3(0f, 0f, 50f + 100f * i);
        }
        points.PointContainer = container;
        points.Reward = [.. Rewards];
        var pickup = scene.CreateObject("Pickup", root.Transform).MakeTemplate();
        var trigger = pickup.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 3f;
        trigger.Center = new Vector3(0f, 1f, 0f);
        pickup.AddComponent<MoneyPointCollision>();
        points.MoneyPrefab = pickup;
        var observer = scene.CreateObject("Game Observer").AddComponent<GameObserver>();
        observer.moneyPoints = points;
    });

    private static MoneyPoints Points(FreeRoamRig rig) => rig.Engine.FindObjectOfType<MoneyPoints>()!;

    private static string Offer(FreeRoamRig rig) => rig.Canvas.MoneyCanvas!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text;

    [Fact]
    public void The_first_pickup_stands_at_the_first_place_and_offers_its_reward_while_the_car_is_in_it()
    {
        using var rig = MoneyRig();
        var points = Points(rig);
        Assert.Equal(new Vector3(0f, 0f, 50f), points.tempGO!.Transform.Position);
        // The car starts 7 m before the trigger, which begins at z = 47, and at 30 km/h covers
        // about 33 m in 200 frames.
        rig.Drive(40f, 30f);
        Assert.True(rig.Host.RunUntil(() => rig.Canvas.MoneyCanvas!.ActiveSelf, 200));
        Assert.Equal("GET FREE 100 COINS NOW", Offer(rig));
        Assert.Equal(100, GameObserver.Instance!.CurrentFreeReward);
        // Driving on closes the offer; nothing is paid and the pickup stays.
        Assert.True(rig.Host.RunUntil(() => !rig.Canvas.MoneyCanvas!.ActiveSelf, 200));
        Assert.Equal(0, Profile.PlayerCoins);
        Assert.Equal(new Vector3(0f, 0f, 50f), points.tempGO!.Transform.Position);
    }

    [Fact]
    public void Without_an_ads_front_the_offer_pays_nothing_and_closes()
    {
        using var rig = MoneyRig();
        rig.Canvas.ShowMoneyCanvas(100);
        GameObserver.Instance!.GetFreeMoneyNow();
        rig.Host.Run(2);
        Assert.False(rig.Canvas.MoneyCanvas!.ActiveSelf);
        Assert.Equal(0, Profile.PlayerCoins);
        Assert.Equal(0, StoredKeys.CurrentPrize.Get(rig.Engine.Prefs));
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_the_offer_and_moves_the_pickup_on()
    {
        using var rig = MoneyRig(ads: true);
        // Longer than the 0.5 s set for loading an ad, so a video is ready before the offer is
        // taken.
        rig.Host.RunSeconds(1f);
        rig.Drive(40f, 30f);
        Assert.True(rig.Host.RunUntil(() => rig.Canvas.MoneyCanvas!.ActiveSelf, 200));
        rig.Stop();
        GameObserver.Instance!.GetFreeMoneyNow();
        Assert.False(rig.Canvas.MoneyCanvas!.ActiveSelf);
        rig.Host.RunSeconds(10.5f);
        Assert.Equal(100, Profile.PlayerCoins);
        Assert.Equal(2.5f, Profile.GameProgress);
        Assert.Equal(1, StoredKeys.CurrentPrize.Get(rig.Engine.Prefs));
        Assert.Equal(new Vector3(0f, 0f, 150f), Points(rig).tempGO!.Transform.Position);
    }

    [Fact]
    public void Paid_rewards_move_the_pickup_along_the_series_and_a_reload_finds_it_at_the_stored_place()
    {
        using var rig = MoneyRig();
        var observer = GameObserver.Instance!;
        // GiveRewards is called directly, without a video, with the offer set by hand: 100 + 200
        // coins, and 2.5 progress for each reward makes 5.
        observer.CurrentFreeReward = 100;
        observer.GiveRewards();
        observer.CurrentFreeReward = 200;
        observer.GiveRewards();
        rig.Host.Run(1);
        Assert.Equal(300, Profile.PlayerCoins);
        Assert.Equal(5f, Profile.GameProgress);
        Assert.Equal(2, StoredKeys.CurrentPrize.Get(rig.Engine.Prefs));
        // One is left: the earlier pickups are gone, and the template, which carries the same
        // component, is not counted.
        Assert.Single(rig.Engine.FindObjectsOfType<MoneyPointCollision>());

        rig.Reload();
        // The reload built new objects, so the references taken before it, observer included, no
        // longer belong to the running scene.
        var points = Points(rig);
        Assert.Equal(2, points.CurrentPrizeID);
        Assert.Equal(new Vector3(0f, 0f, 250f), points.tempGO!.Transform.Position);
        FreeRoamRigFile.Reread();
        Assert.Equal(300, Profile.PlayerCoins);

        // The last reward ends the series: no pickup stands any more.
        GameObserver.Instance!.GiveRewards();
        rig.Host.Run(1);
        Assert.Null(points.tempGO);
        Assert.Empty(rig.Engine.FindObjectsOfType<MoneyPointCollision>());
    }

    /// <summary>
    /// With three places, 0 to 2 are places with a pickup and 3 means the series is over. -2
    /// becomes 0 and 17 becomes 3, with one warning each; 3 is valid and gives none.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, true)]
    [InlineData(3, 3, false)]
    [InlineData(17, 3, false)]
    public void A_stored_place_outside_the_series_is_clamped_to_it(int stored, int used, bool standing)
    {
        using var rig = MoneyRig(stored);
        var points = Points(rig);
        Assert.Equal(used, points.CurrentPrizeID);
        Assert.Equal(standing, points.tempGO is not null);
        int warnings = rig.Host.Memory.Messages(LogLevel.Warning).Count(m => m.StartsWith("Stored CurrentPrize", StringComparison.Ordinal));
        Assert.Equal(stored == used ? 0 : 1, warnings);
    }

    [Fact]
    public void A_car_that_is_not_the_players_opens_nothing()
    {
        using var rig = MoneyRig();
        var other = VehicleBuilder.CreateCar(rig.Engine, "Traffic", new Vector3(0f, 0.05f, 40f), Quaternion.Identity);
        other.Body.Velocity = new Vector3(0f, 0f, 10f);
        rig.Host.RunSeconds(3f);
        // Proves that the car really went through the trigger, z 47 to 53; without this, a car
        // that stopped short would pass the test too.
        Assert.True(other.Transform.Position.Z > 55f);
        Assert.False(rig.Canvas.MoneyCanvas!.ActiveSelf);
    }
}
