using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Streetline.Scenes.Tests.SlowestFirstOrderer", "Streetline.Scenes.Tests")]

namespace Streetline.Scenes.Tests;

/// <summary>
/// Starts the test collections whose classes are marked <see cref="SlowAttribute"/> first, the slowest first, then
/// the rest in xunit's own order. The threads the quick tests need come free while the long ones run, which a run
/// in the default order leaves to chance.
/// </summary>
public sealed class SlowestFirstOrderer : ITestCollectionOrderer
{
    // The name xunit gives the collection of a class that names none.
    private const string ClassCollectionPrefix = "Test collection for ";

    private static readonly Lazy<Dictionary<string, int>> Weights = new(CollectWeights);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.Select((c, i) => (Collection: c, Index: i))
            .OrderByDescending(c => Weights.Value.GetValueOrDefault(c.Collection.DisplayName))
            .ThenBy(c => c.Index)
            .Select(c => c.Collection);

    /// <summary>Seconds per collection name, summed over its marked classes.</summary>
    private static Dictionary<string, int> CollectWeights()
    {
        var weights = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var type in typeof(SlowestFirstOrderer).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<SlowAttribute>() is not { } slow)
            {
                continue;
            }
            string name = type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute)) is { } named
                ? (string)named.ConstructorArguments[0].Value!
                : ClassCollectionPrefix + type.FullName;
            weights[name] = weights.GetValueOrDefault(name) + slow.Seconds;
        }
        return weights;
    }
}
