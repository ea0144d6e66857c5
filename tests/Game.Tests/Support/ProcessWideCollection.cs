namespace Streetline.Game.Tests.Support;

/// <summary>Tests that touch process-wide game state (the profile, the singleton fronts) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
