using System.Numerics;
using Streetline.Platform.Navigation;

namespace Streetline.Platform.Tests.Traffic;

/// <summary>
/// A lane graph laid out as a city's is: <c>size</c> × <c>size</c> crossings <c>spacing</c> metres apart, joined by
/// two-way streets of one lane each way (lane centres 1.75 m either side of the street's), the lanes ending 7 m
/// short of each crossing's centre, where short chords lead on straight, left and right; streets past the outer
/// crossings run on <see cref="Stub"/> metres to dead ends.
/// </summary>
internal sealed class CrossingGrid
{
    public const float Offset = 1.75f, Half = 7f, Stub = 100f;

    private readonly Dictionary<(int X, int Z, int Side), (int In, int Out)> _ends = [];
    private readonly Dictionary<(int X, int Z, int From, int To), int> _chords = [];

    public CrossingGrid(int size = 1, float spacing = 200f)
    {
        float first = -(size - 1) * spacing / 2f;
        Vector3 Centre(int x, int z) => new(first + x * spacing, 0f, first + z * spacing);
        // Sides of a crossing: 0 north (+z), 1 east (+x), 2 south, 3 west; a side's outward direction.
        Vector3[] outward = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];
        for (int x = 0; x < size; x++)
        {
            for (int z = 0; z < size; z++)
            {
                for (int side = 0; side < 4; side++)
                {
                    var o = outward[side];
                    int nx = x + (int)o.X, nz = z + (int)o.Z;
                    bool inside = nx >= 0 && nx < size && nz >= 0 && nz < size;
                    // Each street is built once, from its lower crossing, or out to a dead end at the edge.
                    if (inside && (side == 2 || side == 3))
                    {
                        continue;
                    }
                    var from = Centre(x, z) + o * Half;
                    var to = inside ? Centre(nx, nz) - o * Half : Centre(x, z) + o * (Half + Stub);
                    var right = new Vector3(o.Z, 0f, -o.X);
                    // Away from this crossing on the right of the street; towards it on the other side.
                    var (awayStart, awayEnd) = Street(from + right * Offset, to + right * Offset);
                    var (backStart, backEnd) = Street(to - right * Offset, from - right * Offset);
                    _ends[(x, z, side)] = (backEnd, awayStart);
                    if (inside)
                    {
                        _ends[(nx, nz, (side + 2) % 4)] = (awayEnd, backStart);
                    }
                }
                for (int a = 0; a < 4; a++)
                {
                    for (int b = 0; b < 4; b++)
                    {
                        if (a != b)
                        {
                            int lane = Graph.AddLane(_ends[(x, z, a)].In, _ends[(x, z, b)].Out, speedLimit: 25f);
                            Crossing.Add(lane);
                            _chords[(x, z, a, b)] = lane;
                        }
                    }
                }
            }
        }
    }

    public LaneGraph Graph { get; } = new();

    /// <summary>Every chord across a crossing.</summary>
    public HashSet<int> Crossing { get; } = [];

    /// <summary>The last lane towards crossing (x, z) from its side (0 north, 1 east, 2 south, 3 west).</summary>
    public int Approach(int x, int z, int side) => IncomingLane(_ends[(x, z, side)].In);

    /// <summary>The chord across crossing (x, z) from the side a car comes from to the side it leaves by.</summary>
    public int Chord(int x, int z, int fromSide, int toSide) => _chords[(x, z, fromSide, toSide)];

    private int IncomingLane(int node)
    {
        for (int i = 0; i < Graph.Lanes.Count; i++)
        {
            if (Graph.Lanes[i].To == node && !Crossing.Contains(i))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A street's lane as nodes every 20 m; returns its first and last node.</summary>
    private (int First, int Last) Street(Vector3 a, Vector3 b)
    {
        int steps = Math.Max(1, (int)MathF.Round(Vector3.Distance(a, b) / 20f));
        int first = Graph.AddNode(a), previous = first;
        for (int i = 1; i <= steps; i++)
        {
            int node = Graph.AddNode(Vector3.Lerp(a, b, i / (float)steps));
            Graph.AddLane(previous, node, speedLimit: 50f);
            previous = node;
        }
        return (first, previous);
    }
}
