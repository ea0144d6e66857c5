using Streetline.Game.Freeroam;
using Streetline.Platform.Core;

namespace Streetline.Scenes.City;

/// <summary>
/// Puts the city in its starting ambience on the first frame, once the day/night switch has read the sun's
/// daytime intensity: at night (sun out, night materials) or in forced rain.
/// </summary>
public sealed class CityAmbienceStarter : Component
{
    public CityWeather Weather = CityWeather.Day;

    public CityManager? City;

    public RainManager? Rain;

    protected override void Update()
    {
        switch (Weather)
        {
            case CityWeather.Night when City is not null:
                if (City.Sun is { } sun)
                {
                    sun.Intensity = 0f;
                }
                City.SetNight();
                break;
            case CityWeather.Rain when Rain is not null:
                Rain.ForceRain = true;
                break;
        }
        Enabled = false;
    }
}
