using System.Numerics;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.City;

/// <summary>The street lamps' marks on the ground: a warm pool of light under each head and, on a wet road, its reflected streak.</summary>
public static class CityLooks
{
    /// <summary>Radius of a lamp's pool of light on the ground, metres.</summary>
    public const float PoolRadius = 7.5f;

    /// <summary>Adds the pool and the streak to each lamp light; both show only while the light is on.</summary>
    public static void AddLampPools(IEnumerable<Light> lamps)
    {
        ArgumentNullException.ThrowIfNull(lamps);
        foreach (var lamp in lamps)
        {
            var pool = lamp.SceneObject.AddComponent<GroundDecal>();
            pool.Style = DecalStyle.Pool;
            pool.Light = lamp;
            pool.HalfSize = new Vector2(PoolRadius, PoolRadius);
            pool.Color = new Color(1f, 1f, 1f, 0.42f);
            pool.ProbeDepth = 12f;
            pool.FadeHeight = 0f;
            pool.Static = true;

            var streak = lamp.SceneObject.AddComponent<GroundDecal>();
            streak.Style = DecalStyle.Streak;
            streak.Light = lamp;
            streak.HalfSize = new Vector2(0.7f, 11f);
            streak.Color = new Color(1f, 1f, 1f, 0.55f);
            streak.ProbeDepth = 12f;
            streak.FadeHeight = 0f;
            streak.Static = true;
        }
    }
}
