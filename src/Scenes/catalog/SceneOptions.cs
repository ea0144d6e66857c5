namespace Streetline.Scenes.Catalog;

/// <summary>
/// What the host asks of the scenes it registers, handed to their builders when the catalogue is filled. Each
/// engine gets its own, so several engines (tests side by side) never see each other's options.
/// </summary>
public sealed record SceneOptions
{
    /// <summary>In the city the computer drives the player's car.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The track file the track demo shows and the circuit races on; null: each scene's own track.</summary>
    public string? TrackFile { get; init; }
}
