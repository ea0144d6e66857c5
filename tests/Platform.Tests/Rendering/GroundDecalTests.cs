/*
 * Checks where ground decals are placed and how dark they are, by asking a GroundDecal for its
 * quad through TryPlace with a fixed viewer position. Rig builds the common scene, a slab with a
 * car and its shadow decal, and runs the host briefly. The tests then move transforms or change
 * lights, wetness and strength, and query again without running further frames, so the answers
 * must follow the state at the moment of the call. Each test takes over the returned host and
 * disposes it.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Rendering;

public sealed class GroundDecalTests
{
    /// <summary>
    /// The viewer's position matters to the streak, which must run towards it along the ground.
    /// </summary>
    private static readonly Vector3 Camera = new(0f, 3f, -10f);

    /// <summary>A static slab whose top is at <paramref name="top"/>, and a car standing on it with a shadow.</summary>
    private static (HeadlessHost Host, VehicleController Car, GroundDecal Shadow) Rig(float top = 0f)
    {
        var host = new HeadlessHost();
        var ground = host.Engine.CreateObject("Ground").AddComponent<BoxCollider>();
        // The box is 1 m high, so its centre sits half a metre under the wanted surface: top 1.5
        // gives a centre at 1 and an upper face at 1.5.
        ground.Center = new Vector3(0f, top - 0.5f, 0f);
        ground.Size = new Vector3(200f, 1f, 200f);
        var car = VehicleBuilder.CreateCar(host.Engine, "Car", new Vector3(0f, top + 0.6f, 0f), Quaternion.Identity);
        var shadow = car.SceneObject.AddComponent<GroundDecal>();
        shadow.HalfSize = new Vector2(1.2f, 2.5f);
        shadow.Offset = new Vector3(0f, 0.5f, 0f);
        shadow.ProbeDepth = 3f;
        shadow.FadeHeight = 3f;
        host.Run(2);
        return (host, car, shadow);
    }

    [Fact]
    public void A_shadow_lies_just_over_the_ground_under_the_car_not_on_the_cars_own_body_and_turns_with_it()
    {
        var (host, car, shadow) = Rig(top: 1.5f);
        using var owner = host;
        Assert.Contains(shadow, host.Engine.Rendering.Decals.Items);
        // 2.1 is the slab's 1.5 plus the 0.6 m at which Rig stands the car, so the resting height
        // is unchanged.
        car.Transform.SetPositionAndRotation(new Vector3(4f, 2.1f, 6f), Rotations.Euler(0f, 90f, 0f));

        Assert.True(shadow.TryPlace(Camera, out var quad));
        foreach (var corner in new[] { quad.A, quad.B, quad.C, quad.D })
        {
            // A probe that stopped at the car's own collider would put the corners higher than the
            // slab's top plus Lift.
            Assert.Equal(1.5f + GroundDecal.Lift, corner.Y, 3);
        }
        Assert.Equal(4f, quad.Center.X, 3);
        Assert.Equal(6f, quad.Center.Z, 3);
        // Turned a quarter: the long side runs along x.
        Assert.Equal(5f, Vector3.Distance(quad.A, quad.D), 3);
        // Distance and x difference are both 5, twice the HalfSize.Y of 2.5, so the side has no
        // share along z.
        Assert.Equal(5f, MathF.Abs(quad.D.X - quad.A.X), 3);
        // 0.6 m of suspension height under the foot: most of the darkness left.
        Assert.InRange(quad.Color.a, 0.4f, 0.6f);
    }

    [Fact]
    public void A_shadow_thins_as_the_car_leaves_the_ground_and_is_gone_past_its_fade_height()
    {
        var (host, car, shadow) = Rig();
        using var owner = host;
        Assert.True(shadow.TryPlace(Camera, out var resting));
        // 0.9 m above the resting height of 0.6, within the fade height of 3, so the shadow is
        // thinner but still placed.
        car.Transform.Position = new Vector3(0f, 1.5f, 0f);
        Assert.True(shadow.TryPlace(Camera, out var jumping));
        Assert.InRange(jumping.Color.a, resting.Color.a * 0.3f, resting.Color.a * 0.7f);
        car.Transform.Position = new Vector3(0f, 3.4f, 0f);
        // Past the fade height the decal is refused outright rather than returned as a fully
        // transparent quad.
        Assert.False(shadow.TryPlace(Camera, out _));

        host.Engine.Rendering.Decals.ShadowStrength = 0.5f;
        // Back at the resting height, so the strength is the one thing that differs from the first
        // quad.
        car.Transform.Position = new Vector3(0f, 0.6f, 0f);
        Assert.True(shadow.TryPlace(Camera, out var dim));
        Assert.Equal(resting.Color.a * 0.5f, dim.Color.a, 3);
    }

    [Fact]
    public void Light_decals_show_only_while_their_light_is_on_and_a_streak_only_on_a_wet_road_running_towards_the_viewer()
    {
        var (host, car, _) = Rig();
        using var owner = host;
        var lamp = host.Engine.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(5f, 5f, 0f);
        var light = lamp.AddComponent<Light>();
        light.Color = new Color(1f, 0.5f, 0.25f);
        light.Enabled = false;
        var pool = lamp.AddComponent<GroundDecal>();
        pool.Style = DecalStyle.Pool;
        pool.Light = light;
        pool.Color = new Color(1f, 1f, 1f, 0.5f);
        pool.ProbeDepth = 8f;
        // The lamp hangs 5 m up, within the probe depth of 8. A fade height of 0 does not make the
        // decals vanish at that height.
        pool.FadeHeight = 0f;
        pool.Static = true;
        var streak = lamp.AddComponent<GroundDecal>();
        streak.Style = DecalStyle.Streak;
        streak.Light = light;
        streak.HalfSize = new Vector2(0.5f, 6f);
        streak.Color = new Color(1f, 1f, 1f, 0.5f);
        streak.ProbeDepth = 8f;
        streak.FadeHeight = 0f;
        host.Run(1);

        // Static does not freeze visibility: the pool is refused now and placed once the light is
        // on, with no frame run in between.
        Assert.False(pool.TryPlace(Camera, out _));
        light.Enabled = true;
        Assert.True(pool.TryPlace(Camera, out var lit));
        Assert.Equal(GroundDecal.Lift, lit.Center.Y, 3);
        // Tinted by the lamp.
        Assert.Equal(0.5f, lit.Color.g, 3);

        // The light is on by now, so the refusal comes from the road, whose wetness has not been
        // raised yet.
        Assert.False(streak.TryPlace(Camera, out _));
        host.Engine.Rendering.Decals.Wetness = 0.5f;
        Assert.True(streak.TryPlace(Camera, out var wet));
        // The streak's own alpha of 0.5 times the wetness of 0.5.
        Assert.Equal(0.25f, wet.Color.a, 3);
        // From the lamp's foot towards the camera, 12 m long.
        var foot = (wet.A + wet.B) * 0.5f;
        // A and B form the edge at the lamp, C and D the far end; 12 m is twice the HalfSize.Y of
        // 6.
        var tip = (wet.C + wet.D) * 0.5f;
        Assert.Equal(5f, foot.X, 2);
        Assert.Equal(12f, Vector3.Distance(foot, tip), 2);
        // Height is dropped because the streak lies flat. From (5, 0) to the camera's (0, -10) in
        // x and z the direction is about (-0.45, -0.89).
        var towardCamera = Vector3.Normalize(new Vector3(Camera.X - foot.X, 0f, Camera.Z - foot.Z));
        Assert.True(Vector3.Dot(Vector3.Normalize(tip - foot), towardCamera) > 0.99f);

        lamp.SetActive(false);
        Assert.DoesNotContain(pool, host.Engine.Rendering.Decals.Items);
    }
}
