using Streetline.Game.Freeroam;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.City;

/// <summary>
/// The overcast that comes with the rain: while <see cref="Rain"/> falls the day sky turns grey, the sun dims and
/// the asphalt darkens as wet asphalt does, so the shine the rain gives the road stands out; all of it blends in
/// and out over <see cref="BlendSeconds"/>.
/// </summary>
public sealed class CityRainLook : Component
{
    public RainManager? Rain;

    public Light? Sun;

    public float BlendSeconds = 4f;

    /// <summary>How far the look has gone, 0 dry to 1 wet.</summary>
    public float Wetness { get; private set; }

    private static readonly Color OvercastZenith = new(0.42f, 0.46f, 0.52f);
    private static readonly Color OvercastHorizon = new(0.62f, 0.65f, 0.69f);
    private static readonly Color OvercastSun = new(0.62f, 0.63f, 0.66f);
    private static readonly Color WetAsphalt = new(0.4f, 0.4f, 0.42f);

    private Color _zenith;
    private Color _horizon;
    private Color _sunColor;
    private Color _roadColor;
    private float _applied = -1f;

    protected override void Start()
    {
        var env = Engine.Rendering.Environment;
        _zenith = env.DayZenithColor;
        _horizon = env.DayHorizonColor;
        _sunColor = Sun?.Color ?? Color.White;
        _roadColor = Rain?.Road?.Color ?? Color.White;
    }

    protected override void Update()
    {
        if (Rain is null)
        {
            return;
        }
        float target = Rain.IsRainingNow ? 1f : 0f;
        float step = BlendSeconds > 0f ? Time.DeltaTime / BlendSeconds : 1f;
        Wetness = Wetness < target ? MathF.Min(target, Wetness + step) : MathF.Max(target, Wetness - step);
        if (Wetness == _applied)
        {
            return;
        }
        _applied = Wetness;
        // The road's reflections of lamps and lights come and go with the wet look.
        Engine.Rendering.Decals.Wetness = Wetness;
        var env = Engine.Rendering.Environment;
        env.DayZenithColor = Color.Lerp(_zenith, OvercastZenith, Wetness);
        env.DayHorizonColor = Color.Lerp(_horizon, OvercastHorizon, Wetness);
        if (Sun is not null)
        {
            Sun.Color = Color.Lerp(_sunColor, OvercastSun, Wetness);
        }
        if (Rain.Road is { } road)
        {
            road.Color = Color.Lerp(_roadColor, WetAsphalt, Wetness);
        }
    }
}
