using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Track.Layout;

/// <summary>
/// One short piece of a track's path: its start state and the change of each value over its length, so a point in
/// segment space (x across, y up, z along from the segment's start) maps into track space by one matrix. Segments
/// are shared by every reader of a path; angles are degrees.
/// </summary>
public sealed class RacetrackSegment
{
    /// <summary>Limit of the pitch and bank angles turned into shears, degrees.</summary>
    public const float maxShearAngle = 89.0f;

    /// <summary>Start point, track space.</summary>
    public Vector3 Position;

    /// <summary>Change of position over the segment: the chord to the next segment's start.</summary>
    public Vector3 PositionDelta;

    /// <summary>Pitch, yaw and bank at the start.</summary>
    public Vector3 Direction;

    public Vector3 DirectionDelta;

    /// <summary>Lateral x about which the bank turns, at the start.</summary>
    public float BankPivotX;

    public float BankPivotXDelta;

    public RacetrackWidening Widening;

    public RacetrackWidening WideningDelta;

    /// <summary>Nominal length: the path's segment length.</summary>
    public float Length;

    /// <summary>The curve the segment belongs to; none for the lone segment of a path without curves.</summary>
    public RacetrackCurve? Curve;

    /// <summary>
    /// Segment space to track space at <paramref name="segZ"/> along the segment: the cross-section banked about
    /// the line x = pivot, then pitched and turned with the road, and moved to the interpolated position.
    /// </summary>
    public Matrix4 GetSegmentToTrack(float segZ)
    {
        float f = segZ / Length;
        var dir = Direction + DirectionDelta * f;
        var pos = Position + PositionDelta * f;
        float pivot = BankPivotX + f * BankPivotXDelta;
        return Matrix4.Translate(pos)
            * Matrix4.Rotate(Rotations.Euler(dir.X, dir.Y, 0f))
            * Matrix4.Translate(new Vector3(pivot, 0f, 0f))
            * Matrix4.Rotate(Rotations.Euler(0f, 0f, dir.Z))
            * Matrix4.Translate(new Vector3(-pivot, 0f, -segZ));
    }

    /// <summary>
    /// As <see cref="GetSegmentToTrack"/>, but pitch and bank are shears (each clamped to ±89°), so the
    /// cross-section's y axis stays vertical; only yaw turns. Note the pitch shear raises points ahead for a
    /// positive pitch, the opposite sense to the rotating form.
    /// </summary>
    public Matrix4 GetShearSegmentToTrack(float segZ)
    {
        float f = segZ / Length;
        var dir = Direction + DirectionDelta * f;
        var pos = Position + PositionDelta * f;
        float pivot = BankPivotX + f * BankPivotXDelta;

        // The tangents are taken in double precision, as the meshes built with them always have been.
        float tb = (float)Math.Tan(ClampShearAngle(dir.Z) * Math.PI / 180.0);
        float tp = (float)Math.Tan(ClampShearAngle(dir.X) * Math.PI / 180.0);
        var bankShear = Matrix4.Identity;
        bankShear.m10 = tb;
        var pitchShear = Matrix4.Identity;
        pitchShear.m12 = tp;

        return Matrix4.Translate(pos)
            * Matrix4.Rotate(Rotations.Euler(0f, dir.Y, 0f))
            * pitchShear
            * Matrix4.Translate(new Vector3(pivot, 0f, 0f))
            * bankShear
            * Matrix4.Translate(new Vector3(-pivot, 0f, -segZ));
    }

    /// <summary>The angle limited to [-89, 89] degrees, without wrapping it first.</summary>
    public static float ClampShearAngle(float angle) => angle < -maxShearAngle ? -maxShearAngle : MathF.Min(angle, maxShearAngle);

    /// <summary>The widening at <paramref name="segZ"/> along the segment.</summary>
    public RacetrackWidening GetWidening(float segZ) => Widening + WideningDelta * (segZ / Length);

    /// <summary>
    /// Mixes the segment's shape into <paramref name="hash"/>. Position, position change and heading are left out,
    /// so equal stretches of road hash alike wherever they lie and whichever way they face.
    /// </summary>
    public Hasher CalcHash(Hasher hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        hash.RoundedFloat(Length)
            .RoundedFloat(RacetrackUtil.LocalAngle(Direction.X))
            .RoundedFloat(RacetrackUtil.LocalAngle(Direction.Z))
            .RoundedFloat(BankPivotX)
            .RoundedFloat(BankPivotXDelta)
            .Vector3(DirectionDelta);
        Widening.CalcHash(hash);
        return WideningDelta.CalcHash(hash);
    }

    /// <summary>A new segment with the same values.</summary>
    public RacetrackSegment Clone() => (RacetrackSegment)MemberwiseClone();
}
