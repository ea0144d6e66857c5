using System.Numerics;
using Streetline.Platform.Traffic;

namespace Streetline.Scenes.City;

/// <summary>
/// The autopilot takes its turn at crossings as traffic does: before it drives onto the crossing lanes of its
/// route it claims them from the <see cref="TrafficSystem"/>, which grants them when no traffic car holds a lane in
/// their way and then keeps traffic off them; until then the car stops at its line. It gives them back once clear.
/// </summary>
public sealed partial class CityAutopilot
{
    /// <summary>Where the car stops before a crossing it may not enter yet: its centre this far short of the crossing, metres.</summary>
    private const float CrossingStopBack = 3.5f;

    /// <summary>How far past a crossing the car drives before it gives the crossing back, metres.</summary>
    private const float CrossingRelease = 6f;

    /// <summary>Seconds a claimed crossing is kept while the car has not got onto it, and the pause before it asks again.</summary>
    private const float ClaimSeconds = 10f, ClaimCooldown = 2f;

    /// <summary>
    /// Seconds the car stands at a line without being given its turn before it takes it, as an impatient driver
    /// would: it then drives on as far as the way ahead is clear, so that no knot at a crossing can hold it for good.
    /// </summary>
    private const float TurnNotGivenSeconds = 8f;

    private float _lineWait;

    private readonly List<int> _passage = [];
    private float _claimAge, _cooldown;
    private readonly List<int> _claimed = [];
    private TrafficSystem? _traffic;

    private TrafficSystem? Traffic => _traffic is { IsDestroyed: false } ? _traffic : _traffic = Engine.FindObjectOfType<TrafficSystem>();

    /// <summary>
    /// Metres the car may still drive before the stop line of the next crossing of its route while that is not its
    /// own; infinity when free. <paramref name="queueAhead"/> is the distance to a car ahead going the same way: a
    /// car that is not first in line does not ask for the crossing (the one ahead goes first). A claim the car has
    /// not got through on within <see cref="ClaimSeconds"/> is given back, for a moment, so traffic can go.
    /// </summary>
    private float CrossingRoom(float speed, float queueAhead, float dt)
    {
        if (Traffic is not { } traffic || Engine.Navigation.Graph is not { } graph || _pointLanes.Count != _points.Count)
        {
            return float.PositiveInfinity;
        }
        var position = Transform.Position;
        int from = Math.Clamp(_driver!.CurrentWaypointIndex, 0, _points.Count - 1);
        if (_claimed.Count > 0 && !Ahead(from, _claimed[^1])
            && Vector3.Distance(position, graph.Nodes[graph.Lanes[_claimed[^1]].To]) > CrossingRelease)
        {
            ForgetCrossing();
        }
        // The first crossing lanes of the route ahead, within reach of a comfortable stop.
        float reach = speed * speed / (2f * QueueBraking) + 15f;
        float distance = 0f;
        var previous = position;
        int first = -1;
        for (int i = from; i < _points.Count && distance <= reach; i++)
        {
            distance += Vector3.Distance(previous, _points[i]);
            previous = _points[i];
            if (traffic.IsCrossingLane(_pointLanes[i]))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
        {
            return float.PositiveInfinity;
        }
        _passage.Clear();
        for (int i = first; i < _pointLanes.Count && traffic.IsCrossingLane(_pointLanes[i]); i++)
        {
            if (_passage.Count == 0 || _passage[^1] != _pointLanes[i])
            {
                _passage.Add(_pointLanes[i]);
            }
        }
        var entry = graph.Nodes[graph.Lanes[_passage[0]].From];
        float room = Vector3.Dot(entry - position, Transform.Forward) - CrossingStopBack;
        _cooldown -= dt;
        if (_passage.TrueForAll(_claimed.Contains))
        {
            _claimAge += dt;
            if (_claimAge < ClaimSeconds || room < -CrossingStopBack * 0.5f)
            {
                return float.PositiveInfinity;
            }
            ForgetCrossing();
            _cooldown = ClaimCooldown;
        }
        // Already at or over the line (claimed too late to stop): drive on through.
        if (room < -CrossingStopBack * 0.5f)
        {
            return float.PositiveInfinity;
        }
        if (queueAhead > room + CrossingStopBack && _cooldown <= 0f && traffic.ClaimCrossing(_passage))
        {
            return TakeCrossing();
        }
        _lineWait = room < 2f && speed < 0.5f ? _lineWait + dt : 0f;
        if (_lineWait > TurnNotGivenSeconds)
        {
            Engine.Log.Info($"{Name} was not given its turn at the crossing for {TurnNotGivenSeconds:F0} s and takes it.");
            return TakeCrossing();
        }
        return room;
    }

    /// <summary>Whether <paramref name="lane"/> is among the lanes of the waypoints from <paramref name="from"/> on.</summary>
    private bool Ahead(int from, int lane)
    {
        for (int i = from; i < _pointLanes.Count; i++)
        {
            if (_pointLanes[i] == lane)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The crossing lanes ahead are the car's now: no room limit until it is through.</summary>
    private float TakeCrossing()
    {
        _claimed.Clear();
        _claimed.AddRange(_passage);
        _claimAge = 0f;
        _lineWait = 0f;
        return float.PositiveInfinity;
    }

    private void ForgetCrossing()
    {
        if (_claimed.Count > 0)
        {
            _claimed.Clear();
            Traffic?.ReleaseCrossing();
        }
    }
}
