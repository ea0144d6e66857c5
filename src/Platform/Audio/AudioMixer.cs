using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Audio;

/// <summary>
/// Mixes the audio model's sources into one stereo stream in software, so any device backend only has to play a
/// single buffer. Once a frame <see cref="Sync"/> follows the sources (starts, restarts, stops, volume with 3D
/// roll-off and the listener volume, left/right balance, pitch with doppler) and takes their one-shots; then
/// <see cref="Mix"/> fills as many output samples as the device wants. Up to <see cref="MaxVoices"/> sounds play at
/// once; more are dropped until a voice frees up. A change of a playing voice's gain is ramped across the next mixed
/// block instead of applied in one step, so volume changes never click. Main thread only.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Most sounds heard at once (sources and one-shots together).</summary>
    public const int MaxVoices = 96;

    private const float SpeedOfSound = 343f;

    private readonly Dictionary<AudioSource, Voice> _sourceVoices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = [];
    private readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Vector3> _lastPositions = new(ReferenceEqualityComparer.Instance);
    private Vector3 _listenerPosition;
    private Vector3 _listenerVelocity;
    private bool _paused;

    public AudioMixer(int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
    }

    /// <summary>Output samples per second (per channel).</summary>
    public int SampleRate { get; }

    /// <summary>Sounds playing now.</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>Sounds that could not play because every voice was taken.</summary>
    public int DroppedSounds { get; private set; }

    /// <summary>Follows the engine's sources and listener; call once per frame.</summary>
    public void Sync(Engine engine)
    {
        float dt = engine.Time.UnscaledDeltaTime;
        var listener = engine.Audio.Listener;
        var listenerPosition = listener?.Transform.Position ?? Vector3.Zero;
        var listenerRight = listener?.Transform.Right ?? Vector3.UnitX;
        _listenerVelocity = dt > 0f ? (listenerPosition - _listenerPosition) / dt : Vector3.Zero;
        _listenerPosition = listenerPosition;
        _paused = engine.Audio.Paused;
        float master = engine.Audio.ListenerVolume;

        _seen.Clear();
        foreach (var source in engine.Audio.Sources)
        {
            _seen.Add(source);
            var position = source.Transform.Position;
            var velocity = dt > 0f && _lastPositions.TryGetValue(source, out var last) ? (position - last) / dt : Vector3.Zero;
            _lastPositions[source] = position;
            var (left, right, doppler) = Spatialise(source, position, velocity, listenerRight, master);

            foreach (var shot in source.OneShots)
            {
                StartVoice(new Voice(shot.Clip, null, 0, 0.0, false, shot.VolumeScale), left, right, source.Pitch * doppler);
            }
            source.OneShots.Clear();

            bool audible = source.IsPlaying && !source.IsDelayed && source.Clip is { SampleCount: > 0 };
            if (!audible)
            {
                RemoveVoice(source);
                continue;
            }
            var clip = source.Clip!;
            if (!_sourceVoices.TryGetValue(source, out var voice) || voice.PlayCount != source.PlayCount || !ReferenceEquals(voice.Clip, clip))
            {
                RemoveVoice(source);
                voice = new Voice(clip, source, source.PlayCount, source.PlaybackTime * (double)clip.SampleRate, source.Loop, 1f);
                if (!StartVoice(voice, left, right, source.Pitch * doppler))
                {
                    continue;
                }
                _sourceVoices[source] = voice;
            }
            voice.Loop = source.Loop;
            SetGains(voice, left, right, source.Pitch * doppler);
        }
        foreach (var source in _sourceVoices.Keys.ToArray())
        {
            if (!_seen.Contains(source))
            {
                RemoveVoice(source);
            }
        }
        foreach (var source in _lastPositions.Keys.ToArray())
        {
            if (!_seen.Contains(source))
            {
                _lastPositions.Remove(source);
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="output"/> with interleaved stereo samples (left, right), -1 to 1, and moves every voice
    /// on by as much. A paused listener gives silence and holds every voice where it is.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (_paused)
        {
            return;
        }
        int frames = output.Length / 2;
        for (int v = _voices.Count - 1; v >= 0; v--)
        {
            if (!MixVoice(_voices[v], output, frames))
            {
                var done = _voices[v];
                _voices.RemoveAt(v);
                if (done.Source is not null)
                {
                    _sourceVoices.Remove(done.Source);
                }
            }
        }
        for (int i = 0; i < output.Length; i++)
        {
            // Soft limit: many loud voices saturate smoothly instead of wrapping or clicking.
            float x = output[i];
            output[i] = x is > -1f and < 1f ? x : MathF.Tanh(x);
        }
    }

    private (float Left, float Right, float Doppler) Spatialise(AudioSource source, Vector3 position, Vector3 velocity, Vector3 listenerRight, float master)
    {
        float blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        var toSource = position - _listenerPosition;
        float distance = toSource.Length();
        float gain = source.VolumeAtDistance(distance) * master;
        float pan = 0f;
        float doppler = 1f;
        if (blend > 0f && distance > 1e-4f)
        {
            var direction = toSource / distance;
            pan = Vector3.Dot(direction, listenerRight) * blend;
            // Closing speed of listener toward source and of source toward listener.
            float listenerToward = Vector3.Dot(_listenerVelocity, direction);
            float sourceToward = -Vector3.Dot(velocity, direction);
            float raw = (SpeedOfSound + listenerToward) / Math.Max(1f, SpeedOfSound - sourceToward);
            doppler = Math.Clamp(1f + (raw - 1f) * Math.Max(0f, source.DopplerLevel) * blend, 0.5f, 2f);
        }
        return (gain * Math.Min(1f, 1f - pan), gain * Math.Min(1f, 1f + pan), doppler);
    }

    private bool StartVoice(Voice voice, float left, float right, float pitch)
    {
        if (_voices.Count >= MaxVoices)
        {
            DroppedSounds++;
            return false;
        }
        SetGains(voice, left, right, pitch);
        _voices.Add(voice);
        return true;
    }

    private void SetGains(Voice voice, float left, float right, float pitch)
    {
        voice.Left = left * voice.Scale;
        voice.Right = right * voice.Scale;
        if (!voice.Mixed)
        {
            // A voice not yet heard starts at its gain; only changes of a sounding voice ramp.
            voice.MixedLeft = voice.Left;
            voice.MixedRight = voice.Right;
        }
        voice.Step = Math.Abs(pitch) * voice.Clip.SampleRate / (double)SampleRate;
    }

    private void RemoveVoice(AudioSource source)
    {
        if (_sourceVoices.Remove(source, out var voice))
        {
            _voices.Remove(voice);
        }
    }

    /// <summary>Adds one voice into the buffer; false once it has played to its end.</summary>
    private static bool MixVoice(Voice voice, Span<float> output, int frames)
    {
        var samples = voice.Clip.FloatSamples;
        var pcm = voice.Clip.Pcm;
        int channels = voice.Clip.Channels;
        int length = voice.Clip.SampleCount / channels;
        if (length == 0 || voice.Step <= 0.0 || frames == 0)
        {
            return length > 0;
        }
        voice.Mixed = true;
        double position = voice.Position;
        // Gains move in a straight line from what the last block ended on to the new target.
        float left = voice.MixedLeft;
        float right = voice.MixedRight;
        float leftStep = (voice.Left - left) / frames;
        float rightStep = (voice.Right - right) / frames;
        voice.MixedLeft = voice.Left;
        voice.MixedRight = voice.Right;
        if (left == 0f && right == 0f && leftStep == 0f && rightStep == 0f)
        {
            // Silent all block long: move on without mixing.
            position += voice.Step * frames;
            if (position >= length)
            {
                if (!voice.Loop)
                {
                    voice.Position = position;
                    return false;
                }
                position %= length;
            }
            voice.Position = position;
            return true;
        }
        for (int f = 0; f < frames; f++)
        {
            left += leftStep;
            right += rightStep;
            if (position >= length)
            {
                if (!voice.Loop)
                {
                    voice.Position = position;
                    return false;
                }
                position %= length;
            }
            int i = (int)position;
            float t = (float)(position - i);
            int j = i + 1 < length ? i + 1 : voice.Loop ? 0 : i;
            float l;
            float r;
            if (samples is not null)
            {
                if (channels == 1)
                {
                    l = r = samples[i] + (samples[j] - samples[i]) * t;
                }
                else
                {
                    l = samples[2 * i] + (samples[2 * j] - samples[2 * i]) * t;
                    r = samples[2 * i + 1] + (samples[2 * j + 1] - samples[2 * i + 1]) * t;
                }
            }
            else if (channels == 1)
            {
                float a = AudioClip.FromPcm(pcm![i]);
                l = r = a + (AudioClip.FromPcm(pcm[j]) - a) * t;
            }
            else
            {
                float a = AudioClip.FromPcm(pcm![2 * i]);
                float b = AudioClip.FromPcm(pcm[2 * i + 1]);
                l = a + (AudioClip.FromPcm(pcm[2 * j]) - a) * t;
                r = b + (AudioClip.FromPcm(pcm[2 * j + 1]) - b) * t;
            }
            output[2 * f] += l * left;
            output[2 * f + 1] += r * right;
            position += voice.Step;
        }
        voice.Position = position;
        return true;
    }

    private sealed class Voice(AudioClip clip, AudioSource? source, int playCount, double position, bool loop, float scale)
    {
        public AudioClip Clip { get; } = clip;

        public AudioSource? Source { get; } = source;

        public int PlayCount { get; } = playCount;

        public double Position { get; set; } = position;

        public bool Loop { get; set; } = loop;

        public float Scale { get; } = scale;

        public float Left { get; set; }

        public float Right { get; set; }

        /// <summary>The gains the last mixed block ended on; the next block ramps from them to Left and Right.</summary>
        public float MixedLeft { get; set; }

        public float MixedRight { get; set; }

        /// <summary>True once the voice has been heard in a block.</summary>
        public bool Mixed { get; set; }

        public double Step { get; set; }
    }
}
