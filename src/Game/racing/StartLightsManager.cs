using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Racing;

/// <summary>
/// The start lights over a grid: two red, two orange and two green lamps. Each entry is the lamp's glow (a lit lens
/// with a lens flare); switching a lamp shows or hides its glow and switches its flare.
/// </summary>
public sealed class StartLightsManager : Component
{
    public SceneObject?[] Red = new SceneObject?[2];

    public SceneObject?[] Orange = new SceneObject?[2];

    public SceneObject?[] Green = new SceneObject?[2];

    public void SetRedLights(bool isOn) => Switch(Red, isOn);

    /// <summary>Red off, then the orange lamps to <paramref name="isOn"/>.</summary>
    public void SetYellowLights(bool isOn)
    {
        SetRedLights(false);
        Switch(Orange, isOn);
    }

    /// <summary>Orange and red off, then the green lamps to <paramref name="isOn"/>.</summary>
    public void SetGreenLights(bool isOn)
    {
        SetYellowLights(false);
        Switch(Green, isOn);
    }

    /// <summary>Whether both lamps of a colour glow.</summary>
    public static bool AreOn(SceneObject?[] lamps) => lamps.Length >= 2 && lamps[0] is { ActiveSelf: true } && lamps[1] is { ActiveSelf: true };

    private static void Switch(SceneObject?[] lamps, bool isOn)
    {
        for (int i = 0; i < Math.Min(2, lamps.Length); i++)
        {
            if (lamps[i] is not { } lamp)
            {
                continue;
            }
            lamp.SetActive(isOn);
            if (lamp.GetComponent<LensFlare>() is { } flare)
            {
                flare.Enabled = isOn;
            }
        }
    }
}
