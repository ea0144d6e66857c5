namespace Streetline.Scenes.Tests.City;

/// <summary>
/// For city tests that need the process to themselves, because they read or change state the whole process shares
/// (the profile's coins and cars, a static of their own): they run after the others, one at a time. The city's
/// coordinators, interface controller, music and service fronts and the model library are held per engine, so a test
/// that only loads its own city needs no collection and runs beside the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CityCollection
{
    public const string Name = "city";
}
