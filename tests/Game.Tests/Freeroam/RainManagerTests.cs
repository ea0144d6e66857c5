/*
 * Tests when RainManager starts and stops rain. Random numbers come from a script, so the order in
 * which they are drawn is part of each test: a double for whether rain is wanted, an int for the
 * period, and an int for the duration when rain starts. At the end of a period a new double is
 * rolled, while the period itself is kept. AssertFalling checks that the flag, the effect and the
 * sound agree; the road's smoothness is 0.7 in rain and 0.37 after it.
 */
using Streetline.Game.Freeroam;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Tests.Freeroam;

public sealed class RainManagerTests : IDisposable
{
    private const string Wet = Material.SmoothnessOverrideProperty;

    // Ten frames a second keeps the hundreds of seconds of a period short to run.
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly Material _road = new("Asphalt");
    private readonly SceneObject _effect;
    private readonly AudioSource _sound;
    private readonly ScriptedRandom _rng = new();
    private readonly RainManager _rain;

    public RainManagerTests()
    {
        _effect = _host.Engine.CreateObject("Rain");
        _effect.SetActive(false);
        _sound = _host.Engine.CreateObject("Rain sound").AddComponent<AudioSource>();
        _sound.Clip = new AudioClip("rain", new float[4410]);
        // Looping keeps IsPlaying true for as long as the rain falls, though the clip is short.
        _sound.Loop = true;
        _rain = _host.Engine.CreateObject("Rain Manager").AddComponent<RainManager>();
        _rain.RainPs = _effect;
        _rain.Road = _road;
        _rain.RainSound = _sound;
        _rain.Rng = _rng;
    }

    public void Dispose() => _host.Dispose();

    private void AssertFalling(bool falling)
    {
        Assert.Equal(falling, _rain.IsRainingNow);
        Assert.Equal(falling, _effect.ActiveSelf);
        Assert.Equal(falling, _sound.IsPlaying);
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.2, false)]
    [InlineData(0.2001, true)]
    [InlineData(0.99, true)]
    public void The_start_roll_wants_rain_above_0_2_and_picks_the_period(double roll, bool wet)
    {
        _rng.AddDoubles(roll);
        // 321 is taken as the period and 500 as the duration, which a dry roll leaves unused. A
        // roll of exactly 0.2 is dry.
        _rng.AddInts(321, 500);
        _host.Run(1);
        Assert.Equal(wet, _rain.IsRaining);
        Assert.Equal(321f, _rain.CheckIfRains);
        AssertFalling(wet);
        Assert.Equal(wet ? 500f : 0f, _rain.RainDuration);
    }

    [Fact]
    public void Rain_never_starts_while_not_wanted_and_the_road_keeps_its_last_shine()
    {
        _road.SetFloat(Wet, 0.7f);
        _rng.AddDoubles(0.1, 0.05, 0.2);
        _rng.AddInts(200);
        _host.Run(2 * 2000 + 50); // past two period ends, each rolled dry again
        AssertFalling(false);
        Assert.Equal(0, _sound.PlayCount);
        Assert.Equal(0.7f, _road.GetFloat(Wet));
    }

    [Fact]
    public void A_stop_is_followed_by_a_new_start_on_the_next_frame_with_a_new_duration()
    {
        _rng.AddDoubles(0.9);
        _rng.AddInts(600, 40);
        _host.Run(1);
        AssertFalling(true);
        Assert.Equal(0.7f, _road.GetFloat(Wet));

        Assert.True(_host.RunUntil(() => !_rain.IsRainingNow, 500));
        Assert.InRange(_rain.RainTimer, 40f, 40.2f);
        Assert.Equal(0.37f, _road.GetFloat(Wet));
        Assert.False(_effect.ActiveSelf);
        Assert.False(_sound.IsPlaying);

        // Queued before the frame runs, because the restart draws its duration in that frame. The
        // period of 600 s has not ended, so rain is still wanted and no new double is needed.
        _rng.AddInts(300);
        _host.Run(1);
        AssertFalling(true);
        Assert.Equal(300f, _rain.RainDuration);
        Assert.Equal(2, _sound.PlayCount);
        Assert.Equal(0.7f, _road.GetFloat(Wet));
    }

    [Fact]
    public void Falling_rain_outlasts_dry_periods_until_a_wet_one_reaches_its_duration()
    {
        _rng.AddDoubles(0.9, 0.1, 0.5);
        _rng.AddInts(200, 150);
        _host.Run(1);
        _rain.IsRaining = false; // as a dry roll would leave it, with the rain falling
        Assert.True(_host.RunUntil(() => _rain.IsRaining, 4500)); // past 150 s twice, then the second roll is wet
        AssertFalling(true);
        Assert.InRange(_host.Engine.Time.GameTime, 399.9f, 400.3f);

        // Some 400 s of rain have fallen, yet the stop comes when RainTimer reads 150, so the dry
        // periods before are not counted in it.
        Assert.True(_host.RunUntil(() => !_rain.IsRainingNow, 2000));
        Assert.InRange(_rain.RainTimer, 150f, 150.2f);
    }

    [Theory]
    [InlineData(799, 200)]
    [InlineData(450, 450)]
    [InlineData(300, 650)]
    public void Rain_longer_than_its_period_carries_the_rest_over_and_still_ends(int duration, int period)
    {
        _rng.AddDoubles(0.9, 0.9, 0.9, 0.9, 0.9);
        _rng.AddInts(period, duration);
        _host.Run(1);
        // Durations for the rain that follows. PlayCount reaches 2 when it starts, a frame after
        // the stop, so the time then is the full length of the first rain: 799 s runs through
        // period ends at 200, 400 and 600 s.
        _rng.AddInts(100, 100, 100, 100);
        Assert.True(_host.RunUntil(() => _sound.PlayCount == 2, 8000));
        // Total rain time is the rolled duration, not forever.
        Assert.InRange(_host.Engine.Time.GameTime, duration, duration + 0.35f);
    }

    [Fact]
    public void Forced_rain_keeps_falling_through_dry_rolls_and_its_durations()
    {
        _rain.ForceRain = true;
        _rng.AddDoubles(0.1);
        _rng.AddInts(200, 40);
        // 210 s, past both the duration of 40 s and the period of 200 s; a play count of 1 shows
        // that the rain did not stop in between.
        _host.Run(2100);
        AssertFalling(true);
        Assert.Equal(1, _sound.PlayCount);
        Assert.Equal(0.7f, _road.GetFloat(Wet));
    }
}
