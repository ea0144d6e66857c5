using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Track.Layout;

namespace Streetline.Track.Progress;

/// <summary>
/// Follows one car along built tracks. Sits on the car's node (which also carries its rigid body) and in every
/// physics step finds the curve under the car by ray casts against the road surfaces, starting at the curve where
/// the car was last seen and following the track graph within a small budget of curves, across the wrap of a
/// looped track and through junctions. It counts laps at the finish line in both directions and puts a car that
/// has been off the road too long back on it. Main thread only.
/// </summary>
public partial class RacetrackProgressTracker : Component
{
    private const string InfiniteLoopReason = "Infinite loop detected in RacetrackProgressTracker.";

    [NonSerialized]
    private RigidBody? carBody;

    /// <summary>The track the car is on; rewritten by the search when the car moves onto another track.</summary>
    public Racetrack? racetrack;

    /// <summary>Index of the curve the car is on, in <see cref="racetrack"/>.</summary>
    public int currentCurve;

    /// <summary>
    /// Search budget: how many curves past the starting one each chain of the search may test (jump curves are
    /// not tested and cost nothing).
    /// </summary>
    public int CurveSearchAhead = 2;

    /// <summary>Seconds off the road before the car is put back on it.</summary>
    public float OffRoadTimeout = 10f;

    /// <summary>Put the car back on the road automatically after <see cref="OffRoadTimeout"/>.</summary>
    public bool AutoReset = true;

    /// <summary>Also search backwards from the current curve, so a car that rolls back is still followed.</summary>
    public bool CanGoBackwards;

    /// <summary>Origin of the ray casts, in the car node's local space.</summary>
    public Vector3 RayOffset;

    /// <summary>The track that holds the finish line; the first track found when none is set.</summary>
    public Racetrack? FinishLineRacetrack;

    /// <summary>The finish line lies at the start of this curve of <see cref="FinishLineRacetrack"/>.</summary>
    public int FinishLineCurve;

    /// <summary>Laps completed forwards; never decreases.</summary>
    public int lapCount;

    /// <summary>Seconds of the last completed lap.</summary>
    public float LastLapTime;

    /// <summary>Seconds of the fastest completed lap; 0 until a lap is completed.</summary>
    public float BestLapTime;

    /// <summary>Seconds since the last counted lap (or since the tracker started).</summary>
    public float CurrentLapTime;

    /// <summary>Seconds the car has been off the road with automatic reset on.</summary>
    public float offRoadTimer;

    /// <summary>Set when this step's search found the car over a road surface or junction.</summary>
    public bool isAboveRoad;

    [NonSerialized]
    private Racetrack? racetrackInstance;

    [NonSerialized]
    private bool isNegativeLap;

    [NonSerialized]
    private int iterationCounter;

    [NonSerialized]
    private int overallLapDelta;

    /// <summary>The finish-line crossing found by this step's search: +1, 0 or −1.</summary>
    internal int OverallLapDelta => overallLapDelta;

    /// <summary>The car has crossed the finish line backwards and not yet come back.</summary>
    internal bool IsNegativeLap => isNegativeLap;

    protected override void Start()
    {
        carBody = GetComponent<RigidBody>();
        if (!FinishLineRacetrack.IsAlive())
        {
            FinishLineRacetrack = GetRacetrack();
        }
    }

    protected override void FixedUpdate() => Step();

    /// <summary>One physics step: the curve search, then the off-road timer, the lap clock and the crossings.</summary>
    internal void Step()
    {
        SearchCurves();
        UpdateTimersAndLaps(Time.FixedDeltaTime);
    }

    /// <summary>The track set on the tracker, else any track in the scene (looked up until one is found).</summary>
    private Racetrack? GetRacetrack()
    {
        if (racetrack.IsAlive())
        {
            return racetrack;
        }
        if (!racetrackInstance.IsAlive())
        {
            racetrackInstance = SceneObject.Engine?.FindObjectOfType<Racetrack>();
        }
        return racetrackInstance;
    }
}
