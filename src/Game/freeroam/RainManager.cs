using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Freeroam;

/// <summary>
/// Random rain: the game time is cut into periods of <see cref="CheckIfRains"/> seconds, and each period is rolled
/// wet (four in five) or dry. While wet, rain falls until the period timer reaches <see cref="RainDuration"/>, then
/// starts again at once with a new duration; a duration longer than the period carries its rest into the next
/// one. Falling rain shows <see cref="RainPs"/>, plays
/// <see cref="RainSound"/> and makes <see cref="Road"/> shine.
/// </summary>
public sealed class RainManager : Component
{
    /// <summary>The road's "_SmoothnessTextureChannel" while rain falls, and when it has stopped.</summary>
    public const float WetSmoothness = 0.7f;

    public const float DrySmoothness = 0.37f;

    /// <summary>A period is wet when a uniform roll in [0, 1) is above this.</summary>
    public const float DryChance = 0.2f;

    /// <summary>The rain effect, shown while rain falls.</summary>
    public SceneObject? RainPs;

    /// <summary>The road material made to look wet.</summary>
    public Material? Road;

    public AudioSource? RainSound;

    /// <summary>Rain is wanted in the current period.</summary>
    public bool IsRaining;

    /// <summary>Period-timer seconds after which the falling rain stops (40 to 799, rolled at each start).</summary>
    public float RainDuration;

    /// <summary>Seconds since the period began.</summary>
    public float RainTimer;

    /// <summary>Rain is falling.</summary>
    public bool IsRainingNow;

    /// <summary>Length of a period in seconds (200 to 699, rolled at start).</summary>
    public float CheckIfRains = 500f;

    /// <summary>Keeps rain falling whatever the rolls say (a scene that starts in the rain).</summary>
    public bool ForceRain;

    /// <summary>Source of the rolls; null draws from the engine's "weather" stream.</summary>
    public Random? Rng;

    private Random Rolls => Rng ??= Engine.Randomness.Stream("weather");

    /// <summary>Starts the rain: a new duration, the effect shown, the sound on, the road wet.</summary>
    public void StartRain()
    {
        RainDuration = Rolls.Next(40, 800);
        IsRainingNow = true;
        RainPs?.SetActive(true);
        RainSound?.Play();
        Road?.SetFloat(Material.SmoothnessOverrideProperty, WetSmoothness);
    }

    /// <summary>Stops the rain: the effect hidden, the sound off, the road drying.</summary>
    public void StopRain()
    {
        IsRainingNow = false;
        RainPs?.SetActive(false);
        RainSound?.Stop();
        Road?.SetFloat(Material.SmoothnessOverrideProperty, DrySmoothness);
    }

    protected override void Start()
    {
        IsRaining = RollRain();
        CheckIfRains = Rolls.Next(200, 700);
    }

    protected override void Update()
    {
        RainTimer += Time.DeltaTime;
        if (ForceRain)
        {
            IsRaining = true;
            if (!IsRainingNow)
            {
                StartRain();
            }
        }
        else if (IsRaining)
        {
            if (!IsRainingNow)
            {
                StartRain();
            }
            if (RainTimer >= RainDuration)
            {
                StopRain();
            }
        }
        if (RainTimer >= CheckIfRains)
        {
            RainTimer = 0f;
            if (IsRainingNow && RainDuration >= CheckIfRains)
            {
                // The timer restarts below a duration longer than the period: carry the rest over, or this rain
                // would never reach its end.
                RainDuration -= CheckIfRains;
            }
            IsRaining = ForceRain || RollRain();
        }
    }

    private bool RollRain() => Rolls.NextDouble() > DryChance;
}
