using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Track.Layout;

/// <summary>What a path is sampled with: the track's placement, segment length, start state and overrun rule.</summary>
public struct RacetrackPathParams
{
    /// <summary>Track space to world: the track node's local-to-world matrix.</summary>
    public Matrix4 Transform;

    /// <summary>Nominal length of one segment, in track units; greater than 0.</summary>
    public float SegmentLength;

    public Racetrack1DInterpolationType BankAngleInterpolation;

    /// <summary>Pitch, yaw and bank at the start, degrees.</summary>
    public Vector3 StartCurveAngles;

    /// <summary>Start point, track space.</summary>
    public Vector3 StartCurvePosition;

    public float StartBankPivotX;

    public RacetrackWidening StartCurveWidening;

    /// <summary>What <see cref="RacetrackPath.GetSegment"/> serves past the last segment.</summary>
    public RacetrackMeshOverrunOption Overrun;

    /// <summary>Vertical offset given to segments served past the end of a looped path.</summary>
    public float LoopYOffset;
}
