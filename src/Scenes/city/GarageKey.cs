using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Input;

namespace Streetline.Scenes.City;

/// <summary>
/// Key G goes back to the garage through the loader. A stand-in until the city's own garage entry and the pause
/// panel's garage button offer the way back.
/// </summary>
public sealed class GarageKey : Component
{
    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.G) && !Engine.Ui.HasKeyboardFocus)
        {
            SceneFlow.GoToGarage(Engine);
        }
    }
}
