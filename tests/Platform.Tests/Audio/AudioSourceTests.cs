/*
 * Tests for audio playback, covering both the AudioSource component and the AudioMixer that turns
 * sources into samples. Source tests drive a HeadlessHost with a fixed frame time, so playback
 * positions follow from the number of frames run. Mixer tests go one stage further: run a frame,
 * call Sync to take over the state of the engine's sources, then call Mix to fill an interleaved
 * stereo buffer. A change to a source or to the pause flag is followed by another Sync before the
 * next Mix is checked.
 */
using System.Numerics;
using Streetline.Platform.Audio;
using Streetline.Platform.Hosting;

namespace Streetline.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Builds a mono clip at 1000 samples per second, so the sample count divided by 1000 gives
    /// back the length: 0.25 seconds is 250 samples. The constant value makes mixed output
    /// predictable at any playback position, with no interpolation to account for.
    /// </summary>
    private static AudioClip Tone(float seconds = 1f, float value = 0.5f) =>
        new("tone", Enumerable.Repeat(value, (int)(seconds * 1000)).ToArray(), 1, 1000);

    /// <summary>
    /// The wait is measured in scaled game time. With frames of 0.03 at scale 1 the due moment is
    /// passed on the fourth frame, at 0.12, so playback is already at 0.02. At scale 0.5 a frame of
    /// 1/60 advances only 1/120, so about twelve frames are needed.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(0.03f, 1f)]
    public void A_delayed_play_starts_a_tenth_of_a_second_later_in_game_time(float frameTime, float timeScale)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        host.Engine.Time.TimeScale = timeScale;
        var source = host.Engine.CreateObject("ui").AddComponent<AudioSource>();
        source.Clip = Tone();
        // Moves the clock off its starting value, so that a due time counted from zero instead of
        // from the call would show up.
        host.Run(3);
        double calledAt = host.Engine.Time.GameTimeAsDouble;
        source.PlayDelayed(0.1f);

        double startedAt = double.NaN;
        // The cap of 200 frames ends the loop if the source never starts. startedAt then stays
        // NaN, which compares below any number and fails the range check.
        for (int i = 0; i < 200 && double.IsNaN(startedAt); i++)
        {
            // A source that is waiting out its delay already reports IsPlaying, so IsDelayed is
            // what tells waiting from sounding.
            Assert.True(source.IsPlaying);
            host.Run(1);
            if (!source.IsDelayed)
            {
                startedAt = host.Engine.Time.GameTimeAsDouble;
            }
        }
        // It starts on the first frame at or past the due moment, with the overshoot already played.
        Assert.InRange(startedAt - calledAt, 0.1 - 1e-6, 0.1 + frameTime * timeScale + 1e-6);
        Assert.Equal((float)(startedAt - calledAt - 0.1), source.PlaybackTime, 4);
    }

    /// <summary>
    /// A NaN or infinite due time might never be reached, and a NaN could spread into the playback
    /// position. One frame shows that the delay is gone; three more bring the total to 0.4 seconds,
    /// past the end of the 0.25 second clip.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_delay_that_is_not_a_sane_number_plays_at_once(float delay)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var source = host.Engine.CreateObject("sfx").AddComponent<AudioSource>();
        source.Clip = Tone(0.25f);
        source.PlayDelayed(delay);
        host.Run(1);
        Assert.False(source.IsDelayed);
        Assert.True(float.IsFinite(source.PlaybackTime));
        host.Run(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_keeps_time_loops_and_stops_at_the_end()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var source = host.Engine.CreateObject("music").AddComponent<AudioSource>();
        source.Clip = Tone(0.55f);
        source.StartTime = 0.2f;
        source.Play();
        Assert.Equal(0.2f, source.PlaybackTime);
        // Four frames of 0.1 from the start at 0.2 reach 0.6, beyond the 0.55 length, so the
        // source stops without looping.
        host.Run(4);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        // Pitch 2 covers 0.2 seconds of clip per frame, so the first frame goes from 0.2 to 0.4.
        host.Run(1);
        Assert.Equal(0.4f, source.PlaybackTime, 4);
        host.Run(1);
        Assert.True(source.IsPlaying);
        // The second frame reaches 0.6 and wraps by the clip length to 0.05. Looping therefore
        // returns to the beginning of the clip, not to StartTime.
        Assert.Equal(0.05f, source.PlaybackTime, 4);
    }

    [Fact]
    public void The_null_backend_takes_one_shots_and_keeps_a_record()
    {
        using var host = new HeadlessHost();
        var backend = (NullAudioBackend)host.Engine.AudioBackend;
        var source = host.Engine.CreateObject("sfx").AddComponent<AudioSource>();
        var clip = Tone(0.1f);
        for (int i = 0; i < 300; i++)
        {
            source.PlayOneShot(clip);
            host.Run(1);
        }
        // One-shots must not pile up on the source after the backend has taken them, and the
        // backend's own record is bounded: 300 plays leave 256 entries.
        Assert.Empty(source.OneShots);
        Assert.Equal(256, backend.PlayedOneShots.Count);
        Assert.All(backend.PlayedOneShots, p => Assert.Same(clip, p.Clip));
    }

    [Fact]
    public void Disabled_sources_stop_and_leave_the_registry()
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("sfx");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Tone();
        // A one second delay keeps the source waiting, so deactivation has to cancel a pending
        // start as well. The checks follow with no frame in between, which means the cleanup
        // happens inside SetActive.
        source.PlayDelayed(1f);
        Assert.Contains(source, host.Engine.Audio.Sources);
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.False(source.IsDelayed);
        Assert.DoesNotContain(source, host.Engine.Audio.Sources);
    }

    /// <summary>
    /// Linear falls evenly over the 95 units between the limits: at 52.5 it is 1 - 47.5 / 95 = 0.5.
    /// Logarithmic is minimum over distance, 5 / 20 = 0.25, but is cut to 0 at the maximum, where
    /// the ratio alone would still give 0.05.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Linear, 5f, 1f)]
    [InlineData(AudioRolloff.Linear, 52.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 200f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 20f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 100f, 0f)]
    public void Three_d_sources_roll_off_between_min_and_max_distance(AudioRolloff rolloff, float distance, float expected)
    {
        // Built without an engine: the falloff depends on the source's own settings and the
        // distance passed in.
        var source = new AudioSource { SpatialBlend = 1f, MinDistance = 5f, MaxDistance = 100f, Rolloff = rolloff };
        Assert.Equal(expected, source.VolumeAtDistance(distance), 4);
    }

    [Fact]
    public void The_mixer_mixes_32_sources_at_once_with_the_listener_volume()
    {
        using var host = new HeadlessHost();
        host.Engine.Audio.ListenerVolume = 0.5f;
        // Kept quiet so that the sum, 32 * 0.02 * 0.5 = 0.32, stays moderate and adds up linearly.
        var clip = Tone(2f, 0.02f);
        for (int i = 0; i < 32; i++)
        {
            var source = host.Engine.CreateObject($"s{i}").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
        host.Run(1);
        var mixer = new AudioMixer(8000);
        mixer.Sync(host.Engine);
        var buffer = new float[2 * 100];
        mixer.Mix(buffer);
        Assert.Equal(32, mixer.ActiveVoices);
        Assert.All(buffer, s => Assert.Equal(32 * 0.02f * 0.5f, s, 4));
    }

    [Fact]
    public void A_compact_clip_keeps_16_bit_samples_and_mixes_like_its_float_form()
    {
        var wave = Enumerable.Range(0, 2000).Select(i => 0.8f * MathF.Sin(i * 0.05f)).ToArray();
        // Out-of-range and NaN samples must become 1, -1 and 0 when converted to 16 bits, rather
        // than wrapping around.
        wave[7] = 3f;
        wave[8] = -3f;
        wave[9] = float.NaN;
        var compact = AudioClip.Compact("wave", wave, channels: 2, sampleRate: 1000);
        Assert.True(compact.IsCompact);
        // Two bytes per sample, counted over both channels. The length divides by channels too:
        // 2000 samples are 1000 frames, or one second.
        Assert.Equal(wave.Length * 2L, compact.SizeInBytes);
        Assert.Equal(1f, compact.Length);
        var decoded = compact.Samples;
        Assert.Equal([1f, -1f, 0f], decoded[7..10]);
        for (int i = 10; i < wave.Length; i++)
        {
            Assert.Equal(wave[i], decoded[i], 1f / 32767f);
        }

        // The float clip has no such conversion, so the odd samples are cleared before the two
        // forms are compared.
        wave[7] = wave[8] = wave[9] = 0f;
        var mixed = new List<float[]>();
        foreach (var clip in new[] { new AudioClip("wave", wave, 2, 1000), AudioClip.Compact("wave", wave, 2, 1000) })
        {
            using var host = new HeadlessHost();
            var source = host.Engine.CreateObject("s").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Pitch = 0.7f; // between samples: interpolated
            source.Play();
            host.Run(1);
            var mixer = new AudioMixer(8000);
            mixer.Sync(host.Engine);
            var buffer = new float[2 * 400];
            mixer.Mix(buffer);
            mixed.Add(buffer);
        }
        // Guards against a false pass, since two silent buffers would also match.
        Assert.Contains(mixed[0], s => Math.Abs(s) > 0.1f);
        for (int i = 0; i < mixed[0].Length; i++)
        {
            Assert.Equal(mixed[0][i], mixed[1][i], 1e-4f);
        }
    }

    [Fact]
    public void The_mixer_pans_3d_sources_follows_stops_and_holds_when_paused()
    {
        using var host = new HeadlessHost();
        host.Engine.CreateObject("ears").AddComponent<AudioListener>();
        var obj = host.Engine.CreateObject("car");
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Tone(5f, 0.5f);
        source.SpatialBlend = 1f;
        // The car is exactly at the minimum distance, so there is no falloff and the right channel
        // carries the full 0.5.
        source.MinDistance = 10f;
        source.Play();
        host.Run(1);
        var mixer = new AudioMixer(8000);
        mixer.Sync(host.Engine);
        var buffer = new float[20];
        mixer.Mix(buffer);
        Assert.Equal(0f, buffer[0], 4); // fully to the right: nothing on the left
        Assert.Equal(0.5f, buffer[1], 4);

        host.Engine.Audio.Paused = true;
        mixer.Sync(host.Engine);
        mixer.Mix(buffer);
        // The buffer still held the earlier block, so a paused Mix has to overwrite it with
        // silence rather than leave it alone.
        Assert.All(buffer, s => Assert.Equal(0f, s));

        host.Engine.Audio.Paused = false;
        source.Stop();
        mixer.Sync(host.Engine);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    /// <summary>
    /// The rows cover a fade in from silence, a fade out to silence and a partial change, because a
    /// voice at volume 0 must still ramp.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.2f, 0.9f)]
    public void A_volume_step_is_ramped_across_the_next_block_so_no_sample_jumps(float from, float to)
    {
        using var host = new HeadlessHost();
        var source = host.Engine.CreateObject("engine").AddComponent<AudioSource>();
        // Half scale, clear of the output's soft limit.
        source.Clip = Tone(5f, 0.5f);
        source.Loop = true;
        source.Volume = from;
        source.Play();
        host.Run(1);
        var mixer = new AudioMixer(8000);
        mixer.Sync(host.Engine);
        const int frames = 200;
        var buffer = new float[2 * frames];
        // This first block settles the voice at the old volume, giving the ramp a known starting
        // level.
        mixer.Mix(buffer);

        source.Volume = to;
        host.Run(1);
        mixer.Sync(host.Engine);
        mixer.Mix(buffer);
        // An even ramp spreads the change over 200 frames: from 0 to 1 at half scale that is 0.5 /
        // 200 = 0.0025 per frame, plus a little for rounding.
        float limit = 0.5f * MathF.Abs(to - from) / frames + 1e-5f;
        float previous = 0.5f * from;
        for (int f = 0; f < frames; f++)
        {
            Assert.True(MathF.Abs(buffer[2 * f] - previous) <= limit, $"sample {f} jumps from {previous} to {buffer[2 * f]}");
            previous = buffer[2 * f];
        }
        Assert.Equal(0.5f * to, previous, 4);

        // The ramp lasts one block only; the next one holds the new level throughout.
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0.5f * to, s, 4));
    }
}
