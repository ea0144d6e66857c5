namespace Streetline.Scenes.Content.Cars;

/// <summary>What a car model is for.</summary>
public enum CarRole
{
    /// <summary>A car the player can buy and drive; its CarID is its index in the player list.</summary>
    Player,

    /// <summary>A race opponent.</summary>
    Opponent,

    /// <summary>City traffic (police cars included).</summary>
    Traffic,
}
