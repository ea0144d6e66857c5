using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// An ordered, looped list of waypoints that racers follow. The waypoints are the route object's children in child
/// order unless <see cref="Waypoints"/> is filled by hand.
/// </summary>
public sealed class WaypointRoute : Component
{
    public List<Transform> Waypoints = [];

    /// <summary>How close a car must come to a waypoint to count it as passed, in metres.</summary>
    public float PassDistance = 12f;

    public int Count => Resolve().Count;

    public Transform this[int index] => Resolve()[index];

    /// <summary>The waypoint after <paramref name="index"/>, wrapping to the first after the last.</summary>
    public int Next(int index) => Count == 0 ? 0 : (index + 1) % Count;

    public Vector3 Position(int index) => this[((index % Count) + Count) % Count].Position;

    /// <summary>Length of one lap: the distances between consecutive waypoints, closing the loop.</summary>
    public float LapLength
    {
        get
        {
            var points = Resolve();
            float sum = 0f;
            for (int i = 0; i < points.Count; i++)
            {
                sum += Vector3.Distance(points[i].Position, points[(i + 1) % points.Count].Position);
            }
            return sum;
        }
    }

    /// <summary>Index of the waypoint nearest to a point; -1 for an empty route.</summary>
    public int Nearest(Vector3 point)
    {
        var points = Resolve();
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < points.Count; i++)
        {
            float d = Vector3.DistanceSquared(points[i].Position, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private List<Transform> Resolve()
    {
        if (Waypoints.Count == 0 && Transform.ChildCount > 0)
        {
            Waypoints.AddRange(Transform.Children);
        }
        return Waypoints;
    }
}
