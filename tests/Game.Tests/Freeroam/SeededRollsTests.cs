/*
 * Checks that car paint and rain are rolled from the engine's seed. Rolls builds a fresh engine,
 * clones eight cars from one template, adds the rain, runs one frame and packs the outcome into a
 * string, so comparing two strings compares all the rolls at once.
 */
using Streetline.Game.Freeroam;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Tests.Freeroam;

/// <summary>Paint and weather given no source of their own roll from the engine's seed, not from a shared random.</summary>
public sealed class SeededRollsTests
{
    private static readonly Color[] Colors = [Color.Red, Color.Green, Color.Blue, Color.White, Color.Black];

    [Fact]
    public void Paint_and_rain_repeat_with_the_seed_and_change_with_it()
    {
        var first = Rolls(seed: 3);
        Assert.Equal(first, Rolls(seed: 3));
        Assert.NotEqual(first, Rolls(seed: 4));
    }

    private static string Rolls(int seed)
    {
        using var engine = new Engine(new EngineOptions { Seed = seed });
        var template = engine.CreateObject("Car");
        // Set up while inactive, so the paint component has its colours and body before the clones
        // are switched on below.
        template.SetActive(false);
        var body = engine.CreateObject("Body", template.Transform).AddComponent<MeshRenderer>();
        body.SharedMaterials = [new Material("Paint")];
        var paint = template.AddComponent<RandomizeColor>();
        paint.AvailableColors = Colors;
        paint.Body = [body];
        paint.BodyOrder = [0];
        var cars = Enumerable.Range(0, 8).Select(_ => engine.Instantiate(template)).ToList();
        cars.ForEach(car => car.SetActive(true));
        var rain = engine.CreateObject("Rain").AddComponent<RainManager>();
        engine.Run(1);

        // Colours are compared as positions in the table; one that isn't in it would show as -1.
        var colours = cars.Select(car => Array.IndexOf(Colors, car.GetComponentInChildren<MeshRenderer>()!.SharedMaterials[0]!.Color));
        return $"{string.Join(",", colours)} rain {rain.IsRaining} every {rain.CheckIfRains}";
    }
}
