using System.Numerics;
using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>
/// A stereo mix that is itself a loop: a segment running past the end carries on at the start, and the echo
/// runs round the loop, so the last bar flows into the first exactly as it would inside the track.
/// </summary>
internal sealed class LoopMix
{
    private readonly float[] _left;
    private readonly float[] _right;
    private readonly float[] _send;

    public LoopMix(int length)
    {
        _left = new float[length];
        _right = new float[length];
        _send = new float[length];
    }

    public int Length => _left.Length;

    /// <summary>Adds a mono segment at <paramref name="start"/> samples; pan -1 left to 1 right, send feeds the echo.</summary>
    public void Place(float[] segment, int start, float gain, float pan = 0f, float send = 0f)
    {
        var angle = (pan + 1f) * MathF.PI / 4f;
        var gl = gain * MathF.Cos(angle) * MathF.Sqrt(2f);
        var gr = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
        var gs = gain * send;
        var n = Length;
        var index = ((start % n) + n) % n;
        var done = 0;
        // A segment longer than what is left of the loop continues at the start (possibly more than once).
        while (done < segment.Length)
        {
            var count = Math.Min(segment.Length - done, n - index);
            var source = segment.AsSpan(done, count);
            AddScaled(_left.AsSpan(index, count), source, gl);
            AddScaled(_right.AsSpan(index, count), source, gr);
            if (gs != 0f)
            {
                AddScaled(_send.AsSpan(index, count), source, gs);
            }
            done += count;
            index = 0;
        }
    }

    /// <summary>
    /// Adds the echo (left and right at different delays, each repeat darker), then normalises and
    /// interleaves the stereo clip.
    /// </summary>
    public AudioClip Finish(string name, int delayLeft, int delayRight, float feedback, float peak = 0.89f)
    {
        AddEcho(_left, delayLeft, feedback);
        AddEcho(_right, delayRight, feedback);
        var samples = new float[Length * 2];
        for (var i = 0; i < Length; i++)
        {
            samples[2 * i] = _left[i];
            samples[2 * i + 1] = _right[i];
        }
        Dsp.RemoveDc(samples);
        Dsp.Normalize(samples, peak);
        return new AudioClip(name, samples, channels: 2);
    }

    private void AddEcho(float[] target, int delay, float feedback)
    {
        var n = Length;
        var echo = new float[n];
        var damp = 0f;
        // A feedback delay on a loop. The start of the loop hears the echoes of its end, so a first pass runs over
        // the last few dozen repeats' worth of the loop; what it leaves out has died away below hearing, and the
        // main pass then goes round once with the end's echoes already in place.
        var warm = Math.Min(n, delay * 24);
        for (var i = n - warm; i < n; i++)
        {
            damp = Step(echo, i, delay, feedback, damp);
        }
        for (var i = 0; i < n; i++)
        {
            damp = Step(echo, i, delay, feedback, damp);
        }
        for (var i = 0; i < n; i++)
        {
            target[i] += echo[i];
        }
    }

    private float Step(float[] echo, int i, int delay, float feedback, float damp)
    {
        var j = i - delay;
        if (j < 0)
        {
            j += echo.Length;
        }
        damp += 0.45f * (echo[j] + _send[j] - damp);
        echo[i] = feedback * damp;
        return damp;
    }

    private static void AddScaled(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            for (; i <= source.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var sum = new Vector<float>(target[i..]) + new Vector<float>(source[i..]) * g;
                sum.CopyTo(target[i..]);
            }
        }
        for (; i < source.Length; i++)
        {
            target[i] += source[i] * gain;
        }
    }
}
