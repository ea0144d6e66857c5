/*
 * Tests a police chase from the collision that starts it to the escape that ends it. PoliceRig
 * puts a standing police car in the player's way; Ram drives into it and returns the chase car
 * that PoliceHandler brings in from its template. Tests then call Hold, so that the chase car
 * stays put and the outcome depends on when PoliceChase gives up. The end is read from the coins,
 * the notice, the police effect and the log.
 */
using System.Numerics;
using Streetline.Game.Freeroam;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Core;
using Streetline.Platform.Logging;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Freeroam;

[Collection(ProcessWideCollection.Name)]
public sealed class PoliceTests
{
    /// <summary>A police car standing on the centre line at z = 60, with a chase car template behind it.</summary>
    private static FreeRoamRig PoliceRig(bool waiting = false) => new(scene =>
    {
        var chase = VehicleBuilder.CreateCar(scene, "Chase Template", Vector3.Zero, Quaternion.Identity, template: true).SceneObject;
        // The radius covers the escape test, where the player is put some 340 m from the chase
        // car.
        chase.AddComponent<AiDriver>().DetectionRadius = 400f;
        chase.AddComponent<PoliceChase>();
        if (waiting)
        {
            chase.AddComponent<Waiting>();
        }
        var police = VehicleBuilder.CreateCar(scene, "Police", new Vector3(0f, 0.05f, 60f), Quaternion.Identity);
        police.SceneObject.AddComponent<PoliceHandler>().ChaseCarPrefab = chase;
    });

    /// <summary>
    /// Inactive objects are included because ramming deactivates the police car.
    /// </summary>
    private static PoliceHandler Police(FreeRoamRig rig) => rig.Engine.FindObjectOfType<PoliceHandler>(includeInactive: true)!;

    private static List<SceneObject> ChaseCars(FreeRoamRig rig) =>
        [.. rig.Engine.FindObjectsOfType<PoliceChase>().Select(c => c.SceneObject)];

    /// <summary>Rams the police car at 40 km/h and waits for the chase car.</summary>
    private static SceneObject Ram(FreeRoamRig rig)
    {
        rig.Drive(45f, 40f);
        Assert.True(rig.Host.RunUntil(() => ChaseCars(rig).Count > 0, 300), "ramming the police car started no chase");
        // Takes the forced speed off the player's car, so that it stays near the chase car and
        // does not begin an escape by driving on.
        rig.Stop();
        return ChaseCars(rig)[0];
    }

    /// <summary>Holds the chase car where it stands, so the test says what the chase does.</summary>
    private static void Hold(SceneObject chase) => chase.GetComponent<VehicleController>()!.Body.IsKinematic = true;

    [Fact]
    public void Ramming_a_police_car_replaces_it_once_by_a_chase_car_after_the_player()
    {
        using var rig = PoliceRig();
        var chase = Ram(rig);
        var police = Police(rig);
        Assert.True(police.Activated);
        Assert.False(police.SceneObject.ActiveSelf);
        Assert.Same(rig.Car.Transform, chase.GetComponent<AiDriver>()!.ChaseTarget);
        Assert.True(rig.Canvas.PoliceEffect!.ActiveSelf);
        Assert.Single(rig.Host.Memory.Messages(LogLevel.Info), m => m == PoliceHandler.StartMessage);
        // Driving on through where it stood calls no second chase car.
        Hold(chase);
        rig.Drive(50f, 40f, x: 4f);
        // At 11.1 m/s the car goes from z = 50 to about 67 and so passes the place at z = 60.
        rig.Host.RunSeconds(1.5f);
        Assert.Single(ChaseCars(rig));
    }

    [Fact]
    public void A_car_that_is_not_the_players_rams_the_police_car_without_a_chase()
    {
        using var rig = PoliceRig();
        var other = VehicleBuilder.CreateCar(rig.Engine, "Traffic", new Vector3(3f, 0.05f, 45f), Quaternion.Identity);
        rig.Host.Run(1);
        other.Body.IsKinematic = true;
        other.Body.Velocity = new Vector3(-0.25f, 0f, 11f);
        rig.Host.RunSeconds(2.5f);
        Assert.False(Police(rig).Activated);
        Assert.Empty(ChaseCars(rig));
    }

    [Fact]
    public void Getting_far_enough_for_long_enough_pays_the_escape_once_and_removes_the_chase_car()
    {
        using var rig = PoliceRig();
        var chase = Ram(rig);
        Hold(chase);
        rig.Drive(400f, 0f);
        rig.Host.RunSeconds(2f);
        // Distance alone is not enough: after 2 s the chase must still run, and within another 8
        // s, 400 frames of 0.02 s, it must have ended.
        Assert.False(chase.IsDestroyed, "the chase ended before the player had been away long enough");
        Assert.True(rig.Host.RunUntil(() => chase.IsDestroyed, 400));
        // One more second gives a second payment time to show, if the escape were counted twice.
        rig.Host.RunSeconds(1f);
        Assert.Equal(PoliceChase.EscapeReward, Profile.PlayerCoins);
        Assert.Equal(PoliceChase.EscapedNotice, rig.Canvas.NotificationText!.Text);
        Assert.False(rig.Canvas.PoliceEffect!.ActiveSelf);
        var lines = rig.Host.Memory.Messages(LogLevel.Info).ToList();
        int start = lines.IndexOf(PoliceHandler.StartMessage);
        int given = lines.FindIndex(m => m.StartsWith("Police chase given up: the player got away", StringComparison.Ordinal));
        int escaped = lines.IndexOf(PoliceChase.EscapedMessage);
        // IndexOf and FindIndex give -1 when nothing is found. Since start must be at least 0 and
        // the others must be larger, this also proves that the three lines exist.
        Assert.True(start >= 0 && start < given && given < escaped, string.Join(" | ", lines));
        Assert.Single(lines, m => m == PoliceChase.EscapedMessage);
        FreeRoamRigFile.Reread();
        Assert.Equal(PoliceChase.EscapeReward, Profile.PlayerCoins);
    }

    [Theory]
    [InlineData("fell", "the chase car fell out of the world")]
    [InlineData("stuck", "the chase car got stuck")]
    public void A_chase_car_that_falls_out_of_the_world_or_gets_stuck_ends_the_chase_as_an_escape(string trouble, string reason)
    {
        using var rig = PoliceRig();
        var chase = Ram(rig);
        Hold(chase);
        if (trouble == "fell")
        {
            // The body is freed to be moved to y = -40, the transform is set to the same place,
            // and the body is held again so that it stays there. The stuck case needs nothing more
            // than Hold.
            var body = chase.GetComponent<VehicleController>()!.Body;
            body.IsKinematic = false;
            body.Position = new Vector3(0f, -40f, 60f);
            chase.Transform.Position = body.Position;
            body.IsKinematic = true;
        }
        Assert.True(rig.Host.RunUntil(() => chase.IsDestroyed, 800), $"a chase car that {trouble} kept chasing");
        Assert.Equal(reason, chase.GetComponent<PoliceChase>()?.GiveUpReason ?? reason);
        // Checks the reason in the log, which can be read even when the destroyed car no longer
        // yields its PoliceChase.
        Assert.Contains($"Police chase given up: {reason}", rig.Host.Memory.Messages(LogLevel.Info));
        Assert.Equal(PoliceChase.EscapeReward, Profile.PlayerCoins);
    }

    [Fact]
    public void A_chase_car_that_waits_beside_a_standing_player_is_not_stuck()
    {
        using var rig = PoliceRig(waiting: true);
        var chase = Ram(rig);
        Hold(chase);
        // The car is held as in the stuck case, but its planner asks for speed 0, so standing
        // still is what it wants and does not count as trouble.
        rig.Host.RunSeconds(12f);
        Assert.False(chase.IsDestroyed);
        Assert.Equal(0, Profile.PlayerCoins);
    }

    /// <summary>A chase planner that has boxed its target in: it wants to stand still.</summary>
    private sealed class Waiting : Component, IChasePlanner
    {
        public (Vector3 Aim, float Speed) Plan(AiDriver driver, Transform target, float dt) => (target.Position, 0f);
    }
}
