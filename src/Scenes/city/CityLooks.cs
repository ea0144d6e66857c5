using System.Numerics;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;

namespace Streetline.Scenes.City;

/// <summary>
/// The city's marks on the ground: the soft darkening round every building's foot (deepest in the alleys and corners
/// where neighbours' overlap), and under each street lamp a warm pool of light and, on a wet road, its reflected streak.
/// </summary>
public static class CityLooks
{
    /// <summary>Radius of a lamp's pool of light on the ground, metres.</summary>
    public const float PoolRadius = 5.5f;

    /// <summary>How far the darkening reaches out from a building's walls, metres.</summary>
    public const float BuildingShadeReach = 3.5f;

    /// <summary>Darkness of the ground at a building's wall, 0 to 1.</summary>
    public const float BuildingShadeDarkness = 0.55f;

    /// <summary>A fixed shade on the ground round each of the scene's buildings (static objects named "Building" with a box round their walls).</summary>
    public static int AddBuildingShade(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        int count = 0;
        foreach (var building in scene.AllObjects(includeInactive: false).Where(o => o.IsStatic && o.Name == "Building"))
        {
            if (building.GetComponent<BoxCollider>() is not { } walls)
            {
                continue;
            }
            var shade = building.AddComponent<GroundDecal>();
            shade.Style = DecalStyle.Shadow;
            // The blob's soft edge starts about halfway out: the wall stands near its middle.
            shade.HalfSize = new Vector2(walls.Size.X * 0.5f + BuildingShadeReach, walls.Size.Z * 0.5f + BuildingShadeReach);
            shade.Color = new Color(0f, 0f, 0f, BuildingShadeDarkness);
            count++;
        }
        return count;
    }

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
            pool.Color = new Color(1f, 1f, 1f, 0.5f);
            pool.ProbeDepth = 12f;
            pool.FadeHeight = 0f;
            pool.Static = true;

            var streak = lamp.SceneObject.AddComponent<GroundDecal>();
            streak.Style = DecalStyle.Streak;
            streak.Light = lamp;
            streak.HalfSize = new Vector2(0.45f, 8f);
            streak.Color = new Color(1f, 1f, 1f, 0.55f);
            streak.ProbeDepth = 12f;
            streak.FadeHeight = 0f;
            streak.Static = true;
        }
    }
}
