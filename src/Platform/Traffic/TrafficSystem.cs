using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Traffic;

/// <summary>
/// City traffic: after <see cref="Initialize"/> it keeps <see cref="VehicleCount"/> cars from a
/// <see cref="TrafficVehiclePool"/> driving the lanes of the lane graph around a centre (the player's car). New cars
/// appear no closer than the add distance, out of sight; cars farther than the remove distance go. Cars within
/// <see cref="SimulationDistance"/> are real bodies; farther ones slide along their lanes kinematically. Distances
/// in metres. Randomness comes from <see cref="Seed"/>, so a headless run repeats. Main thread only.
/// </summary>
public sealed partial class TrafficSystem : Component
{
    /// <summary>The lanes driven; null uses the engine's navigation graph.</summary>
    [NonSerialized] public LaneGraph? Graph;

    /// <summary>The player's car; traffic is generated around it when no centre is given.</summary>
    public Transform? Player;

    /// <summary>Cars nearer than this to the centre are real bodies.</summary>
    public float SimulationDistance = 90f;

    /// <summary>Depth of the ring beyond the add distance in which new cars appear.</summary>
    public float SpawnBand = 40f;

    /// <summary>Least gap between two cars, metres; cars keep it and spawns respect it.</summary>
    public float MinimumGap = 9f;

    /// <summary>Areas of the graph traffic drives (a mask of the lanes' area bits).</summary>
    public int AreaMask = NavigationSystem.AllAreas;

    public int Seed = 1;

    [NonSerialized] private readonly List<TrafficCar> _cars = [];
    [NonSerialized] private readonly List<(Vector3 Centre, float Radius)> _disabled = [];
    [NonSerialized] private Random? _random;
    [NonSerialized] private Transform? _centre;
    [NonSerialized] private TrafficVehiclePool? _pool;
    [NonSerialized] private bool _initialised;
    [NonSerialized] private int _spawned;
    [NonSerialized] private readonly List<int> _ringLanes = [];
    [NonSerialized] private LaneGraph? _ringGraph;
    [NonSerialized] private Vector3 _ringCentre;
    [NonSerialized] private float _ringInner;
    [NonSerialized] private int _ringLaneCount;
    [NonSerialized] private readonly List<int> _nearLanes = [];

    /// <summary>Cars wanted; <see cref="SetTrafficDensity"/> changes it.</summary>
    public int VehicleCount { get; private set; }

    /// <summary>New cars appear no closer to the centre than this.</summary>
    public float AddDistance { get; private set; } = 150f;

    /// <summary>Cars farther from the centre than this are removed (never inside the ring where cars appear).</summary>
    public float RemoveDistance { get; private set; } = 150f;

    /// <summary>The cars driving now.</summary>
    public IReadOnlyList<TrafficCar> Vehicles => _cars;

    /// <summary>Where traffic is generated around: the given centre, else <see cref="Player"/>, else the active player vehicle.</summary>
    public Vector3? CentrePosition
    {
        get
        {
            if (_centre is { SceneObject.IsDestroyed: false })
            {
                return _centre.Position;
            }
            if (Player is { SceneObject.IsDestroyed: false, SceneObject.ActiveInHierarchy: true })
            {
                return Player.Position;
            }
            return SceneObject.Engine?.Vehicles.ActivePlayerVehicle?.Transform.Position;
        }
    }

    private LaneGraph? Lanes => Graph ?? SceneObject.Engine?.Navigation.Graph;

    // Drawn from the engine's seed as well, so a run's --seed reaches the traffic.
    private Random Rng => _random ??= Engine.Randomness.Create("traffic", Seed);

    /// <summary>
    /// Starts traffic around <paramref name="centre"/> with <paramref name="vehicleCount"/> cars made from
    /// <paramref name="pool"/>; cars appear no closer than <paramref name="addDistance"/> and go beyond
    /// <paramref name="removeDistance"/>. The first cars are placed at once anywhere up to the remove distance.
    /// </summary>
    public void Initialize(Transform? centre, int vehicleCount, TrafficVehiclePool pool, float addDistance, float removeDistance)
    {
        ArgumentNullException.ThrowIfNull(pool);
        _centre = centre;
        _pool = pool;
        VehicleCount = Math.Max(0, vehicleCount);
        AddDistance = MathF.Max(0f, addDistance);
        RemoveDistance = MathF.Max(0f, removeDistance);
        _initialised = true;
        Fill(initial: true);
    }

    /// <summary>Changes the number of cars kept; extra cars go as they leave, or at once when out of sight.</summary>
    public void SetTrafficDensity(int vehicles)
    {
        VehicleCount = Math.Max(0, vehicles);
        TrimToDensity();
    }

    /// <summary>Removes every traffic car within <paramref name="radius"/> of a point now.</summary>
    public void ClearTrafficInRadius(Vector3 position, float radius)
    {
        for (int i = _cars.Count - 1; i >= 0; i--)
        {
            if (Vector3.Distance(_cars[i].Transform.Position, position) <= radius)
            {
                Despawn(_cars[i]);
            }
        }
    }

    /// <summary>
    /// No car appears on, or turns into, lanes within <paramref name="radius"/> of a point. The area opens again
    /// once the centre has moved farther than the radius plus the remove distance from it. While the centre stands
    /// in an area that reaches past the add distance, new cars appear just beyond the area instead (and the remove
    /// distance grows with it), so traffic still fills in round the centre.
    /// </summary>
    public void DisableWaypointsInRadius(Vector3 position, float radius) => _disabled.Add((position, MathF.Max(0f, radius)));

    /// <summary>Opens every area closed by <see cref="DisableWaypointsInRadius"/>.</summary>
    public void EnableAllWaypoints() => _disabled.Clear();

    /// <summary>Takes one car out of the traffic (it is destroyed; a replacement may appear out of sight).</summary>
    public void RemoveVehicle(SceneObject vehicle)
    {
        if (vehicle.GetComponent<TrafficCar>() is { } car && _cars.Contains(car))
        {
            Despawn(car);
        }
    }

    internal void Forget(TrafficCar car) => _cars.Remove(car);

    protected override void Update()
    {
        if (!_initialised || Lanes is null || CentrePosition is not { } centre)
        {
            return;
        }
        float outer = EffectiveRemoveDistance(centre);
        for (int i = _cars.Count - 1; i >= 0; i--)
        {
            var car = _cars[i];
            if (car.IsDestroyed || !car.SceneObject.ActiveInHierarchy)
            {
                _cars.RemoveAt(i);
                continue;
            }
            if (Vector3.Distance(car.Transform.Position, centre) > outer)
            {
                Despawn(car);
            }
        }
        _disabled.RemoveAll(zone => Vector3.Distance(zone.Centre, centre) > zone.Radius + outer);
        TrimToDensity();
        Fill(initial: false);
    }

    /// <summary>Never inside the ring where cars appear, so equal add and remove distances do not remove new cars.</summary>
    private float EffectiveRemoveDistance(Vector3 centre) => MathF.Max(RemoveDistance, SpawnInner(centre) + SpawnBand + 10f);

    /// <summary>
    /// Inner edge of the ring where new cars appear: the add distance, or, while the centre stands in a closed area
    /// that reaches past the add distance, just beyond that area; else no car could appear until the centre left it.
    /// </summary>
    private float SpawnInner(Vector3 centre)
    {
        float inner = AddDistance;
        foreach (var (c, r) in _disabled)
        {
            inner = MathF.Max(inner, r - Vector3.Distance(c, centre) + MinimumGap);
        }
        return inner;
    }

    private void TrimToDensity()
    {
        var centre = CentrePosition;
        for (int i = _cars.Count - 1; i >= 0 && _cars.Count > VehicleCount; i--)
        {
            // Cars in view of the player stay until they leave; the rest go now.
            if (centre is null || Vector3.Distance(_cars[i].Transform.Position, centre.Value) > SimulationDistance)
            {
                Despawn(_cars[i]);
            }
        }
    }

    private void Fill(bool initial)
    {
        var graph = Lanes;
        if (graph is null || graph.Lanes.Count == 0 || _pool is null || _pool.Templates.Count == 0 || CentrePosition is not { } centre)
        {
            return;
        }
        int budget = initial ? VehicleCount * 20 : 20;
        int added = 0;
        float inner = SpawnInner(centre), outer = EffectiveRemoveDistance(centre);
        var candidates = initial ? null : RingLanes(graph, centre, inner);
        if (candidates is { Count: 0 })
        {
            return;
        }
        while (_cars.Count < VehicleCount && budget-- > 0 && (initial || added < 2))
        {
            int lane = candidates is null ? Rng.Next(graph.Lanes.Count) : candidates[Rng.Next(candidates.Count)];
            float t = (float)Rng.NextDouble();
            var point = graph.PointOnLane(lane, t);
            float distance = Vector3.Distance(point, centre);
            bool inRing = initial ? distance >= MinimumGap * 2f && distance <= outer - 10f : distance >= inner && distance <= inner + SpawnBand;
            if (!inRing || !Drivable(graph, lane) || Rules(graph).Conflicts.HasConflicts(lane) || !SpaceAt(point))
            {
                continue;
            }
            Spawn(graph, lane, t, point, centre);
            added++;
        }
    }

    /// <summary>
    /// The lanes that reach into the ring where new cars appear, so that a try at placing a car seldom misses however
    /// large the graph; worked out again, from the lanes of the cells round the centre, when the centre has moved 5 m
    /// or the ring's inner edge 2 m.
    /// </summary>
    private List<int> RingLanes(LaneGraph graph, Vector3 centre, float inner)
    {
        if (_ringGraph == graph && MathF.Abs(_ringInner - inner) < 2f && _ringLaneCount == graph.Lanes.Count && Vector3.Distance(_ringCentre, centre) < 5f)
        {
            return _ringLanes;
        }
        _ringGraph = graph;
        _ringInner = inner;
        _ringLaneCount = graph.Lanes.Count;
        _ringCentre = centre;
        _ringLanes.Clear();
        // The ring as seen from anywhere the centre may move, and wherever the ring's edge may shift, before the list is renewed.
        float near = inner - 7f, far = inner + SpawnBand + 7f;
        Rules(graph).Index.LanesNear(centre, far, _nearLanes);
        foreach (int i in _nearLanes)
        {
            var lane = graph.Lanes[i];
            var a = graph.Nodes[lane.From];
            var b = graph.Nodes[lane.To];
            if (graph.ClosestOnLane(i, centre).Distance <= far && MathF.Max(Vector3.Distance(a, centre), Vector3.Distance(b, centre)) >= near)
            {
                _ringLanes.Add(i);
            }
        }
        return _ringLanes;
    }

    private bool Drivable(LaneGraph graph, int lane)
    {
        var l = graph.Lanes[lane];
        if ((AreaMask & (1 << l.Area)) == 0)
        {
            return false;
        }
        foreach (var (c, r) in _disabled)
        {
            if (graph.ClosestOnLane(lane, c).Distance <= r)
            {
                return false;
            }
        }
        return true;
    }

    private bool SpaceAt(Vector3 point)
    {
        foreach (var car in _cars)
        {
            if (Vector3.Distance(car.Transform.Position, point) < MinimumGap * 1.5f)
            {
                return false;
            }
        }
        var player = CentrePosition;
        return player is null || Vector3.Distance(player.Value, point) >= MinimumGap * 2f;
    }

    private void Spawn(LaneGraph graph, int lane, float t, Vector3 point, Vector3 centre)
    {
        var template = _pool!.Templates[Rng.Next(_pool.Templates.Count)];
        var direction = MathUtil.SafeNormalize(graph.Nodes[graph.Lanes[lane].To] - graph.Nodes[graph.Lanes[lane].From]);
        var rotation = direction == Vector3.Zero ? Quaternion.Identity : Rotations.LookRotation(direction);
        var obj = Engine.Instantiate(template, point, rotation);
        obj.Name = $"{template.Name} {++_spawned}";
        obj.SetActive(true);
        var car = obj.GetComponent<TrafficCar>() ?? obj.AddComponent<TrafficCar>();
        car.System = this;
        car.Path.Clear();
        car.Path.Add(lane);
        car.Along = t * graph.LaneLength(lane);
        PlanAhead(car, graph);
        car.CruiseFactor = 0.75f + 0.25f * (float)Rng.NextDouble();
        car.KinematicSpeed = car.CruiseSpeed(graph);
        car.IsSimulated = true;
        _cars.Add(car);
        SetSimulated(car, Vector3.Distance(point, centre) < SimulationDistance, graph);
    }

    private void Despawn(TrafficCar car)
    {
        _cars.Remove(car);
        car.System = null;
        Engine.Destroy(car.SceneObject);
    }
}
