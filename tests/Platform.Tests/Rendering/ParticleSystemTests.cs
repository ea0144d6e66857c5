/*
 * Checks particle emission, ageing and motion by stepping a headless host with a fixed frame time,
 * so that elapsed time is the number of frames times that step. Make creates a quiet system that
 * emits nothing by itself, and each test switches on what it needs. Emit, Play and Stop then drive
 * it, and the tests compare particle counts after a known number of frames.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(HeadlessHost host, Action<ParticleSystem>? setup = null)
    {
        var ps = host.Engine.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 1f;
        // Runs last, so a test can override the defaults above.
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Emitted_particles_live_their_lifetime_in_game_time_and_then_die()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(host);
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        // Emit alone makes the system count as playing, until its last particle dies.
        Assert.True(ps.IsPlaying);
        // 0.9 s of a 1 s life. The paused frames add no age, and two more frames reach 1.1 s,
        // clear of rounding at the limit.
        host.Run(9);
        Assert.Equal(5, ps.ParticleCount);
        host.Engine.Time.TimeScale = 0f;
        host.Run(20);
        Assert.Equal(5, ps.ParticleCount);
        host.Engine.Time.TimeScale = 1f;
        host.Run(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Play_bursts_and_emits_at_its_rate_until_stopped_then_the_particles_die_out()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(host, p =>
        {
            p.BurstCount = 10;
            p.EmissionRate = 20f;
            p.StartLifetimeMin = p.StartLifetimeMax = 5f;
        });
        ps.Play();
        // The burst appears within Play itself, before a frame has run.
        Assert.Equal(10, ps.ParticleCount);
        host.Run(10);
        // 10 from the burst plus 20 a second for 1 s, give or take one for rounding; nothing dies
        // within the 5 s lifetime.
        Assert.InRange(ps.ParticleCount, 29, 31);
        ps.Stop();
        int count = ps.ParticleCount;
        host.Run(5);
        Assert.Equal(count, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        host.Run(50);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_system_never_holds_more_than_its_maximum_and_a_one_off_ends_after_its_duration()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var ps = Make(host, p =>
        {
            p.MaxParticles = 7;
            p.Looping = false;
            p.Duration = 0.2f;
            p.EmissionRate = 1000f;
            p.StartLifetimeMin = p.StartLifetimeMax = 0.5f;
        });
        ps.Play();
        // 50 particles are due each frame, far over the limit of 7, and 0.15 s is still within the
        // duration.
        host.Run(3);
        Assert.Equal(7, ps.ParticleCount);
        // Emission ends at 0.2 s and the last particles live 0.5 s more, well before the 1.15 s
        // reached here.
        host.Run(20);
        Assert.False(ps.IsEmitting);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_quality_level_scales_continuous_emission()
    {
        int Emitted(int level)
        {
            // A fresh host for each call keeps one quality level from carrying over to the next.
            using var host = new HeadlessHost(frameTime: 0.1f);
            host.Engine.Rendering.Quality.SetQualityLevel(level);
            var ps = Make(host, p =>
            {
                p.EmissionRate = 100f;
                // Longer than the 1 s run, so the count equals the number emitted.
                p.StartLifetimeMin = p.StartLifetimeMax = 10f;
            });
            ps.Play();
            host.Run(10);
            return ps.ParticleCount;
        }
        Assert.InRange(Emitted(5), 99, 101);
        // The lowest level tested emits a quarter of the rate: 25 instead of 100.
        Assert.InRange(Emitted(0), 24, 26);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_fall_with_gravity()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(host, p =>
        {
            p.Shape = ParticleShape.Point;
            // With no start speed and a point shape, gravity is all that moves the particle.
            p.StartSpeedMin = p.StartSpeedMax = 0f;
            p.GravityModifier = 1f;
        });
        ps.Transform.Position = new Vector3(10, 5, 0);
        ps.Emit(1);
        // Moved after the emission: the particle must keep x = 10 and not follow to 50.
        ps.Transform.Position = new Vector3(50, 5, 0);
        host.Run(5);
        var p = ps.Particles[0];
        Assert.Equal(10f, p.Position.X, 3);
        Assert.True(p.Position.Y < 5f);
        // Half a second of falling, so passing 4 m/s takes a pull of more than 8 m/s².
        Assert.True(p.Velocity.Y < -4f);
    }
}
