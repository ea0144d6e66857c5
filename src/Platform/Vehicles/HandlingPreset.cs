namespace Streetline.Platform.Vehicles;

/// <summary>The handling every car of an engine uses: the small integers the game stores and passes around.</summary>
public enum HandlingPreset
{
    /// <summary>Ordinary handling: the rear holds, slides are short and hard to start.</summary>
    Grip = 1,

    /// <summary>Drift handling: the rear lets go under power or handbrake and the steering helps hold the slide.</summary>
    Drift = 2,
}
