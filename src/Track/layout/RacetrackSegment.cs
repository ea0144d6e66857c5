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
        var turn = Matrix4.Rotate(Rotations.Euler(dir.X, dir.Y, 0f));
        var bank = Matrix4.Rotate(Rotations.Euler(0f, 0f, dir.Z));

        // Translate(pos) × turn × Translate(pivot, 0, 0) × bank × Translate(-pivot, 0, -segZ), multiplied out.
        // The terms dropped are products with the zeros and ones of the translations, so every element comes out
        // as the full matrix products give it (up to the sign of a zero): warped meshes must not move a bit.
        var t = new Vector3(turn.m00 * pivot + pos.X, turn.m10 * pivot + pos.Y, turn.m20 * pivot + pos.Z);
        var m = default(Matrix4);
        m.m00 = turn.m00 * bank.m00 + turn.m01 * bank.m10 + turn.m02 * bank.m20;
        m.m10 = turn.m10 * bank.m00 + turn.m11 * bank.m10 + turn.m12 * bank.m20;
        m.m20 = turn.m20 * bank.m00 + turn.m21 * bank.m10 + turn.m22 * bank.m20;
        m.m01 = turn.m00 * bank.m01 + turn.m01 * bank.m11 + turn.m02 * bank.m21;
        m.m11 = turn.m10 * bank.m01 + turn.m11 * bank.m11 + turn.m12 * bank.m21;
        m.m21 = turn.m20 * bank.m01 + turn.m21 * bank.m11 + turn.m22 * bank.m21;
        m.m02 = turn.m00 * bank.m02 + turn.m01 * bank.m12 + turn.m02 * bank.m22;
        m.m12 = turn.m10 * bank.m02 + turn.m11 * bank.m12 + turn.m12 * bank.m22;
        m.m22 = turn.m20 * bank.m02 + turn.m21 * bank.m12 + turn.m22 * bank.m22;
        SetBackTranslation(ref m, t, pivot, segZ);
        return m;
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
        var yaw = Matrix4.Rotate(Rotations.Euler(0f, dir.Y, 0f));

        // Translate(pos) × yaw × pitchShear × Translate(pivot, 0, 0) × bankShear × Translate(-pivot, 0, -segZ),
        // multiplied out as in GetSegmentToTrack. The pitch shear has column 2 = (0, tp, 1, 0), the bank shear
        // column 0 = (1, tb, 0, 0).
        var t = new Vector3(yaw.m00 * pivot + pos.X, yaw.m10 * pivot + pos.Y, yaw.m20 * pivot + pos.Z);
        var m = default(Matrix4);
        m.m01 = yaw.m01;
        m.m11 = yaw.m11;
        m.m21 = yaw.m21;
        m.m00 = yaw.m00 + yaw.m01 * tb;
        m.m10 = yaw.m10 + yaw.m11 * tb;
        m.m20 = yaw.m20 + yaw.m21 * tb;
        m.m02 = yaw.m01 * tp + yaw.m02;
        m.m12 = yaw.m11 * tp + yaw.m12;
        m.m22 = yaw.m21 * tp + yaw.m22;
        SetBackTranslation(ref m, t, pivot, segZ);
        return m;
    }

    /// <summary>The last factor, Translate(-pivot, 0, -segZ), applied to a matrix whose axes are set; row 3 is (0, 0, 0, 1).</summary>
    private static void SetBackTranslation(ref Matrix4 m, Vector3 t, float pivot, float segZ)
    {
        m.m03 = m.m00 * -pivot + m.m02 * -segZ + t.X;
        m.m13 = m.m10 * -pivot + m.m12 * -segZ + t.Y;
        m.m23 = m.m20 * -pivot + m.m22 * -segZ + t.Z;
        m.m30 = 0f;
        m.m31 = 0f;
        m.m32 = 0f;
        m.m33 = 1f;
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
