/*
 * Tests the sun's direction and its clock on a headless host running at 60 frames a second. xUnit
 * creates the class anew for each case, so each starts with its own engine and sun, and Dispose
 * ends the host.
 */
using System.Numerics;
using Streetline.Game.Freeroam;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Tests.Freeroam;

public sealed class SunAndDayTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);
    private readonly SunAndDay _sun;

    public SunAndDayTests()
    {
        var obj = _host.Engine.CreateObject("Sun");
        obj.AddComponent<Light>().Type = LightType.Directional;
        _sun = obj.AddComponent<SunAndDay>();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(12f, 0f, -1f, 0f)] // noon: straight down
    [InlineData(6f, 1f, 0f, 0f)] // along the horizon, towards +x
    [InlineData(18f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f)] // midnight: shining up from below the ground
    [InlineData(9f, 0.7071f, -0.7071f, 0f)]
    public void The_sun_points_by_the_time_of_day(float hours, float x, float y, float z)
    {
        _sun.timeOfDay = hours;
        // Stops the clock, so the frame that turns the sun doesn't also move the time. The sun
        // turns 15 degrees an hour: 9 is halfway between 6 (+x) and 12 (down), hence 0.7071 on
        // both axes.
        _sun.timeMultiplier = 0f;
        _host.Run(1);
        var forward = _sun.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), forward) < 1e-3f, $"forward {forward}");
    }

    [Fact]
    public void Unset_references_fall_back_to_the_own_object_and_the_derived_lengths_follow_the_minute()
    {
        _sun.secondsPerMinute = 2f;
        _host.Run(1);
        Assert.Same(_sun.SceneObject, _sun.sun);
        Assert.Same(_sun.GetComponent<Light>(), _sun.sunLight);
        // 2 s a minute gives 2 * 60 = 120 an hour and 120 * 24 = 2880 a day.
        Assert.Equal(120f, _sun.secondsPerHour);
        Assert.Equal(2880f, _sun.secondsPerDay);
    }

    [Fact]
    public void Time_of_day_grows_one_hour_per_86400_seconds_even_in_small_frame_steps()
    {
        // 100 s at 60 frames a second: each frame adds about 2e-7 hours, below what a float near 12 can hold.
        _host.Run(6000);
        Assert.Equal(12.0 + 100.0 / 86400.0, _sun.timeOfDay, 1e-5);
        Assert.True(_sun.timeOfDay > 12f);
    }

    [Fact]
    public void The_clock_wraps_to_0_at_24_and_keeps_a_time_set_from_outside()
    {
        _sun.timeOfDay = 23.5f;
        _sun.timeMultiplier = 86400f; // one hour a second
        // 31 frames add 31/60 h to 23.5, giving 24.017, which wraps to about 0.017.
        _host.Run(31);
        Assert.InRange(_sun.timeOfDay, 0f, 0.02f);
        _host.Run(30);
        Assert.Equal(0.5f, _sun.timeOfDay, 0.02f);

        // The new time has to replace whatever the clock has accumulated, or the hour that follows
        // wouldn't end at 7.
        _sun.timeOfDay = 6f;
        _host.Run(60);
        Assert.Equal(7f, _sun.timeOfDay, 0.02f);
    }
}
