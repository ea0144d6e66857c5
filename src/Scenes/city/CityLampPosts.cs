using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Core;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Tracks.Templates;

namespace Streetline.Scenes.City;

/// <summary>
/// Makes the street lamps solid: every lamp the roads placed gets a thin post collider and strikes sparks where a
/// car hits it, and its light goes out for good. The lamps stand on the pavements, so the posts stop only a car that
/// has left the road; the few that stand where a turn cuts across a pavement corner (where the avenues meet the
/// ring) stay scenery, so that the traffic turning there never drives into one.
/// </summary>
public static class CityLampPosts
{
    /// <summary>Half the post collider's width, metres: the drawn pole's radius and a little more.</summary>
    public const float PostHalfWidth = 0.12f;

    /// <summary>A lamp nearer than this to a lane's centre line gets no post, metres: a car's half width and room to spare.</summary>
    public const float LaneClearance = 2f;

    /// <summary>
    /// Fits every active lamp copy of the built roads, after the lamp lights are added (they are the lamps' children);
    /// the shared <paramref name="sparks"/> burst serves every lamp. Lamps within <see cref="LaneClearance"/> of a lane of
    /// <paramref name="lanes"/> are left as they are. Returns the number of lamps fitted.
    /// </summary>
    public static int Add(Scene scene, ParticleSystem sparks, LaneGraph lanes)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sparks);
        ArgumentNullException.ThrowIfNull(lanes);
        int count = 0;
        foreach (var lamp in scene.AllObjects(includeInactive: false).Where(IsLamp).ToList())
        {
            if (lanes.TryFindNearest(lamp.Transform.Position, ~0, out var lane) && lane.Distance < LaneClearance)
            {
                continue;
            }
            var post = lamp.GetComponent<BoxCollider>() ?? lamp.AddComponent<BoxCollider>();
            post.Center = new Vector3(0f, RoadProfile.LampHeight * 0.5f, 0f);
            post.Size = new Vector3(PostHalfWidth * 2f, RoadProfile.LampHeight, PostHalfWidth * 2f);
            var strike = lamp.GetComponent<CollisionSparks>() ?? lamp.AddComponent<CollisionSparks>();
            strike.ps = sparks;
            // Cars are not on layer 8 here; whatever drives into a post strikes it, as on the barriers.
            strike.StrikeLayers = LayerMask.Everything;
            strike.LightBeam = lamp.Transform.Find("Lamp light")?.SceneObject.GetComponent<Light>();
            count++;
        }
        return count;
    }

    // The road builder names its lamp copies after the template parts "Lamp left" and "Lamp right".
    private static bool IsLamp(SceneObject obj) =>
        (obj.Name.StartsWith("Lamp left", StringComparison.Ordinal) || obj.Name.StartsWith("Lamp right", StringComparison.Ordinal))
        && obj.GetComponent<MeshRenderer>() is not null;
}
