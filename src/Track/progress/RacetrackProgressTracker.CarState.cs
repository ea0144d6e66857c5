using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Progress;

public partial class RacetrackProgressTracker
{
    /// <summary>
    /// Where a car is relative to the road segment under it. Positions, directions and velocities are in segment
    /// space (x across the road, y up, z along the segment from its start). The default value is the empty state.
    /// </summary>
    public record struct CarState
    {
        /// <summary>False for the empty state: no track, no body, or the car is not over the road.</summary>
        public bool IsValid { get; set; }

        public RacetrackSegment? Segment { get; set; }

        /// <summary>Index of <see cref="Segment"/> in the track's path (may lie past its end).</summary>
        public int SegmentIndex { get; set; }

        public Vector3 Position { get; set; }

        /// <summary>The car's forward axis (with the car node's scale).</summary>
        public Vector3 Direction { get; set; }

        /// <summary>The rigid body's velocity, units per second.</summary>
        public Vector3 Velocity { get; set; }

        /// <summary>The car's heading relative to the segment, degrees, positive toward +x.</summary>
        public float Angle { get; set; }

        public Matrix4 TrackFromSeg { get; set; }

        public Matrix4 SegFromTrack { get; set; }

        /// <summary>Distance along the path, track units.</summary>
        public float TrackDistance { get; set; }
    }
}
