using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// What a car paints on the road: a soft contact shadow under its body, always, and while its lights are on the
/// headlights' beam ahead of it, plus the streaks a wet road reflects of its headlights and brake lights.
/// </summary>
public static class CarLooks
{
    /// <summary>Darkness of the contact shadow at its centre, 0 to 1.</summary>
    public const float ShadowDarkness = 0.7f;

    /// <summary>Metres below the car's origin the shadow looks for the road (the origin sits about at the wheels' feet).</summary>
    public const float ShadowProbe = 2.5f;

    /// <summary>How far <paramref name="light"/> stands above <paramref name="car"/>'s origin, in the car's frame, metres.</summary>
    private static float HeightOverCar(Transform light, Transform car) =>
        car.WorldToLocalMatrix.MultiplyPoint3x4(light.Position).Y;

    /// <summary>The shadow under a body of <paramref name="halfWidth"/> spanning <paramref name="rearZ"/> to <paramref name="frontZ"/>.</summary>
    public static GroundDecal AddShadow(SceneObject car, float halfWidth, float rearZ, float frontZ)
    {
        ArgumentNullException.ThrowIfNull(car);
        var shadow = car.AddComponent<GroundDecal>();
        shadow.Style = DecalStyle.Shadow;
        shadow.HalfSize = new Vector2(halfWidth + 0.4f, (frontZ - rearZ) * 0.5f + 0.6f);
        shadow.Offset = new Vector3(0f, 0.5f, (frontZ + rearZ) * 0.5f);
        shadow.Color = new Color(0f, 0f, 0f, ShadowDarkness);
        shadow.ProbeDepth = ShadowProbe;
        shadow.FadeHeight = 3.5f;
        return shadow;
    }

    /// <summary>The beam on the road in front of <paramref name="frontZ"/>, lit by <paramref name="headlight"/>, and the lights' wet-road streaks.</summary>
    public static void AddLights(SceneObject car, float frontZ, Light? headlight, IEnumerable<Light> streakLights)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(streakLights);
        if (headlight is not null)
        {
            var beam = car.AddComponent<GroundDecal>();
            beam.Style = DecalStyle.Beam;
            beam.Light = headlight;
            beam.HalfSize = new Vector2(2.6f, 5.5f);
            // On the car's own ground plane (its origin sits at the wheels' feet): one ground probe a car is enough.
            beam.Offset = new Vector3(0f, 0f, frontZ - 0.2f);
            beam.Color = new Color(1f, 1f, 1f, 0.3f);
        }
        foreach (var light in streakLights)
        {
            var streak = light.SceneObject.AddComponent<GroundDecal>();
            streak.Style = DecalStyle.Streak;
            streak.Light = light;
            streak.HalfSize = new Vector2(0.3f, 3.5f);
            streak.Color = new Color(1f, 1f, 1f, 0.5f);
            // Down from the lamp to the car's ground plane.
            streak.Offset = new Vector3(0f, -HeightOverCar(light.Transform, car.Transform), 0f);
        }
    }
}
