namespace Streetline.Scenes.City;

/// <summary>How the city's ambience starts: by day with random rain, at night, or already raining.</summary>
public enum CityWeather
{
    Day = 0,
    Night = 1,
    Rain = 2,
}
