using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

[Slow(10)]
public sealed class CityVisibilityTests
{
    [Fact]
    public void From_a_street_the_buildings_along_it_show_and_most_of_those_two_blocks_away_are_hidden()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Engine.Scenes);
        host.Engine.Scenes.LoadScene(SceneCatalog.City);
        host.Run(2);
        // A headless city does not work the grid out (nothing is drawn): the test works it out as a window run does.
        var grid = CityVisibility.Collect(host.Engine.ActiveScene).Build();
        var buildings = host.Engine.ActiveScene.AllObjects(includeInactive: false)
            .Select(o => o.GetComponent<OccluderBox>())
            .Where(o => o is not null)
            .Select(o => o!.TryGetWorldBox(out var box) ? box : default)
            .ToList();

        // On the avenue, in the middle of a block, at the chase camera's height.
        float street = CityLayout.Line(CityLayout.Lines / 2), z = CityLayout.Line(1) + 150f;
        var eye = new Vector3(street + 3f, 2.3f, z);
        var alongIt = buildings.Where(b => MathF.Abs(b.Center.X - street) < 40f && MathF.Abs(b.Center.Z - z) < 140f).ToList();
        var twoBlocksAway = buildings.Where(b => MathF.Abs(b.Center.X - CityLayout.Line(CityLayout.Lines - 1)) < 40f && MathF.Abs(b.Center.Z - z) < 100f).ToList();

        Assert.NotEmpty(alongIt);
        Assert.All(alongIt, b => Assert.True(grid.IsVisible(eye, b), $"the building at {b.Center} is hidden"));
        Assert.NotEmpty(twoBlocksAway);
        int hidden = twoBlocksAway.Count(b => !grid.IsVisible(eye, b));
        Assert.True(hidden * 2 > twoBlocksAway.Count, $"{hidden} of {twoBlocksAway.Count} hidden");
        // A camera above the roofs of the low buildings is not judged by the grid at all.
        Assert.All(twoBlocksAway, b => Assert.True(grid.IsVisible(eye with { Y = CityVisibility.MaxEyeHeight + 1f }, b)));
    }
}
