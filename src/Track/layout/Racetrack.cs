using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Track.Mesh;

namespace Streetline.Track.Layout;

/// <summary>
/// A track: the ordered chain of <see cref="RacetrackCurve"/>s on the direct children of its node, the settings the
/// path sampler and the mesh builder read, the lazily built <see cref="Path"/>, and the per-curve runtime records
/// computed when the track wakes. Positions and angles of curves are in track space (the node's local space),
/// angles in degrees. Main thread only.
/// </summary>
public partial class Racetrack : Component, IHasEditorSettings
{
    // Spacing group indices run from 0 to 15, the same limit as the mesh builder's.
    private const int MaxSpacingGroups = 16;

    /// <summary>Pitch, yaw and bank at the track's start.</summary>
    [RacetrackCurveAngles]
    public Vector3 StartCurveAngles;

    /// <summary>Start point in track space.</summary>
    public Vector3 StartCurvePosition;

    /// <summary>Lateral offset of the bank pivot at the start.</summary>
    public float StartBankPivotX;

    public RacetrackWidening StartCurveWidening;

    /// <summary>Length of one path segment, in track units.</summary>
    public float SegmentLength = 0.25f;

    public Racetrack1DInterpolationType BankAngleInterpolation = Racetrack1DInterpolationType.Linear;

    public bool RemoveInternalFaces;

    /// <summary>Height of respawn points above the road.</summary>
    public float RespawnHeight = 0.75f;

    /// <summary>Distance of a respawn point into its curve.</summary>
    public float RespawnZOffset = 2f;

    /// <summary>What lies past the last segment: the road continued straight on, or the start again.</summary>
    public RacetrackMeshOverrunOption MeshOverrun = RacetrackMeshOverrunOption.Extrapolate;

    /// <summary>Vertical offset given to wrapped segments of a looped track.</summary>
    public float LoopYOffset = -0.001f;

    public bool ShowManipulationHandles = true;

    public bool ShowOnScreenButtons = true;

    public bool AutoUpdate = true;

    public RacetrackConnector? StartConnector;

    public RacetrackConnector? EndConnector;

    /// <summary>One record per curve, computed when the track wakes; later edits do not update it.</summary>
    public CurveRuntimeInfo[]? CurveInfos;

    [NonSerialized]
    private List<RacetrackCurve>? cachedCurves;

    [NonSerialized]
    private RacetrackPath? path;

    [NonSerialized]
    private string pathRequiredID = Guid.NewGuid().ToString();

    [NonSerialized]
    private string? pathActualID;

    /// <summary>The most recently woken track; none once it is destroyed.</summary>
    public static Racetrack? Instance { get; private set; }

    /// <summary>Set by editing tools when the built meshes no longer match the curves.</summary>
    [field: CopyOnInstantiate]
    public bool IsUpdateRequired { get; set; }

    /// <summary>The summary of the last incremental mesh update.</summary>
    [field: NonSerialized]
    public string LastUpdateMsg { get; set; } = string.Empty;

    /// <summary>
    /// The curves in child order; children without a curve are skipped. Read afresh each time, except while the
    /// game is running: then the list is kept until <see cref="CurvesModified"/> (or an edit here) drops it.
    /// </summary>
    public List<RacetrackCurve> Curves
    {
        get
        {
            bool running = IsGameRunning;
            if (running && cachedCurves is not null)
            {
                return cachedCurves;
            }
            var curves = new List<RacetrackCurve>();
            foreach (var child in Transform.Children)
            {
                var curve = child.SceneObject.GetComponent<RacetrackCurve>();
                if (curve is not null)
                {
                    curves.Add(curve);
                }
            }
            if (running)
            {
                cachedCurves = curves;
            }
            return curves;
        }
    }

    /// <summary>The path sampled from <see cref="Curves"/>, rebuilt on the first read after it was invalidated.</summary>
    public RacetrackPath Path
    {
        get
        {
            if (path is not null && string.Equals(pathRequiredID, pathActualID, StringComparison.Ordinal))
            {
                return path;
            }
            path = new RacetrackPath(Curves, GetRacetrackPathParams());
            pathActualID = pathRequiredID;
            return path;
        }
    }

    public IReadOnlyList<RacetrackSegment> Segments => Path.Segments;

    /// <summary>Length of the path, its closing segment included, in track units.</summary>
    public float RacetrackLength => Path.TotalLength;

    private bool IsGameRunning => SceneObject.Engine is { IsAuthoring: false };

    /// <summary>Drops the kept curve list and invalidates the path; call after adding or removing curve nodes.</summary>
    public void CurvesModified()
    {
        cachedCurves = null;
        InvalidatePath();
    }

    /// <summary>Marks the path stale; the next read of <see cref="Path"/> rebuilds it.</summary>
    public void InvalidatePath()
    {
        RacetrackHostServices.Instance.ObjectChanging(this);
        pathRequiredID = Guid.NewGuid().ToString();
    }

    /// <summary>Segment <paramref name="i"/> of the path, with the path's rules before its start and past its end.</summary>
    public RacetrackSegment GetSegment(int i) => Path.GetSegment(i);

    /// <summary>The settings of the nearest group on this node or above it, else the track's own.</summary>
    public EditorSettings GetEditorSettings()
    {
        var group = SceneObject.GetComponentInParent<RacetrackGroup>(includeInactive: true);
        if (group is not null)
        {
            return group.GetEditorSettings();
        }
        return new EditorSettings
        {
            SegmentLength = SegmentLength,
            BankAngleInterpolation = BankAngleInterpolation,
            RemoveInternalFaces = RemoveInternalFaces,
            RespawnHeight = RespawnHeight,
            RespawnZOffset = RespawnZOffset,
            ShowManipulationHandles = ShowManipulationHandles,
            ShowOnScreenButtons = ShowOnScreenButtons,
            AutoUpdate = AutoUpdate,
            MoveStartToOrigin = true,
            AlignStart = CopyForPrefabAlignType.AllAxes,
            CreateStartMarker = false,
            CreateEndMarker = true,
        };
    }

    /// <summary>The parameters the path is built with: placement, effective settings and the start state.</summary>
    public RacetrackPathParams GetRacetrackPathParams()
    {
        var settings = GetEditorSettings();
        return new RacetrackPathParams
        {
            Transform = Transform.LocalToWorldMatrix,
            SegmentLength = settings.SegmentLength,
            BankAngleInterpolation = settings.BankAngleInterpolation,
            StartCurveAngles = StartCurveAngles,
            StartCurvePosition = StartCurvePosition,
            StartBankPivotX = StartBankPivotX,
            StartCurveWidening = StartCurveWidening,
            Overrun = MeshOverrun,
            LoopYOffset = LoopYOffset,
        };
    }

    protected override void Awake()
    {
        Instance = this;
        CalculateRuntimeInfoOnWake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Fills <see cref="CurveInfos"/> when the track wakes; the runtime-information code supplies it.</summary>
    partial void CalculateRuntimeInfoOnWake();

    private void GetSegmentTransform(RacetrackSegment seg, Transform dst) => Path.GetSegmentTransform(seg, dst);
}
