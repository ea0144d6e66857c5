namespace Streetline.App.Tests;

/// <summary>Tests that run the whole game: the player's profile is process-wide, so two runs at once would share it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRunCollection
{
    public const string Name = "game runs";
}
