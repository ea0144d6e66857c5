using System.Numerics;

namespace Streetline.Game.Racing;

/// <summary>
/// One recorded lap of a car: its pose sampled at a fixed rate from the start of the lap, the lap's time and the
/// lap time at each checkpoint reached. Poses between samples are interpolated.
/// </summary>
public sealed class GhostLap
{
    /// <summary>Samples a second a recording takes.</summary>
    public const float DefaultSampleRate = 10f;

    public GhostLap(string trackKey, float sampleRate, float lapTime, IReadOnlyList<float> splits, IReadOnlyList<Vector3> positions, IReadOnlyList<Quaternion> rotations)
    {
        ArgumentNullException.ThrowIfNull(trackKey);
        if (!(sampleRate > 0f) || !float.IsFinite(sampleRate))
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be above 0.");
        }
        if (positions.Count != rotations.Count)
        {
            throw new ArgumentException("There must be one rotation for every position.", nameof(rotations));
        }
        TrackKey = trackKey;
        SampleRate = sampleRate;
        LapTime = lapTime;
        Splits = [.. splits];
        Positions = [.. positions];
        Rotations = [.. rotations];
    }

    /// <summary>The track the lap was driven on.</summary>
    public string TrackKey { get; }

    /// <summary>Samples a second.</summary>
    public float SampleRate { get; }

    /// <summary>The lap's time, seconds.</summary>
    public float LapTime { get; }

    /// <summary>Lap time at each checkpoint reached, in order, seconds.</summary>
    public IReadOnlyList<float> Splits { get; }

    public IReadOnlyList<Vector3> Positions { get; }

    public IReadOnlyList<Quaternion> Rotations { get; }

    public int SampleCount => Positions.Count;

    /// <summary>
    /// The pose <paramref name="time"/> seconds into the lap: positions on a Catmull-Rom curve through the samples,
    /// rotations blended between the two samples around the time; held at the ends.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float time)
    {
        int count = Positions.Count;
        if (count == 0)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }
        float at = Math.Clamp(time * SampleRate, 0f, count - 1);
        int i = Math.Min((int)at, count - 1);
        int j = Math.Min(i + 1, count - 1);
        float t = at - i;
        var p0 = Positions[Math.Max(i - 1, 0)];
        var p1 = Positions[i];
        var p2 = Positions[j];
        var p3 = Positions[Math.Min(j + 1, count - 1)];
        var position = CatmullRom(p0, p1, p2, p3, t);
        var rotation = Quaternion.Slerp(Rotations[i], Rotations[j], t);
        return (position, rotation);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
