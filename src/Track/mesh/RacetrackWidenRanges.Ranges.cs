using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

public partial class RacetrackWidenRanges
{
    /// <summary>The left and right widen ranges of a mesh or spaced item.</summary>
    public struct Ranges : IEquatable<Ranges>
    {
        public static readonly Ranges zero = default;

        public Range Left;
        public Range Right;

        public Ranges(Range left, Range right)
        {
            Left = left;
            Right = right;
        }

        /// <summary>
        /// Moves <paramref name="x"/> sideways for <paramref name="widening"/>: the left adjustment first, the right one
        /// on its result. With zero ranges the halves either side of x = 0 move apart; narrowing then does nothing.
        /// </summary>
        public readonly float Apply(float x, RacetrackWidening widening) => Right.AdjustRight(Left.AdjustLeft(x, widening.Left), widening.Right);

        /// <summary>Both ranges carried into the space <paramref name="m"/> maps into (see <see cref="Range.Transform"/>).</summary>
        public readonly Ranges Transform(Matrix4 m) => new(Left.Transform(m), Right.Transform(m));

        public readonly bool Equals(Ranges other) => Left.Equals(other.Left) && Right.Equals(other.Right);

        public override readonly bool Equals(object? obj) => obj is Ranges other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(Left, Right);

        public static bool operator ==(Ranges a, Ranges b) => a.Equals(b);

        public static bool operator !=(Ranges a, Ranges b) => !a.Equals(b);
    }
}
