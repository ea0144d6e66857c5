using System.Numerics;
using Streetline.Platform.Navigation;

namespace Streetline.Platform.Traffic;

/// <summary>
/// Right of way at crossings. The lanes of a crossing that get in each other's way are known from the graph
/// (<see cref="LaneConflicts"/>). Before a car drives onto the crossing lanes of its path it must hold them; it
/// asks when it comes near its stop line, and gets them when no other car holds a lane in their way, no car that
/// has waited longer for a lane in their way is ready to go, the player's car is not on or about to be on them, and
/// there is room for it beyond the crossing. Otherwise it stops at the line and waits its turn. A car gives each
/// lane back once its tail is clear of it. Since a car only waits outside a crossing, never inside one, and the car
/// that has waited longest goes first, every wait ends; what is left (a car stuck against something) is bounded by
/// <see cref="TrafficSystem.RecycleSeconds"/>.
/// </summary>
public sealed partial class TrafficSystem
{
    /// <summary>How far past the end of a crossing lane a car drives before it gives the lane back, metres.</summary>
    private const float ReleaseDistance = 6f;

    /// <summary>How near, metres, the player's car (now or in the next <see cref="PlayerLookAhead"/> s) may come to a crossing lane before traffic keeps off it.</summary>
    private const float PlayerClearance = 4.5f, PlayerLookAhead = 4f;

    /// <summary>Within this of a crossing lane, metres, a standing player's car is on it.</summary>
    private const float PlayerOnLane = 2.5f;

    /// <summary>Least distance between the centre lines of two crossing lanes driven at once, metres.</summary>
    private const float SideBySide = 2.5f;

    [NonSerialized] private LaneGraph? _rulesGraph;
    [NonSerialized] private (LaneIndex Index, LaneConflicts Conflicts) _rules;
    [NonSerialized] private readonly List<int> _passage = [];
    [NonSerialized] private readonly List<int> _playerHeld = [];

    /// <summary>Whether <paramref name="lane"/> of the graph traffic drives belongs to a crossing, where cars take turns.</summary>
    public bool IsCrossingLane(int lane) => Lanes is { } graph && lane >= 0 && lane < graph.Lanes.Count && Rules(graph).Conflicts.HasConflicts(lane);

    /// <summary>
    /// Asks for crossing lanes for the player's car when a computer drives it outside the traffic (an autopilot).
    /// True when no traffic car holds a lane in their way: they are then the player's until
    /// <see cref="ReleaseCrossing"/> (or the next claim), and traffic keeps off every lane in their way. False: the
    /// player's car should wait at its stop line and ask again.
    /// </summary>
    public bool ClaimCrossing(IReadOnlyList<int> lanes)
    {
        ArgumentNullException.ThrowIfNull(lanes);
        if (Lanes is not { } graph)
        {
            return true;
        }
        var conflicts = Rules(graph).Conflicts;
        foreach (var car in _cars)
        {
            foreach (var (held, _) in car.Held)
            {
                foreach (int lane in lanes)
                {
                    if (lane >= 0 && lane < conflicts.LaneCount && (conflicts.Conflict(lane, held) || TooClose(graph, lane, held)))
                    {
                        return false;
                    }
                }
            }
        }
        _playerHeld.Clear();
        foreach (int lane in lanes)
        {
            if (lane >= 0 && lane < conflicts.LaneCount && conflicts.HasConflicts(lane))
            {
                _playerHeld.Add(lane);
            }
        }
        return true;
    }

    /// <summary>Gives back the crossing lanes claimed with <see cref="ClaimCrossing"/>.</summary>
    public void ReleaseCrossing() => _playerHeld.Clear();

    /// <summary>The lane index and the crossings of the graph, worked out once per graph (again should lanes be added).</summary>
    private (LaneIndex Index, LaneConflicts Conflicts) Rules(LaneGraph graph)
    {
        if (!ReferenceEquals(_rulesGraph, graph) || _rules.Index.LaneCount != graph.Lanes.Count)
        {
            var index = new LaneIndex(graph);
            _rules = (index, new LaneConflicts(graph, index: index));
            _rulesGraph = graph;
        }
        return _rules;
    }

    /// <summary>
    /// Metres the car may still drive before the stop line of a crossing it may not enter yet; infinity when the
    /// way is free or it already holds the crossing. Asks for the crossing once the car is near enough.
    /// </summary>
    private float CrossingStop(TrafficCar car, LaneGraph graph, (LaneIndex Index, LaneConflicts Conflicts) rules, Leader leader)
    {
        var conflicts = rules.Conflicts;
        if (conflicts.HasConflicts(car.Lane) && !car.Holds(car.Lane))
        {
            // On a crossing lane without the right to it (it appeared or was put there): it clears the crossing first.
            car.Held.Add((car.Lane, float.PositiveInfinity));
        }
        float before = graph.LaneLength(car.Lane) - car.Along;
        int first = -1;
        for (int i = 1; i < car.Path.Count; i++)
        {
            if (conflicts.HasConflicts(car.Path[i]))
            {
                first = i;
                break;
            }
            before += graph.LaneLength(car.Path[i]);
            if (before > 80f)
            {
                break;
            }
        }
        if (first < 0)
        {
            car.WaitingSince = float.NaN;
            car.Ready = false;
            return float.PositiveInfinity;
        }
        _passage.Clear();
        float across = 0f;
        bool held = true;
        for (int i = first; i < car.Path.Count && conflicts.HasConflicts(car.Path[i]); i++)
        {
            _passage.Add(car.Path[i]);
            across += graph.LaneLength(car.Path[i]);
            held &= car.Holds(car.Path[i]);
        }
        if (held)
        {
            return float.PositiveInfinity;
        }
        float stop = before - StopBack;
        float speed = car.LiveSpeed;
        // Near enough to ask: the car could still stop comfortably at its line.
        if (stop > speed * speed / (2f * PlannedDeceleration) + 12f)
        {
            car.WaitingSince = float.NaN;
            car.Ready = false;
            return stop;
        }
        if (float.IsNaN(car.WaitingSince))
        {
            car.WaitingSince = Time.FixedTime;
        }
        // First at the line, with room beyond the crossing: whoever is ahead is past it with a gap to spare, or
        // on it and moving off. A car still queueing behind another before the line does not ask.
        car.Ready = !float.IsFinite(leader.Distance) || leader.Distance >= before + across + MinimumGap || (leader.Distance > before && leader.Speed > 3f);
        if (car.Ready && MayEnter(car, conflicts, graph))
        {
            foreach (int lane in _passage)
            {
                if (!car.Holds(lane))
                {
                    car.Held.Add((lane, float.PositiveInfinity));
                }
            }
            car.WaitingSince = float.NaN;
            car.Ready = false;
            return float.PositiveInfinity;
        }
        return stop;
    }

    /// <summary>Whether the crossing lanes in <see cref="_passage"/> are free for <paramref name="car"/> now.</summary>
    private bool MayEnter(TrafficCar car, LaneConflicts conflicts, LaneGraph graph)
    {
        foreach (int held in _playerHeld)
        {
            if (InTheWay(held, conflicts))
            {
                return false;
            }
        }
        foreach (var other in _cars)
        {
            if (ReferenceEquals(other, car) || other.IsDestroyed)
            {
                continue;
            }
            foreach (var (held, _) in other.Held)
            {
                if (InTheWay(held, conflicts))
                {
                    return false;
                }
            }
            // Whoever has waited longer at a crossing lane in the way, and could go, goes first.
            if (other.Ready && other.WaitingSince < car.WaitingSince)
            {
                foreach (int lane in other.Path)
                {
                    if (!other.Holds(lane) && InTheWay(lane, conflicts))
                    {
                        return false;
                    }
                }
            }
        }
        return PlayerClear(car, graph);
    }

    private bool InTheWay(int lane, LaneConflicts conflicts)
    {
        foreach (int mine in _passage)
        {
            if (conflicts.Conflict(mine, lane) || TooClose(conflicts.Graph, mine, lane))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Two crossing lanes whose centre lines pass closer than two cars need side by side, though they do not cross:
    /// two cars on them at once would scrape. Lanes that lead on from one another, or leave one node, are not.
    /// </summary>
    private static bool TooClose(LaneGraph graph, int a, int b)
    {
        if (a == b)
        {
            return false;
        }
        var p = graph.Lanes[a];
        var q = graph.Lanes[b];
        var n = graph.Nodes;
        if (p.From == q.From || Vector3.Distance(n[p.To], n[q.From]) < SideBySide || Vector3.Distance(n[q.To], n[p.From]) < SideBySide)
        {
            return false;
        }
        return LaneConflicts.SegmentDistance(Flat(n[p.From]), Flat(n[p.To]), Flat(n[q.From]), Flat(n[q.To])) < SideBySide;

        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    }

    /// <summary>
    /// The player's car is neither on the crossing lanes asked for, ahead of the car, nor heading onto them. A
    /// player standing beside or behind the waiting car, or near the lanes at a line of its own, does not hold it
    /// up: it could be waiting for that car.
    /// </summary>
    private bool PlayerClear(TrafficCar car, LaneGraph graph)
    {
        if (PlayerBody is not { } player)
        {
            return true;
        }
        var here = new Vector2(player.Position.X, player.Position.Z);
        var velocity = new Vector2(player.Velocity.X, player.Velocity.Z);
        bool moving = velocity.Length() > 1.5f;
        var ahead = here + velocity * PlayerLookAhead;
        bool inFront = Vector3.Dot(player.Position - car.Transform.Position, car.Transform.Forward) > 2.5f;
        foreach (int lane in _passage)
        {
            var l = graph.Lanes[lane];
            var a = new Vector2(graph.Nodes[l.From].X, graph.Nodes[l.From].Z);
            var b = new Vector2(graph.Nodes[l.To].X, graph.Nodes[l.To].Z);
            if ((inFront && LaneConflicts.PointDistance(here, a, b) < PlayerOnLane)
                || (moving && LaneConflicts.SegmentDistance(here, ahead, a, b) < PlayerClearance))
            {
                return false;
            }
        }
        return true;
    }
}
