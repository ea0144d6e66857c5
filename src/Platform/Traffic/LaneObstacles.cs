using System.Numerics;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Traffic;

/// <summary>
/// Short lanes (the chords across crossings) that something of the static world cuts, such as a barrier running
/// on into a crossing: a car sent along one would drive into it and stick. Each lane up to
/// <see cref="MaxLength"/> metres long is probed once, when first asked about, with rays along it at bumper and
/// bonnet height, straight and a little more than a car's half width to either side; longer lanes are roads and never cut. Kerbs
/// are lower than the rays. Main thread only.
/// </summary>
public sealed class LaneObstacles
{
    private static readonly float[] Heights = [0.45f, 0.9f];
    private static readonly float[] Sides = [-1f, 0f, 1f];
    private readonly PhysicsWorld _physics;
    private readonly Dictionary<int, bool> _cut = [];
    private readonly Dictionary<int, bool> _leadsOn = [];
    private readonly List<RaycastHit> _hits = [];

    public LaneObstacles(PhysicsWorld physics, LaneGraph graph, float maxLength = 30f)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(graph);
        _physics = physics;
        Graph = graph;
        MaxLength = maxLength;
    }

    /// <summary>The graph whose lanes are probed.</summary>
    public LaneGraph Graph { get; }

    /// <summary>Longest lane probed, metres.</summary>
    public float MaxLength { get; }

    /// <summary>Whether a static collider stands across lane <paramref name="lane"/>.</summary>
    public bool IsBlocked(int lane)
    {
        if (_cut.TryGetValue(lane, out bool cut))
        {
            return cut;
        }
        cut = Probe(lane);
        _cut[lane] = cut;
        return cut;
    }

    /// <summary>
    /// Whether a car on <paramref name="lane"/> is not led into a cut lane: following the lanes after it, one after
    /// another, to the next node where the way divides, at least one of the ways on there is not cut. Where the
    /// lanes simply end, nothing is cut: true.
    /// </summary>
    public bool LeadsOn(int lane)
    {
        if (_leadsOn.TryGetValue(lane, out bool leads))
        {
            return leads;
        }
        // A loop of single lanes never divides and is never cut: it leads on.
        leads = true;
        int node = Graph.Lanes[lane].To;
        for (int guard = 0; guard < Graph.Lanes.Count; guard++)
        {
            var outs = Graph.LanesFrom(node);
            if (outs.Count == 0)
            {
                break;
            }
            if (outs.Count > 1)
            {
                leads = false;
                foreach (int next in outs)
                {
                    leads |= !IsBlocked(next);
                }
                break;
            }
            if (IsBlocked(outs[0]))
            {
                leads = false;
                break;
            }
            node = Graph.Lanes[outs[0]].To;
        }
        _leadsOn[lane] = leads;
        return leads;
    }

    private bool Probe(int lane)
    {
        var l = Graph.Lanes[lane];
        var a = Graph.Nodes[l.From];
        var b = Graph.Nodes[l.To];
        var ab = b - a;
        float length = ab.Length();
        if (length > MaxLength || length < 0.1f)
        {
            return false;
        }
        var direction = ab / length;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction) is { } s && s.LengthSquared() > 1e-6f ? s : Vector3.UnitX);
        foreach (float height in Heights)
        {
            foreach (float offset in Sides)
            {
                var origin = a + Vector3.UnitY * height + side * offset;
                _physics.RaycastAll(origin, direction, _hits, length, triggers: QueryTriggers.Ignore);
                foreach (var hit in _hits)
                {
                    if (hit.RigidBody is null)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }
}
