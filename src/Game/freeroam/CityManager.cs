using System.Collections;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Routines;

namespace Streetline.Game.Freeroam;

/// <summary>
/// The city's day and night: fades the sun out or back in, one step per frame, then swaps the configured
/// renderers' lit and unlit materials (lit windows at night). The sky and ambient follow the sun's intensity on
/// their own. A switch asked for during a fade starts a second fade in the same direction, since the state
/// changes only when a fade ends.
/// </summary>
public sealed class CityManager : Component
{
    /// <summary>Sun intensity added or taken away each frame of a fade.</summary>
    public const float FadeStep = 0.001f;

    /// <summary>Game seconds between the end of a fade and the material swap.</summary>
    public const float SwapDelay = 0.4f;

    /// <summary>Renderers whose material changes between day and night.</summary>
    public MeshRenderer[] Materials = [];

    /// <summary>For renderer i, the material slot to change.</summary>
    public int[] MatPos = [];

    public Material? Day;

    public Material? Night;

    public Light? Sun;

    private float CurrentLight;

    private bool IsDay = true;

    /// <summary>The state reached by the last finished change (true at start).</summary>
    public bool IsDayNow => IsDay;

    /// <summary>The sun's intensity at the start of the scene: where a fade towards day stops.</summary>
    public float DaylightIntensity => CurrentLight;

    /// <summary>Starts the light change towards the opposite of the current state.</summary>
    public void SwitchNow() => StartRoutine(ChangeLight(IsDay));

    /// <summary>Puts <see cref="Day"/> in every renderer's slot and marks the city as day.</summary>
    public void SetDay() => Swap(Day, day: true);

    /// <summary>Puts <see cref="Night"/> in every renderer's slot and marks the city as night.</summary>
    public void SetNight() => Swap(Night, day: false);

    /// <summary>
    /// The light change routine, from the state <paramref name="IsDay"/> to the other one: the sun's intensity moves
    /// by <see cref="FadeStep"/> a frame (to 0, or back to its intensity at start), then after
    /// <see cref="SwapDelay"/> seconds the materials swap.
    /// </summary>
    public IEnumerator ChangeLight(bool IsDay)
    {
        if (!IsDay)
        {
            Engine.Log.Info("DAY");
            while (Sun is not null && Sun.Intensity < CurrentLight)
            {
                // Stops on the start intensity rather than a step past it.
                Sun.Intensity = MathF.Min(CurrentLight, Sun.Intensity + FadeStep);
                yield return null;
            }
            yield return new WaitForSeconds(SwapDelay);
            SetDay();
        }
        else
        {
            Engine.Log.Info("NOT DAY");
            while (Sun is not null && Sun.Intensity > 0f)
            {
                // Stops on 0: a negative intensity would take light away from the scene.
                Sun.Intensity = MathF.Max(0f, Sun.Intensity - FadeStep);
                yield return null;
            }
            yield return new WaitForSeconds(SwapDelay);
            SetNight();
        }
    }

    protected override void Start()
    {
        CurrentLight = Sun?.Intensity ?? 0f;
        IsDay = true;
    }

    private void Swap(Material? material, bool day)
    {
        int swapped = 0;
        for (int i = 0; i < Materials.Length; i++)
        {
            var renderer = Materials[i];
            int slot = i < MatPos.Length ? MatPos[i] : -1;
            if (renderer is null || renderer.IsDestroyed || slot < 0)
            {
                continue;
            }
            // Shared, so that every window stays one material and a merged city swaps one draw per area.
            renderer.SetSharedMaterial(slot, material);
            swapped++;
        }
        // One line a change: a merged city has hundreds of window renderers, all given the same material.
        Engine.Log.Info($"{material?.Name ?? "null"} on {swapped} renderer{(swapped == 1 ? "" : "s")}");
        IsDay = day;
    }
}
