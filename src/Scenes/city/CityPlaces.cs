using Streetline.Platform.Core;

namespace Streetline.Scenes.City;

/// <summary>
/// The city's places for racing and free roam, found under the scene's "Places" object: the street-race and
/// drift-race entry points with their routes and grids, the speed cameras, the series of money points and the
/// garage entry by its car park. Each place is a transform; its rotation faces along the traffic of its lane.
/// </summary>
public sealed class CityPlaces : Component
{
    /// <summary>Name of the object that carries this component.</summary>
    public const string ObjectName = "Places";

    public RacePlace? StreetRace;

    public RacePlace? DriftRace;

    /// <summary>Parent of the speed-camera places, one on each of several long straights.</summary>
    public Transform? SpeedCameraContainer;

    /// <summary>Parent of the money points, in the order the pickup moves through them.</summary>
    public Transform? MoneyPointContainer;

    /// <summary>In front of the garage door, where driving in leads to the garage.</summary>
    public Transform? GarageEntry;

    /// <summary>The car park's ground, kept free of the blocks' buildings.</summary>
    public CityArea CarParkArea;

    public IReadOnlyList<Transform> SpeedCameras => SpeedCameraContainer is null ? [] : [.. SpeedCameraContainer.Children];

    public IReadOnlyList<Transform> MoneyPoints => MoneyPointContainer is null ? [] : [.. MoneyPointContainer.Children];

    /// <summary>The scene's places, or null when the scene has none.</summary>
    public static CityPlaces? Find(Engine engine) => engine.FindObjectOfType<CityPlaces>();
}
