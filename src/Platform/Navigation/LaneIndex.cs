using System.Numerics;

namespace Streetline.Platform.Navigation;

/// <summary>
/// The lanes of a <see cref="LaneGraph"/> sorted into square cells of the ground plane, so that the lanes near a
/// point are found without looking at every lane of the graph. A snapshot: built from the graph as it stands, it
/// does not see lanes added later. Distances in metres; main thread only.
/// </summary>
public sealed class LaneIndex
{
    private readonly Dictionary<(int X, int Z), List<int>> _cells = [];
    private readonly int[] _stamp;
    private int _query;

    /// <summary>Indexes every lane of <paramref name="graph"/> in cells <paramref name="cellSize"/> metres wide.</summary>
    public LaneIndex(LaneGraph graph, float cellSize = 40f)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(cellSize, 0f);
        Graph = graph;
        CellSize = cellSize;
        LaneCount = graph.Lanes.Count;
        _stamp = new int[LaneCount];
        for (int i = 0; i < LaneCount; i++)
        {
            var lane = graph.Lanes[i];
            var a = graph.Nodes[lane.From];
            var b = graph.Nodes[lane.To];
            var (x0, z0) = Cell(Vector3.Min(a, b));
            var (x1, z1) = Cell(Vector3.Max(a, b));
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue((x, z), out var list))
                    {
                        _cells[(x, z)] = list = [];
                    }
                    list.Add(i);
                }
            }
        }
    }

    /// <summary>The graph indexed.</summary>
    public LaneGraph Graph { get; }

    /// <summary>Width of a cell, metres.</summary>
    public float CellSize { get; }

    /// <summary>Lanes the graph had when indexed.</summary>
    public int LaneCount { get; }

    /// <summary>
    /// Fills <paramref name="lanes"/> with every lane that passes within <paramref name="radius"/> of
    /// <paramref name="position"/> on the ground plane (and possibly a few more from the same cells), each once.
    /// </summary>
    public void LanesNear(Vector3 position, float radius, List<int> lanes)
    {
        ArgumentNullException.ThrowIfNull(lanes);
        lanes.Clear();
        _query++;
        var (x0, z0) = Cell(position - new Vector3(radius, 0f, radius));
        var (x1, z1) = Cell(position + new Vector3(radius, 0f, radius));
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue((x, z), out var list))
                {
                    continue;
                }
                foreach (int lane in list)
                {
                    if (_stamp[lane] != _query)
                    {
                        _stamp[lane] = _query;
                        lanes.Add(lane);
                    }
                }
            }
        }
    }

    private (int X, int Z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
}
