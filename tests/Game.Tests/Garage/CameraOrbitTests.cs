/*
 * Tests the garage camera's orbit: the wrapping and clamping of angles, turning by drag, zooming
 * by wheel, and blocking of the pointer. Orbit builds a host with a target and a camera; the tests
 * script input for coming frames, run past it and compare the goals (velX, velY, NewDistance) with
 * the values that follow them (y, distance).
 */
using System.Numerics;
using Streetline.Game.Garage;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;

namespace Streetline.Game.Tests.Garage;

public sealed class CameraOrbitTests
{
    /// <summary>
    /// One full turn is added or taken off before clamping: -370 becomes -10 and 370 becomes 10,
    /// both inside -20 to 80, while 100 needs no wrap and is cut to 80.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(100f, 80f)]
    [InlineData(-30f, -20f)]
    [InlineData(-370f, -10f)]
    [InlineData(370f, 10f)]
    public void Angles_wrap_once_then_clamp_to_the_pitch_limits(float angle, float clamped) =>
        Assert.Equal(clamped, CameraOrbit.ClampAngle(angle, -20f, 80f), 4);

    private static (HeadlessHost Host, CameraOrbit Orbit) Orbit()
    {
        var host = new HeadlessHost();
        var target = host.Engine.CreateObject("Target");
        var orbit = host.Engine.CreateObject("Camera").AddComponent<CameraOrbit>();
        orbit.target = target.Transform;
        host.Run(1);
        return (host, orbit);
    }

    [Fact]
    public void A_drag_turns_the_camera_pitch_stays_in_its_limits_and_yaw_is_free()
    {
        var (host, orbit) = Orbit();
        using (host)
        {
            host.Script.Drag(host.Engine.Time.FrameCount + 1, new Vector2(100f, 300f), new Vector2(1900f, 900f), frames: 30);
            host.Run(40);
            Assert.Equal(orbit.yMaxLimit, orbit.velY);
            Assert.True(orbit.velX > 360f, $"yaw goal {orbit.velX}");
            // The goals are reached by now; the extra frames let the actual angle and position
            // catch up with them.
            host.Run(600);
            Assert.InRange(orbit.y, orbit.yMinLimit, orbit.yMaxLimit);
            Assert.Equal(orbit.distance, Vector3.Distance(orbit.Transform.Position, orbit.target!.Position), 3);
        }
    }

    [Fact]
    public void The_wheel_zooms_within_the_distance_limits_and_a_blocked_pointer_does_not_turn_the_camera()
    {
        var (host, orbit) = Orbit();
        using (host)
        {
            long at = host.Engine.Time.FrameCount + 1;
            for (int i = 0; i < 40; i++)
            {
                host.Script.Scroll(at + i, 5f);
            }
            host.Run(400);
            Assert.InRange(orbit.distance, orbit.distanceMin - 4.1f, orbit.distanceMin + 0.01f);
            Assert.Equal(orbit.distanceMin, orbit.NewDistance + 0f, 0);

            // False blocks turning. The yaw goal is noted after that, so a change could only come
            // from the drag below.
            orbit.MouseOverRectTransform(false);
            float yaw = orbit.velX;
            host.Script.Drag(host.Engine.Time.FrameCount + 1, new Vector2(100f, 300f), new Vector2(900f, 300f));
            host.Run(20);
            Assert.Equal(yaw, orbit.velX);
        }
    }
}
