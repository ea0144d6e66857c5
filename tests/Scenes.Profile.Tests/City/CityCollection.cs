namespace Streetline.Scenes.Tests.City;

/// <summary>
/// For city tests that need the process to themselves, because they read or change state the whole process shares
/// (the profile's coins and cars, a static of their own): they run one at a time, in this test project's own process.
/// The city's coordinators, interface controller, music and service fronts and the model library are held per engine,
/// so a test that only loads its own city belongs in the scene tests, which run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CityCollection
{
    public const string Name = "city";
}
