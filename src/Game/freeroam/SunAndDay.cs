using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Freeroam;

/// <summary>
/// Turns the sun with a time of day: at <see cref="timeOfDay"/> hours the sun object's local rotation is the Euler
/// angles (timeOfDay / 24 × 360 − 90, 90, 0), straight down at noon. The clock runs at one hour of
/// <see cref="timeOfDay"/> per <see cref="secondsPerDay"/> game seconds, times <see cref="timeMultiplier"/>.
/// </summary>
public sealed class SunAndDay : Component
{
    /// <summary>Kept with the scene; the sky follows the sun by itself.</summary>
    public Material? currentSkyBox;

    /// <summary>The object that is turned; this object when not set.</summary>
    public SceneObject? sun;

    /// <summary>The sun's light; this object's light when not set.</summary>
    public Light? sunLight;

    /// <summary>Hours, 0 to 24.</summary>
    public float timeOfDay = 12f;

    public float secondsPerMinute = 60f;

    public float secondsPerHour;

    public float secondsPerDay;

    public float timeMultiplier = 1f;

    // The clock is summed in double: at 60 frames a second one frame adds about 2e-7 hours, less than half the
    // spacing of floats near 12, so a float sum would never move.
    private double _clock;

    /// <summary>Turns the sun object to the current <see cref="timeOfDay"/>.</summary>
    public void SunUpdate()
    {
        if (sun is not null)
        {
            sun.Transform.LocalRotation = Rotations.Euler(timeOfDay / 24f * 360f - 90f, 90f, 0f);
        }
    }

    protected override void Start()
    {
        sun ??= SceneObject;
        sunLight ??= GetComponent<Light>();
        secondsPerHour = secondsPerMinute * 60f;
        secondsPerDay = secondsPerMinute * 60f * 24f;
        _clock = timeOfDay;
    }

    protected override void Update()
    {
        SunUpdate();
        if ((float)_clock != timeOfDay)
        {
            _clock = timeOfDay; // set from outside since the last frame
        }
        if (secondsPerDay > 0f)
        {
            _clock += Time.DeltaTime / (double)secondsPerDay * timeMultiplier;
        }
        if (_clock >= 24.0)
        {
            _clock = 0.0;
        }
        timeOfDay = (float)_clock;
    }
}
