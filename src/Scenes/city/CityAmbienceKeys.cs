using Streetline.Game.Freeroam;
using Streetline.Platform.Core;
using Streetline.Platform.Input;

namespace Streetline.Scenes.City;

/// <summary>N switches between day and night, as the on-screen "Day / Night" button does.</summary>
public sealed class CityAmbienceKeys : Component
{
    public CityManager? City;

    protected override void Update()
    {
        if (City is not null && Engine.Input.GetKeyDown(Key.N))
        {
            City.SwitchNow();
        }
    }
}
