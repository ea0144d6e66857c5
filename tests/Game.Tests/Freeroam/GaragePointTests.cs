/*
 * Tests that a trigger at z = 50 opens the garage panel while the player's car is inside it, and
 * that GoGarage stores the next scene and loads the loader scene.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Freeroam;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Physics;
using Streetline.Platform.Scenes;

namespace Streetline.Game.Tests.Freeroam;

[Collection(ProcessWideCollection.Name)]
public sealed class GaragePointTests
{
    [Fact]
    public void Driving_into_the_garage_point_offers_the_garage_and_its_button_leads_to_the_loader_for_the_garage()
    {
        using var rig = new FreeRoamRig(scene =>
        {
            var point = scene.CreateObject("Garage Point");
            point.Transform.Position = new Vector3(0f, 0f, 50f);
            var trigger = point.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 3f;
            trigger.Center = new Vector3(0f, 1f, 0f);
            point.AddComponent<GaragePoint>();
        });
        rig.Engine.Scenes.Register(0, "Loader", new DelegateSceneBuilder(scene => scene.CreateObject("Loader")));
        var garage = rig.Canvas.GarageCanvas!;
        // The trigger spans z 47 to 53. At 20 km/h, about 5.6 m/s, 200 frames of 0.02 s cover some
        // 22 m, enough to enter it and then to leave it.
        rig.Drive(44f, 20f);
        Assert.True(rig.Host.RunUntil(() => garage.ActiveSelf, 200));
        Assert.True(rig.Host.RunUntil(() => !garage.ActiveSelf, 200), "leaving the point left the garage panel open");

        // 2 differs from the expected 1, so the check below shows that GoGarage wrote the key.
        StoredKeys.NextScene.Set(rig.Engine.Prefs, 2);
        rig.Canvas.GoGarage();
        rig.Host.Run(1);
        Assert.Equal(1, StoredKeys.NextScene.Get(rig.Engine.Prefs));
        Assert.Equal(0, rig.Engine.ActiveScene.BuildIndex);
    }
}
