namespace Streetline.Scenes.Tests.City;

/// <summary>The test classes that read one standing city (<see cref="CityFixture"/>) instead of each loading its own.</summary>
[CollectionDefinition(Name)]
public sealed class StandingCityCollection : ICollectionFixture<CityFixture>
{
    public const string Name = "standing city";
}
