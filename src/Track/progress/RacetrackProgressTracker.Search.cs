using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Track.Layout;

namespace Streetline.Track.Progress;

public partial class RacetrackProgressTracker
{
    private const int CachedRays = 4;

    [NonSerialized]
    private readonly List<RaycastHit> hits = [];

    // Within one search the car and the world stand still, so a ray along a direction already cast this step
    // (curves with the same road normal, a flat stretch above all) meets the same road again.
    [NonSerialized]
    private readonly Vector3[] cachedRayDirections = new Vector3[CachedRays];

    [NonSerialized]
    private readonly SceneObject?[] cachedRayResults = new SceneObject?[CachedRays];

    [NonSerialized]
    private int cachedRayCount;

    [NonSerialized]
    private Vector3 rayOrigin;

    /// <summary>
    /// Rebuilds the step's search state and walks the track graph from the current curve. The last match made
    /// wins, so a forward match beats a backward one and a farther curve a nearer one.
    /// </summary>
    private void SearchCurves()
    {
        isAboveRoad = false;
        iterationCounter = 0;
        overallLapDelta = 0;
        cachedRayCount = 0;
        rayOrigin = Transform.TransformPoint(RayOffset);
        var t = GetRacetrack();
        if (t is null)
        {
            return;
        }
        // The forward search starts where the car was at the start of the step: started from a curve the
        // backward search has just matched, it would match it again at delta 0 and wipe out a backward crossing.
        int startCurve = currentCurve;
        try
        {
            if (CanGoBackwards)
            {
                SearchRacetrack(t, startCurve, forward: false, CurveSearchAhead, 0, 0);
            }
            SearchRacetrack(t, startCurve, forward: true, CurveSearchAhead, 0, 0);
        }
        catch (SearchTerminatedException e)
        {
            Engine.Log.Info(e.Message);
        }
    }

    /// <summary>
    /// Tests the curves of <paramref name="t"/> from <paramref name="curveIndex"/> on, one way, then carries the
    /// search through the junction at the end being left and around the wrap of a looped track.
    /// </summary>
    /// <param name="remainingSteps">Curve tests left in this branch; the branch ends when it falls below 0.</param>
    /// <param name="delta">Signed count of curves from the step's starting curve to <paramref name="curveIndex"/>.</param>
    /// <param name="lapDelta">The finish-line crossing carried along the search.</param>
    private void SearchRacetrack(Racetrack t, int curveIndex, bool forward, int remainingSteps, int delta, int lapDelta)
    {
        // The runtime records stand for the curve list: one per curve, made when the track woke.
        var infos = t.CurveInfos;
        int count = infos?.Length ?? 0;
        if (infos is null || count == 0)
        {
            throw new SearchTerminatedException("Encountered racetrack with no curves!");
        }
        int step = forward ? 1 : -1;
        if (curveIndex >= 0)
        {
            int i = curveIndex;
            while (i < count)
            {
                iterationCounter++;
                if (iterationCounter >= 21)
                {
                    throw new SearchTerminatedException(InfiniteLoopReason);
                }
                bool isFinishLine = ReferenceEquals(t, FinishLineRacetrack) && i == FinishLineCurve;
                int lapValue = lapDelta;
                if (isFinishLine)
                {
                    lapValue = delta > 0 ? 1 : delta == 0 ? 0 : lapDelta;
                }
                var info = infos[i];
                if (!info.IsJump)
                {
                    var down = t.Transform.TransformDirection(-info.Normal);
                    if (TestCurve(t, i, down))
                    {
                        racetrack = t;
                        isAboveRoad = true;
                        currentCurve = i;
                        overallLapDelta = lapValue;
                    }
                    remainingSteps--;
                    if (remainingSteps < 0)
                    {
                        return;
                    }
                }
                // Leaving the finish curve backwards crosses the line backwards.
                lapDelta = isFinishLine && delta + step < 0 ? -1 : lapValue;
                i += step;
                delta += step;
                if (i < 0)
                {
                    break;
                }
            }
        }

        var connector = forward ? t.EndConnector : t.StartConnector;
        if (connector.IsAlive() && connector.GetComponentInParent<RacetrackJunction>() is { } junction)
        {
            SearchJunction(junction, t, remainingSteps, delta, lapDelta);
        }
        if (t.MeshOverrun == RacetrackMeshOverrunOption.Loop)
        {
            SearchRacetrack(t, forward ? 0 : count - 1, forward, remainingSteps, delta, lapDelta);
        }
    }

    /// <summary>
    /// Notes whether the car is over the junction itself, then continues into every other track that meets it:
    /// each with the same budget, backwards into tracks that end here (only when allowed), forwards into tracks
    /// that start here. Passing a junction does not count as a curve.
    /// </summary>
    private void SearchJunction(RacetrackJunction j, Racetrack ignoreRacetrack, int remainingSteps, int delta, int lapDelta)
    {
        iterationCounter++;
        if (iterationCounter > 1000)
        {
            throw new SearchTerminatedException(InfiniteLoopReason);
        }
        if (FirstRoadHit(-j.Transform.Up) is { } hitObject && ReferenceEquals(hitObject.GetComponent<RacetrackJunction>(), j))
        {
            isAboveRoad = true;
        }

        var pairs = new List<(RacetrackConnector Connector, Racetrack Track)>();
        foreach (var connector in j.GetConnectors())
        {
            var track = connector.GetConnectedRacetrack();
            if (track is not null && !ReferenceEquals(track, ignoreRacetrack))
            {
                pairs.Add((connector, track));
            }
        }
        if (CanGoBackwards)
        {
            foreach (var (connector, track) in pairs)
            {
                if (!ReferenceEquals(track.StartConnector, connector))
                {
                    SearchRacetrack(track, (track.CurveInfos?.Length ?? 0) - 1, forward: false, remainingSteps, delta, lapDelta);
                }
            }
        }
        foreach (var (connector, track) in pairs)
        {
            if (ReferenceEquals(track.StartConnector, connector))
            {
                SearchRacetrack(track, 0, forward: true, remainingSteps, delta, lapDelta);
            }
        }
    }

    /// <summary>True when the road first met below the car is a surface of <paramref name="t"/> that covers curve <paramref name="i"/>.</summary>
    private bool TestCurve(Racetrack t, int i, Vector3 direction)
    {
        if (FirstRoadHit(direction) is not { } hitObject || hitObject.GetComponent<RacetrackSurface>() is not { } surface)
        {
            return false;
        }
        return ReferenceEquals(hitObject.GetComponentInParent<Racetrack>(), t) && surface.ContainsCurveIndex(i);
    }

    /// <summary>
    /// Casts a ray from the car's ray origin and returns the object of the nearest hit that carries a road
    /// surface or a junction; other hits (the car itself, scenery) are passed over.
    /// </summary>
    private SceneObject? FirstRoadHit(Vector3 direction)
    {
        for (int c = 0; c < cachedRayCount; c++)
        {
            if (cachedRayDirections[c] == direction)
            {
                return cachedRayResults[c];
            }
        }
        Engine.Physics.RaycastAll(rayOrigin, direction, hits);
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        // The nearest qualifying hit, as the first one after sorting by distance would be, without the sort.
        foreach (var hit in hits)
        {
            if (hit.Distance >= bestDistance)
            {
                continue;
            }
            var obj = hit.SceneObject;
            if (obj.GetComponent<RacetrackSurface>() is not null || obj.GetComponent<RacetrackJunction>() is not null)
            {
                best = obj;
                bestDistance = hit.Distance;
            }
        }
        if (cachedRayCount < CachedRays)
        {
            cachedRayDirections[cachedRayCount] = direction;
            cachedRayResults[cachedRayCount] = best;
            cachedRayCount++;
        }
        return best;
    }
}
