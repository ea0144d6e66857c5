using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Track.Mesh;

namespace Streetline.Track.Layout;

/// <summary>
/// One curve of a track, on a direct child node of the track's node. Positions and angles are in track space,
/// angles in degrees (x pitch, y yaw, z bank). An arc turns and pitches by fixed amounts over <see cref="Length"/>;
/// a Bezier runs to <see cref="EndPosition"/>. Building the track's path writes back an arc's end position and a
/// Bezier's length.
/// </summary>
public class RacetrackCurve : Component
{
    public RacetrackCurveType Type = RacetrackCurveType.Arc;

    /// <summary>Bezier: end point in track space (input). Arc: end point written by path building (output).</summary>
    public Vector3 EndPosition;

    /// <summary>Bezier: distance of the first inner control point, as a fraction of the start-to-end distance.</summary>
    public float StartControlPtDist = 0.35f;

    /// <summary>Bezier: distance of the second inner control point, as a fraction of the start-to-end distance.</summary>
    public float EndControlPtDist = 0.35f;

    /// <summary>Arc: length along the road (input). Bezier: segment length × segment count, written by path building.</summary>
    [RacetrackCurveLength]
    public float Length = 50f;

    /// <summary>Orientation reached at the curve's end: pitch and bank absolute, yaw turned within this curve.</summary>
    [RacetrackCurveAngles]
    public Vector3 Angles;

    /// <summary>Widening reached at the curve's end.</summary>
    public RacetrackWidening Widening;

    /// <summary>Lateral offset of the bank pivot reached at the curve's end.</summary>
    public float BankPivotX;

    /// <summary>The curve is a gap: no road is built on it and progress tracking skips it.</summary>
    public bool IsJump;

    /// <summary>A car may be put back on the road on this curve.</summary>
    public bool CanRespawn = true;

    public bool AlignMeshesToEnd;

    /// <summary>Mesh template that starts at this curve; none continues the previous curve's template.</summary>
    public RacetrackMeshTemplate? Template;

    public RemoveInternalFacesOption RemoveStartInternalFaces = RemoveInternalFacesOption.Auto;

    public RemoveInternalFacesOption RemoveEndInternalFaces = RemoveInternalFacesOption.Auto;

    /// <summary>The curve's position in its track's curve list.</summary>
    public int Index;

    /// <summary>The track on this curve's parent node.</summary>
    /// <exception cref="InvalidOperationException">The node has no parent, or the parent carries no track.</exception>
    public Racetrack Track
    {
        get
        {
            var parent = Transform.Parent
                ?? throw new InvalidOperationException($"Curve ({Name}) parent is not set. Parent should exist and have a 'Track' component.");
            return parent.SceneObject.GetComponent<Racetrack>()
                ?? throw new InvalidOperationException($"Curve ({Name}) parent does not have a 'Racetrack' component.");
        }
    }
}
