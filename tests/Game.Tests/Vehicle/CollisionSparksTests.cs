/*
 * Drives a car at full throttle into a lamp post and checks that CollisionSparks reacts only to a
 * car on the striking layer. Both cases run the same collision and differ only in the car's layer:
 * 8 sets off the burst and puts the light out, 0 leaves the lamp untouched.
 */
using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Tests.Vehicle;

public sealed class CollisionSparksTests
{
    [Theory]
    [InlineData(8, true)]
    [InlineData(0, false)]
    public void A_car_on_the_striking_layer_throws_sparks_where_it_hits_the_lamp_and_puts_its_light_out(int carLayer, bool strikes)
    {
        using var rig = new DamageRig();
        var (car, _, _) = rig.AddCar(Vector3.Zero);
        car.SceneObject.SetLayerRecursively(carLayer);
        var lamp = rig.Engine.CreateObject("Lamp post");
        var post = lamp.AddComponent<BoxCollider>();
        post.Center = new Vector3(0f, 2f, 14f);
        // The post is 0.3 m thick around z = 14, so its near face is at 13.85, inside the range
        // expected for the burst.
        post.Size = new Vector3(0.3f, 4f, 0.3f);
        var light = rig.Engine.CreateObject("Lamp light", lamp.Transform).AddComponent<Light>();
        var sparks = lamp.AddComponent<CollisionSparks>();
        sparks.ps = ParticlePresets.Sparks(rig.Engine.CreateObject("Sparks").AddComponent<ParticleSystem>());
        sparks.LightBeam = light;

        car.StartEngine();
        // Ends at the first burst; on layer 0 none comes, so the car drives on for all 400 frames.
        for (int i = 0; i < 400 && sparks.Bursts == 0; i++)
        {
            car.SetDriverInput(1f, 0f);
            rig.Host.Run(1);
        }
        rig.Seconds(0.5f);
        Assert.Equal(strikes, sparks.Bursts > 0);
        Assert.Equal(!strikes, light.Enabled);
        // Switching every lamp on at dusk leaves a struck one dark.
        light.Enabled = true;
        // The component has just been switched on, so a struck lamp stays dark only because its
        // object is inactive in the hierarchy.
        Assert.Equal(!strikes, light.SceneObject.ActiveInHierarchy);
        if (strikes)
        {
            // The burst went off at the post, where the car touched it.
            var at = sparks.ps.Transform.Position;
            Assert.InRange(at.Z, 13.5f, 14.3f);
            Assert.InRange(MathF.Abs(at.X), 0f, 0.5f);
        }
    }
}
