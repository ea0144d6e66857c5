using System.Collections;
using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Routines;

namespace Streetline.Scenes.Circuit;

/// <summary>
/// Left in a circuit scene whose track could not be loaded or built: a headless run ends at once (its host reports
/// the failure in its exit status), a window goes back to the garage after the error has been on screen a while.
/// </summary>
public sealed class CircuitLoadFailure : Component
{
    /// <summary>Real seconds the error stays on screen before the garage.</summary>
    public const float ShowSeconds = 6f;

    public string Message = "";

    protected override void Start()
    {
        if (Engine.Headless)
        {
            Engine.Quit();
            return;
        }
        StartRoutine(BackToGarage());
    }

    private IEnumerator BackToGarage()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        SceneFlow.GoToGarage(Engine);
    }
}
