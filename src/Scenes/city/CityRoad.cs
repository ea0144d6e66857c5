using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Scenes.City;

/// <summary>
/// One road of the city between two junctions, as the track builder lays it: its centre line sampled every
/// <see cref="CityLayout.SegmentLength"/> metres from <see cref="From"/> to <see cref="To"/>, with the road's right
/// (banked with it) at every sample, and the lanes traffic drives on each side.
/// </summary>
public sealed class CityRoad
{
    private readonly List<Vector3> _centre = [];
    private readonly List<Vector3> _right = [];

    internal CityRoad(string name, string from, string? to, string template, float speedLimit, float[] laneOffsets, bool traffic,
        Vector3 start, float yaw, IReadOnlyList<CityRoadPiece> pieces, string? startConnector = null, string? endConnector = null, Vector3? end = null)
    {
        Name = name;
        From = from;
        To = to;
        Template = template;
        SpeedLimit = speedLimit;
        LaneOffsets = laneOffsets;
        Traffic = traffic;
        Start = start;
        StartYaw = yaw;
        Pieces = pieces;
        StartConnector = startConnector;
        EndConnector = endConnector;
        End = end;
        Sample();
    }

    public string Name { get; }

    /// <summary>The junction the road starts at.</summary>
    public string From { get; }

    /// <summary>The junction the road ends at; null for a dead end.</summary>
    public string? To { get; }

    /// <summary>The template of the road's first curve.</summary>
    public string Template { get; }

    /// <summary>km/h on the road's lanes.</summary>
    public float SpeedLimit { get; }

    /// <summary>Distances of the lane centres from the centre line on each side, inner lane first, metres.</summary>
    public IReadOnlyList<float> LaneOffsets { get; }

    /// <summary>Whether the road is part of the traffic's lane graph.</summary>
    public bool Traffic { get; }

    /// <summary>Centre line on the road surface, in travel order from <see cref="From"/>.</summary>
    public IReadOnlyList<Vector3> Centre => _centre;

    /// <summary>The road's unit right at each centre-line sample (tilted on banked curves).</summary>
    public IReadOnlyList<Vector3> Right => _right;

    internal Vector3 Start { get; }

    internal float StartYaw { get; }

    internal IReadOnlyList<CityRoadPiece> Pieces { get; }

    internal string? StartConnector { get; }

    internal string? EndConnector { get; }

    /// <summary>Where a final straight join ends (at the end connector); null when the road ends with its last piece.</summary>
    internal Vector3? End { get; }

    /// <summary>The centre-line sample nearest <paramref name="p"/> on the ground, and its distance there.</summary>
    public int Nearest(Vector3 p, out float distance)
    {
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _centre.Count; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(_centre[i].X, _centre[i].Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        distance = MathF.Sqrt(bestDistance);
        return best;
    }

    // The centre line as the path builder samples arcs: fixed steps, pitch and yaw changing by equal amounts a step,
    // the bank running from the previous piece's to this one's.
    private void Sample()
    {
        const float s = CityLayout.SegmentLength;
        var pos = Start;
        float pitch = 0f, yaw = StartYaw, bank = 0f;
        foreach (var piece in Pieces)
        {
            int steps = 0;
            for (float d = 0f; d < piece.Length; d += s)
            {
                steps++;
            }
            float pitchStep = RacetrackUtil.LocalAngle(piece.Pitch - pitch) / piece.Length * s;
            float yawStep = piece.Turn / piece.Length * s;
            for (int k = 0; k < steps; k++)
            {
                float b = bank + (piece.Bank - bank) * k / steps;
                Add(pos, pitch, yaw, b);
                pos += Rotations.Rotate(Rotations.Euler(pitch, yaw, 0f), new Vector3(0f, 0f, s));
                pitch += pitchStep;
                yaw += yawStep;
            }
            bank = piece.Bank;
        }
        if (End is { } end)
        {
            int steps = Math.Max(1, (int)MathF.Round(Vector3.Distance(pos, end) / s));
            var from = pos;
            for (int k = 0; k < steps; k++)
            {
                Add(Vector3.Lerp(from, end, k / (float)steps), 0f, yaw, 0f);
            }
            pos = end;
        }
        Add(pos, pitch, yaw, bank);
    }

    private void Add(Vector3 position, float pitch, float yaw, float bank)
    {
        _centre.Add(position);
        _right.Add(Rotations.Rotate(Rotations.Euler(pitch, yaw, bank), Vector3.UnitX));
    }
}
