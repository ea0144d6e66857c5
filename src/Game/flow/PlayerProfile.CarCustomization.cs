namespace Streetline.Game.Flow;

public static partial class PlayerProfile
{
    /// <summary>
    /// The saved customisation of one owned car. The field names and their order are part of the save file, so they
    /// stay as they are. A new record has all numbers 0 and an empty wheel list.
    /// </summary>
    [Serializable]
    public sealed class CarCustomization
    {
        /// <summary>Wheel id; nothing assigns it, so it stays 0.</summary>
        public int TiresID;

        /// <summary>Red channel of the saved body colour, 0 to 1.</summary>
        public float BodyR;

        /// <summary>Green channel of the saved body colour, 0 to 1.</summary>
        public float BodyG;

        /// <summary>Blue channel of the saved body colour, 0 to 1.</summary>
        public float BodyB;

        /// <summary>Ids of the wheels bought for this car, in buying order.</summary>
        public List<int> OwnedTires = [];

        /// <summary>Id of the wheel set last bought for this car.</summary>
        public int LastTires;

        /// <summary>A saved colour counts only when all three channels are above 0; otherwise the car's default colour is used.</summary>
        public bool HasSavedColour => BodyR > 0f && BodyG > 0f && BodyB > 0f;
    }
}
