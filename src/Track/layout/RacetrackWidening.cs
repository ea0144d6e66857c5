/*
 * Pairs the left and right widths as one value with side-by-side arithmetic, so a segment can
 * interpolate them as start plus change times fraction: (1, 0) + (2, -1) * 0.5 gives (2, -0.5).
 */
namespace Streetline.Track.Layout;

/// <summary>Extra road width on each side, in track units; negative narrows the road.</summary>
public struct RacetrackWidening : IEquatable<RacetrackWidening>
{
    public static readonly RacetrackWidening zero = new(0f, 0f);

    public float Left;
    public float Right;

    public RacetrackWidening(float left, float right)
    {
        Left = left;
        Right = right;
    }

    public static RacetrackWidening operator +(RacetrackWidening a, RacetrackWidening b) => new(a.Left + b.Left, a.Right + b.Right);

    public static RacetrackWidening operator -(RacetrackWidening a, RacetrackWidening b) => new(a.Left - b.Left, a.Right - b.Right);

    public static RacetrackWidening operator *(RacetrackWidening a, float f) => new(a.Left * f, a.Right * f);

    public static RacetrackWidening operator *(float f, RacetrackWidening a) => new(a.Left * f, a.Right * f);

    /// <summary>
    /// Float division: a zero divisor gives infinities or NaN rather than an exception.
    /// </summary>
    public static RacetrackWidening operator /(RacetrackWidening a, float f) => new(a.Left / f, a.Right / f);

    public static bool operator ==(RacetrackWidening a, RacetrackWidening b) => a.Equals(b);

    public static bool operator !=(RacetrackWidening a, RacetrackWidening b) => !a.Equals(b);

    /// <summary>Mixes both sides, rounded, into <paramref name="hash"/>: left, then right.</summary>
    public readonly Hasher CalcHash(Hasher hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        // Rounding lets widths that differ only by tiny float noise hash alike, although Equals
        // tells them apart.
        return hash.RoundedFloat(Left).RoundedFloat(Right);
    }

    /// <summary>
    /// Exact, with no tolerance; float.Equals treats NaN as equal to NaN, which the float ==
    /// operator would not.
    /// </summary>
    public readonly bool Equals(RacetrackWidening other) => Left.Equals(other.Left) && Right.Equals(other.Right);

    public override readonly bool Equals(object? obj) => obj is RacetrackWidening other && Equals(other);

    /// <summary>
    /// HashCode.Combine is seeded per process, so don't store this value or compare it between
    /// runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right);

    public override readonly string ToString() => FormattableString.Invariant($"({Left}, {Right})");
}
