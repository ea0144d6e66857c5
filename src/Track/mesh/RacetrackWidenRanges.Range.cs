using Streetline.Platform.Maths;

namespace Streetline.Track.Mesh;

public partial class RacetrackWidenRanges
{
    /// <summary>An x-interval that stretches with the track's widening, and the narrowest it may become.</summary>
    public struct Range : IEquatable<Range>
    {
        public static readonly Range zero = default;

        /// <summary>Left end of the interval.</summary>
        public float X0;

        /// <summary>Right end of the interval.</summary>
        public float X1;

        /// <summary>The narrowest the interval may become when the track narrows.</summary>
        public float MinWidth;

        public Range(float x0, float x1, float minWidth)
        {
            X0 = x0;
            X1 = x1;
            MinWidth = minWidth;
        }

        /// <summary>
        /// Moves <paramref name="x"/> for extra width <paramref name="adjustment"/> on the left: points left of the
        /// interval move outward by the whole (clamped) adjustment, points inside stretch anchored at <see cref="X1"/>,
        /// points right of it stay.
        /// </summary>
        public readonly float AdjustLeft(float x, float adjustment)
        {
            if (x >= X1)
            {
                return x;
            }
            float w = X1 - X0;
            adjustment = ClampAdjustment(adjustment, w);
            if (x <= X0)
            {
                return x - adjustment;
            }
            return X1 - (w + adjustment) / w * (X1 - x);
        }

        /// <summary>The mirror image of <see cref="AdjustLeft"/>: stretches anchored at <see cref="X0"/>.</summary>
        public readonly float AdjustRight(float x, float adjustment)
        {
            if (x <= X0)
            {
                return x;
            }
            float w = X1 - X0;
            adjustment = ClampAdjustment(adjustment, w);
            if (x >= X1)
            {
                return x + adjustment;
            }
            return X0 + (w + adjustment) / w * (x - X0);
        }

        /// <summary>
        /// The interval in the space <paramref name="m"/> maps into: the ends as points on the x axis, the minimum
        /// width as a length. Only the x scale and offset count; a mirroring matrix swaps the ends.
        /// </summary>
        public readonly Range Transform(Matrix4 m) => new(m.m00 * X0 + m.m03, m.m00 * X1 + m.m03, m.m00 * MinWidth);

        // The interval may shrink to MinWidth at the narrowest, and not at all when MinWidth is at least its width.
        private readonly float ClampAdjustment(float adjustment, float w) => MathF.Max(adjustment, MathF.Min(w, MinWidth) - w);

        public readonly bool Equals(Range other) => X0.Equals(other.X0) && X1.Equals(other.X1) && MinWidth.Equals(other.MinWidth);

        public override readonly bool Equals(object? obj) => obj is Range other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(X0, X1, MinWidth);

        public static bool operator ==(Range a, Range b) => a.Equals(b);

        public static bool operator !=(Range a, Range b) => !a.Equals(b);

        public override readonly string ToString() => FormattableString.Invariant($"[{X0}, {X1}] min {MinWidth}");
    }
}
