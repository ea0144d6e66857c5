namespace Streetline.App.Tests;

/// <summary>Whole-game runs share the process-wide fronts and the profile, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameAppRuns
{
    public const string Name = "game runs";
}
