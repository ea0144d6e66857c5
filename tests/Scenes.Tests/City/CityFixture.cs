using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

/// <summary>
/// The city loaded once and left standing, shared by the tests that only look at what was built (its places, its lanes
/// and what stands beside them): none of them drives it or adds to it.
/// </summary>
public sealed class CityFixture : IDisposable
{
    public CityFixture()
    {
        Host = new HeadlessHost(frameTime: 0.02f);
        SceneCatalog.RegisterAll(Host.Engine.Scenes);
        Host.Engine.Scenes.LoadScene(SceneCatalog.City);
        Host.Run(3);
        Places = CityPlaces.Find(Host.Engine) ?? throw new InvalidOperationException("The city has no places.");
    }

    public HeadlessHost Host { get; }

    public CityPlaces Places { get; }

    public LaneGraph Graph => Host.Engine.Navigation.Graph!;

    /// <summary>What a ray straight down from 5 m above the point hits first (triggers aside): the object of the collider, or null.</summary>
    public string? Under(Vector3 point) =>
        Host.Engine.Physics.Raycast(point + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 10f, triggers: QueryTriggers.Ignore) ? hit.Collider.SceneObject.Name : null;

    /// <summary>Whether a ray straight down from 5 m above the point first hits a road, crossing or barrier collider.</summary>
    public bool OnRoad(Vector3 point) =>
        Host.Engine.Physics.Raycast(point + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 10f, triggers: QueryTriggers.Ignore) && hit.Collider.SceneObject.Layer == CityRoads.RoadLayer;

    public void Dispose() => Host.Dispose();
}
