using Streetline.Platform.Core;

namespace Streetline.Game.Racing;

public sealed partial class LapwiseManager
{
    /// <summary>One car followed through the checkpoints.</summary>
    [Serializable]
    public sealed class Car
    {
        /// <summary>This is the player's car.</summary>
        public bool Player;

        /// <summary>Kept for scenes that set it; nothing reads it.</summary>
        public bool finsihed;

        /// <summary>Name in the leaderboard and on the floating label.</summary>
        public string Name = "";

        public Transform? CarTransform;

        /// <summary>Height of the floating label above the car, metres.</summary>
        public float CarHeight = 2f;

        /// <summary>Index of the checkpoint the car is heading for.</summary>
        public int CurrentPosition;

        /// <summary>Distance to that checkpoint, metres, as measured in the last frame.</summary>
        public float distance;

        /// <summary>Ranking score; higher is further ahead.</summary>
        public float finalConverted;

        /// <summary>Lap being driven, from 1.</summary>
        public int CurrentLap = 1;

        /// <summary>The floating place label (other cars only), made at the start.</summary>
        [NonSerialized] public SceneObject? PositionText;

        /// <summary>The minimap arrow, made at the start.</summary>
        [NonSerialized] public SceneObject? carArrow;
    }
}
