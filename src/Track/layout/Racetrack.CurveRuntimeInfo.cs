using System.Numerics;

namespace Streetline.Track.Layout;

public partial class Racetrack
{
    /// <summary>What the progress tracker needs of one curve at run time; all positions and directions in track space.</summary>
    [Serializable]
    public sealed class CurveRuntimeInfo
    {
        /// <summary>The road's up direction at the middle of the curve (not normalised).</summary>
        public Vector3 Normal;

        /// <summary>A point above the road a little way into the curve, where a car is put back.</summary>
        public Vector3 RespawnPosition;

        /// <summary>Facing along the road at the respawn point.</summary>
        public Quaternion RespawnRotation;

        public bool IsJump;

        public bool CanRespawn;

        /// <summary>Track z at which the curve starts: the sum of the lengths of all earlier curves.</summary>
        public float zOffset;
    }
}
