using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.City;

/// <summary>
/// The lights that follow the dusk: when the sky's daylight drops below <see cref="OnBelow"/> the street lamps'
/// heads glow and their lights come on, and every car's headlights with them; above <see cref="OffAbove"/> they go
/// out. The gap keeps them from flickering while the sun fades through the threshold.
/// </summary>
public sealed class CityNightLights : Component
{
    /// <summary>Daylight (0 night to 1 full day) under which the lights come on, and over which they go off.</summary>
    public float OnBelow = 0.35f;

    public float OffAbove = 0.45f;

    /// <summary>Shared by every lamp head: its glow is switched, so the merged streets need no rebuild.</summary>
    public Material? LampMaterial;

    public List<Light> LampLights = [];

    /// <summary>Seconds between looks for cars that came into the city with their lights off.</summary>
    public float CarCheckInterval = 0.5f;

    private Color _lampColor;
    private Color _lampGlow;
    private float _nextCarCheck;

    /// <summary>True while the night lights are on.</summary>
    public bool IsLit { get; private set; }

    protected override void Start()
    {
        if (LampMaterial is not null)
        {
            _lampColor = LampMaterial.Color;
            _lampGlow = LampMaterial.EmissionColor;
        }
        Apply(Engine.Rendering.Environment.Daylight < OnBelow);
    }

    protected override void Update()
    {
        float daylight = Engine.Rendering.Environment.Daylight;
        if (!IsLit && daylight < OnBelow)
        {
            Apply(true);
        }
        else if (IsLit && daylight > OffAbove)
        {
            Apply(false);
        }
        else if (IsLit && Time.GameTime >= _nextCarCheck)
        {
            SetCarLights(true);
        }
    }

    private void Apply(bool lit)
    {
        IsLit = lit;
        if (LampMaterial is not null)
        {
            // By day the glass is a pale grey with no glow.
            LampMaterial.Color = lit ? _lampColor : new Color(0.75f, 0.75f, 0.72f);
            LampMaterial.EmissionColor = lit ? _lampGlow : Color.Black;
        }
        foreach (var light in LampLights)
        {
            light.Enabled = lit;
        }
        SetCarLights(lit);
    }

    private void SetCarLights(bool on)
    {
        _nextCarCheck = Time.GameTime + CarCheckInterval;
        foreach (var car in Engine.FindObjectsOfType<CarParts>())
        {
            if (car.HeadlightLights.Count > 0 && car.HeadlightLights[0].Enabled != on)
            {
                car.SetHeadlights(on);
            }
        }
    }
}
