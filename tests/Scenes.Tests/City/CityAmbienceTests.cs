using Streetline.Game.Freeroam;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Platform.Rendering;
using Streetline.Platform.UI;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Buildings;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.City;

/// <summary>The night city and the way back to day; the ground it lights and shades is in <see cref="CityNightGroundTests"/>, a class of its own so that the two night cities load side by side.</summary>
[Slow(14)]
public sealed class CityAmbienceTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public CityAmbienceTests() => SceneCatalog.RegisterAll(_host.Engine.Scenes);

    public void Dispose() => _host.Dispose();

    private T One<T>() where T : class => _host.Engine.FindObjectOfType<T>(includeInactive: true)!;

    private List<MeshRenderer> Windows(CityManager city) => [.. city.Materials];

    [Fact]
    public void The_night_city_starts_dark_with_every_window_lit_and_the_street_lamps_and_headlights_on_and_N_or_the_button_bring_the_day()
    {
        _host.UseScript(new InputScript().Key(6, Key.N, true).Key(7, Key.N, false));
        _host.Engine.Scenes.LoadScene(SceneCatalog.CityNight);
        _host.Run(4);
        var city = One<CityManager>();
        var materials = ModelLibrary.Shared.Materials;
        Assert.True(city.Materials.Length > 200, $"{city.Materials.Length} buildings");
        Assert.All(Windows(city), r => Assert.Same(materials.WindowNight, r.SharedMaterials[BuildingModels.WindowSlot]));
        Assert.False(city.IsDayNow);
        Assert.Equal(1f, city.DaylightIntensity); // the way back to day still knows the daytime sun
        Assert.True(_host.Engine.Rendering.Environment.Daylight < 0.05f);

        // The merged blocks draw the lit windows without merging the city again.
        var blocks = _host.Engine.FindObjectsOfType<AutoBatch>().Select(b => b.Batch!).Single(b => b.Parts.Any(p => p.Material == materials.WindowNight || p.Material == materials.WindowDay));
        var frame = new RenderFrameBuilder().Build(_host.Engine.Rendering, _host.Engine.Rendering.MainCamera);
        Assert.Contains(frame.Opaque, d => d.Material == materials.WindowNight);
        Assert.DoesNotContain(blocks.Parts, p => p.Material == materials.WindowDay);
        Assert.Equal(1, blocks.BuildCount);

        var lights = One<CityNightLights>();
        Assert.True(lights.IsLit);
        Assert.True(lights.LampLights.Count > 100, $"{lights.LampLights.Count} lamp lights");
        Assert.All(lights.LampLights, l => Assert.True(l.Enabled));
        // Each light hangs under its own lamp head, over the pavement's edge, about 6.5 m up (a little higher on the
        // outer side of the ring's banked corners; over the outer lane's edge on the avenue's wide pavements).
        Assert.Equal(lights.LampLights.Count, lights.LampLights.Select(l => (MathF.Round(l.Transform.Position.X), MathF.Round(l.Transform.Position.Z))).Distinct().Count());
        Assert.All(lights.LampLights, l => Assert.InRange(l.Transform.Position.Y, 6f, 7.5f));
        Assert.All(lights.LampLights, l =>
        {
            float fromCentre = CityLayout.DistanceToStreet(l.Transform.Position);
            Assert.True(fromCentre is >= 1.5f and <= 3.5f or >= 5.5f and <= 7.5f, $"a lamp light {fromCentre:F2} m from the centre line");
        });
        var player = _host.Engine.Vehicles.ActivePlayerVehicle!.GetComponent<CarParts>()!;
        Assert.All(player.HeadlightLights, l => Assert.True(l.Enabled));

        _host.Run(10);
        Assert.True(_host.Memory.Contains("DAY"));
        Assert.InRange(city.Sun!.Intensity, 0.002f, 0.01f);
        var button = _host.Engine.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<TextLabel>()!.Text == CityAmbience.ButtonCaption);
        button.OnClick.Invoke();
        _host.Run(1);
        Assert.Equal(2, _host.Memory.Entries.Count(e => e.Message == "DAY"));
    }
}
