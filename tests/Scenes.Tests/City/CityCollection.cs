namespace Streetline.Scenes.Tests.City;

/// <summary>
/// Tests that load the city run alone: the city's coordinator, music controller and autopilot switch are
/// process-wide, so two cities built at once would take each other's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CityCollection
{
    public const string Name = "city";
}
