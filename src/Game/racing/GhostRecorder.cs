using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Game.Racing;

/// <summary>
/// Records the pose of its car at a fixed rate of lap time, for a <see cref="GhostLap"/>. The lap clock is read
/// from <see cref="Clock"/> (seconds into the current lap) in every physics step; <see cref="BeginLap"/> starts a
/// new recording and <see cref="EndLap"/> turns the one running into a lap.
/// </summary>
public sealed class GhostRecorder : Component
{
    /// <summary>Samples a second.</summary>
    public float SampleRate = GhostLap.DefaultSampleRate;

    /// <summary>Seconds into the lap being driven; nothing is recorded without it.</summary>
    [NonSerialized] public Func<float>? Clock;

    [NonSerialized] private readonly List<Vector3> _positions = [];
    [NonSerialized] private readonly List<Quaternion> _rotations = [];
    [NonSerialized] private bool _recording;

    /// <summary>Samples taken in the running recording.</summary>
    public int SampleCount => _positions.Count;

    /// <summary>Drops what was recorded and starts again with the car's pose now as the lap's first sample.</summary>
    public void BeginLap()
    {
        _positions.Clear();
        _rotations.Clear();
        _recording = true;
        Take();
    }

    /// <summary>Stops recording and returns the lap, or null when nothing was recorded.</summary>
    public GhostLap? EndLap(string trackKey, float lapTime, IReadOnlyList<float> splits)
    {
        if (!_recording || _positions.Count == 0)
        {
            return null;
        }
        _recording = false;
        return new GhostLap(trackKey, SampleRate, lapTime, splits, _positions, _rotations);
    }

    protected override void FixedUpdate()
    {
        if (!_recording || Clock is null)
        {
            return;
        }
        float time = Clock();
        // One sample for every tick of the rate the clock has passed; a long step catches up with copies of the pose.
        while (_positions.Count <= time * SampleRate && _positions.Count < GhostFile.MaxSamples)
        {
            Take();
        }
    }

    private void Take()
    {
        _positions.Add(Transform.Position);
        _rotations.Add(Transform.Rotation);
    }
}
