using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// Keeps an eye on every active car of the scene, for long automated runs: a car below <see cref="LowestY"/> has
/// fallen out of the world, and a car that has moved less than <see cref="StuckDistance"/> metres in
/// <see cref="StuckSeconds"/> of game time is stuck. Each car is reported once, at error level in the log and in
/// <see cref="Problems"/>. The cars are looked up once a second of game time.
/// </summary>
public sealed class VehicleWatch : Component
{
    /// <summary>Height under which a car counts as fallen, metres.</summary>
    public float LowestY = -5f;

    /// <summary>Seconds a car may stand still before it counts as stuck.</summary>
    public float StuckSeconds = 20f;

    /// <summary>Distance a car must cover within <see cref="StuckSeconds"/>, metres.</summary>
    public float StuckDistance = 3f;

    private readonly Dictionary<VehicleController, (Vector3 Anchor, float Since)> _watched = [];
    private readonly HashSet<VehicleController> _reported = [];
    private readonly List<string> _problems = [];
    private float _nextCheck;

    /// <summary>What went wrong, one line per car.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Cars seen since the watch began.</summary>
    public int CarsSeen { get; private set; }

    /// <summary>The most cars active at one check.</summary>
    public int MostCarsAtOnce { get; private set; }

    /// <summary>Lowest height any car reached, metres.</summary>
    public float LowestSeen { get; private set; } = float.PositiveInfinity;

    /// <summary>Which car was lowest, and where.</summary>
    public string LowestCar { get; private set; } = "";

    protected override void FixedUpdate()
    {
        float now = Time.FixedTime;
        if (now < _nextCheck)
        {
            return;
        }
        _nextCheck = now + 1f;
        var cars = Engine.FindObjectsOfType<VehicleController>();
        MostCarsAtOnce = Math.Max(MostCarsAtOnce, cars.Count);
        foreach (var car in cars)
        {
            var position = car.Transform.Position;
            if (position.Y < LowestSeen)
            {
                LowestSeen = position.Y;
                LowestCar = $"{car.Name} at {position}";
            }
            if (!_watched.TryGetValue(car, out var mark))
            {
                _watched[car] = (position, now);
                CarsSeen++;
                continue;
            }
            if (position.Y < LowestY)
            {
                Report(car, $"Car '{car.Name}' fell below the world: {position}.");
            }
            else if (Vector3.Distance(position, mark.Anchor) >= StuckDistance)
            {
                _watched[car] = (position, now);
            }
            else if (now - mark.Since > StuckSeconds)
            {
                Report(car, $"Car '{car.Name}' has not moved for {now - mark.Since:F0} s at {position}.");
            }
        }
        // Cars that went (traffic leaving) are forgotten.
        if (_watched.Count > cars.Count)
        {
            var live = cars.ToHashSet();
            foreach (var gone in _watched.Keys.Where(c => !live.Contains(c)).ToList())
            {
                _watched.Remove(gone);
            }
        }
    }

    private void Report(VehicleController car, string problem)
    {
        if (_reported.Add(car))
        {
            _problems.Add(problem);
            Engine.Log.Error(problem);
        }
    }
}
