/*
 * Checks when CrashSound plays, first through a real collision with a wall and then through direct
 * RestHealth calls with chosen damages. Played counts the sounds the component started, and the
 * audio backend's list of one-shots confirms that the clip was really sent out.
 */
using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Audio;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;

namespace Streetline.Game.Tests.Vehicle;

public sealed class CrashSoundTests
{
    [Fact]
    public void Driving_into_a_wall_plays_the_crash_once_however_many_contacts_the_scrape_reports()
    {
        using var rig = new CarSoundRig();
        var crash = rig.Car.SceneObject.AddComponent<CrashSound>();
        crash.Clip = new AudioClip("Crash", new float[400], sampleRate: 100);
        var wall = rig.Host.Engine.CreateObject("Wall").AddComponent<BoxCollider>();
        wall.Center = new Vector3(0f, 1f, 18f);
        wall.Size = new Vector3(20f, 2f, 1f);

        rig.Car.StartEngine();
        rig.Seconds(0.3f);
        // Five seconds of full throttle keep the car pushing against the wall long after the first
        // impact.
        rig.Drive(1f, 5f);
        var oneShots = ((NullAudioBackend)rig.Host.Engine.AudioBackend).PlayedOneShots;
        Assert.True(rig.Car.Transform.Position.Z < 18f, "the car went through the wall");
        Assert.Equal(1, oneShots.Count(s => s.Clip.Name == "Crash"));
        Assert.Equal(1, crash.Played);
    }

    [Fact]
    public void Hits_closer_together_than_the_interval_or_without_a_finite_damage_play_nothing_more()
    {
        using var rig = new CarSoundRig();
        var crash = rig.Car.SceneObject.AddComponent<CrashSound>();
        crash.Clip = new AudioClip("Crash", new float[400], sampleRate: 100);
        crash.RestHealth(1f);
        // No frame has run since the first hit, so the interval swallows this one although it is
        // harder.
        crash.RestHealth(3f);
        crash.RestHealth(float.NaN);
        Assert.Equal(1, crash.Played);
        // With the interval over, only the damage value itself can be the reason for rejecting the
        // next two hits.
        rig.Seconds(crash.MinimumInterval + 0.05f);
        crash.RestHealth(float.PositiveInfinity);
        crash.RestHealth(-1f);
        Assert.Equal(1, crash.Played);
        // Plays straight after the rejected hits, so those did not start a new interval.
        crash.RestHealth(0.8f);
        Assert.Equal(2, crash.Played);
    }
}
