using BenchmarkDotNet.Attributes;
using Streetline.Game.Freeroam;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Scenes.Content.Buildings;

namespace Streetline.Bench.Ambience;

/// <summary>
/// The city's day/night material swap on its merged blocks (every window at once, taken over without merging
/// again) against a swap that forces the blocks to merge again (one building's windows alone), and the frame build by day
/// and by night (some 400 lamp lights on).
/// </summary>
[MemoryDiagnoser]
public class CityNightBenchmark
{
    private HeadlessHost _host = null!;
    private RenderFrameBuilder _builder = null!;
    private CityManager _city = null!;
    private CityNightLights _lights = null!;
    private bool _night;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.02f);
        SceneCatalog.RegisterAll(_host.Engine.Scenes);
        _host.Engine.Scenes.LoadScene(SceneCatalog.City);
        _host.Run(3);
        _city = _host.Engine.FindObjectOfType<CityManager>()!;
        _lights = _host.Engine.FindObjectOfType<CityNightLights>()!;
        _city.Sun!.Intensity = 1f;
        _builder = new RenderFrameBuilder();
        Build();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int SwapAllWindowsAndBuild()
    {
        _night = !_night;
        if (_night)
        {
            _city.SetNight();
        }
        else
        {
            _city.SetDay();
        }
        return Build();
    }

    [Benchmark]
    public int SwapOneWindowAndBuild()
    {
        // A different building each time, so that its window draw is always shared with others and must split.
        _next = (_next + 1) % _city.Materials.Length;
        var renderer = _city.Materials[_next];
        bool day = renderer.SharedMaterials[BuildingModels.WindowSlot] == _city.Day;
        renderer.SetSharedMaterial(BuildingModels.WindowSlot, day ? _city.Night : _city.Day);
        return Build();
    }

    [Benchmark]
    public int BuildFrameByDay()
    {
        _city.Sun!.Intensity = 1f;
        _host.Run(1);
        return Build();
    }

    [Benchmark]
    public int BuildFrameByNight()
    {
        _city.Sun!.Intensity = 0f;
        _host.Run(1);
        return Build() + (_lights.IsLit ? 1 : 0);
    }

    private int Build() => _builder.Build(_host.Engine.Rendering, _host.Engine.Rendering.MainCamera).Opaque.Count;
}
