namespace Streetline.Scenes.Tests.City;

/// <summary>The city's coordinator is process-wide: tests that load the city run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class CityCollection
{
    public const string Name = "City";
}
