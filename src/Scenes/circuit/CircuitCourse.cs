using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Scenes.Circuit;

/// <summary>
/// What a race needs from a built looped track, all derived from its curves and path: poses along the road, the
/// checkpoints (where curves end), the grid, and a racing line for the computer drivers that keeps to the inside
/// of bends.
/// </summary>
public sealed class CircuitCourse
{
    /// <summary>Spacing of the racing line's points along the road, metres.</summary>
    public const float LineSpacing = 6f;

    /// <summary>How far the racing line moves towards the inside of a bend at most, metres.</summary>
    public const float MaxLineOffset = 3f;

    /// <summary>Distance from the line to the first grid slot, and between rows, metres.</summary>
    public const float GridStart = 10f, GridRowSpacing = 8f, GridSideOffset = 2.6f;

    public CircuitCourse(Racetrack track, float halfRoad)
    {
        ArgumentNullException.ThrowIfNull(track);
        Track = track;
        HalfRoad = halfRoad;
        // A looped path holds one segment more than the loop: the first one again.
        LapLength = track.RacetrackLength - track.GetEditorSettings().SegmentLength;
    }

    public Racetrack Track { get; }

    /// <summary>Half the asphalt's width, metres: the kerbs stand here.</summary>
    public float HalfRoad { get; }

    /// <summary>Length of one lap along the centre line, metres.</summary>
    public float LapLength { get; }

    /// <summary>A world point on the road: <paramref name="z"/> along it (wrapped round the loop), <paramref name="x"/> across (right positive), <paramref name="height"/> above.</summary>
    public Vector3 Point(float z, float x = 0f, float height = 0f)
    {
        z = Wrap(z);
        var seg = Track.Path.GetSegmentAndOffset(z, out float offset);
        var p = seg.GetSegmentToTrack(offset).MultiplyPoint(new Vector3(x, height, offset));
        return Track.Transform.LocalToWorldMatrix.MultiplyPoint(p);
    }

    /// <summary>The road's heading at <paramref name="z"/>, as a world rotation (forward along the road, up off it).</summary>
    public Quaternion Heading(float z)
    {
        var seg = Track.Path.GetSegmentAndOffset(Wrap(z), out float offset);
        var m = seg.GetSegmentToTrack(offset);
        var forward = Track.Transform.TransformDirection(Vector3.Normalize(m.MultiplyVector(Vector3.UnitZ)));
        var up = Track.Transform.TransformDirection(Vector3.Normalize(m.MultiplyVector(Vector3.UnitY)));
        return Rotations.LookRotation(forward, up);
    }

    public float Wrap(float z) => ((z % LapLength) + LapLength) % LapLength;

    /// <summary>
    /// Distances along the road of the checkpoints: the end of every curve, the last one at the lap line; an end
    /// closer than <paramref name="minSpacing"/> to the checkpoint before it is left out.
    /// </summary>
    public List<float> CheckpointDistances(float minSpacing)
    {
        // From the curves themselves: the runtime records are made only when the track wakes.
        var curves = Track.Curves;
        var result = new List<float>();
        float previous = 0f;
        float z = 0f;
        for (int i = 0; i < curves.Count - 1; i++)
        {
            z += curves[i].Length;
            if (z - previous >= minSpacing && LapLength - z >= minSpacing)
            {
                result.Add(z);
                previous = z;
            }
        }
        result.Add(LapLength);
        return result;
    }

    /// <summary>Grid slot <paramref name="slot"/> of <paramref name="slots"/> (0 the pole, farthest ahead), past the lap line, staggered left and right.</summary>
    public (Vector3 Position, Quaternion Rotation) GridSlot(int slot, int slots, float height)
    {
        float z = GridStart + (slots - 1 - slot) * GridRowSpacing * 0.5f;
        float x = slot % 2 == 0 ? -GridSideOffset : GridSideOffset;
        return (Point(z, x, height), Heading(z));
    }

    /// <summary>
    /// The racing line: points every <see cref="LineSpacing"/> metres, moved towards the inside of the bend ahead
    /// as far as the road's turn over the next stretch asks, smoothed so that it sweeps from side to side.
    /// </summary>
    public List<Vector3> RacingLine()
    {
        int count = Math.Max(8, (int)(LapLength / LineSpacing));
        float step = LapLength / count;
        var turn = new float[count];
        for (int i = 0; i < count; i++)
        {
            float z = i * step;
            // Heading change over 40 m centred a little ahead: positive turns right.
            var before = Rotations.Rotate(Heading(z - 10f), Vector3.UnitZ);
            var after = Rotations.Rotate(Heading(z + 30f), Vector3.UnitZ);
            float cross = before.Z * after.X - before.X * after.Z;
            float angle = MathF.Atan2(cross, Vector3.Dot(before, after)) * Rotations.Rad2Deg;
            turn[i] = Math.Clamp(angle / 60f, -1f, 1f) * Math.Min(MaxLineOffset, HalfRoad - 2f);
        }
        var offsets = new float[count];
        const int window = 4;
        for (int i = 0; i < count; i++)
        {
            float sum = 0f;
            for (int k = -window; k <= window; k++)
            {
                sum += turn[(i + k + count) % count];
            }
            offsets[i] = sum / (2 * window + 1);
        }
        var line = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            line.Add(Point(i * step, offsets[i], 0.3f));
        }
        return line;
    }
}
