/*
 * Checks how the traffic system keeps up its number of cars round a centre, switches them between
 * sliding and real bodies, respects closed areas and follows density changes. City sets up the
 * scene, a street grid from Grid, a car pool and the system; tests then move the centre or call
 * the system, let scene time pass and look at the cars. The last test builds its own single street
 * to see a car brake for the player.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Navigation;
using Streetline.Platform.Tests.Vehicles;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Traffic;

public class TrafficTests
{
    /// <summary>A square grid of two-way streets, <paramref name="size"/> × <paramref name="size"/> nodes <paramref name="spacing"/> metres apart, centred on the origin.</summary>
    private static LaneGraph Grid(int size, float spacing)
    {
        // Nodes are added row by row, so the node at (x, z) has index z * size + x, which the lane
        // loops below rely on. With size 11 and spacing 40 the grid runs from -200 to 200 m on
        // both axes.
        var graph = new LaneGraph();
        float half = (size - 1) * spacing / 2f;
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                graph.AddNode(new Vector3(x * spacing - half, 0f, z * spacing - half));
            }
        }
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                // Each node links only to its right and upper neighbours, in both directions, so
                // no street is laid twice. For size 11, node 0 joins nodes 1 and 11. The bounds
                // checks matter: without them node 10, the last of its row, would be joined to
                // node 11, the first of the next.
                int n = z * size + x;
                if (x + 1 < size)
                {
                    graph.AddLane(n, n + 1);
                    graph.AddLane(n + 1, n);
                }
                if (z + 1 < size)
                {
                    graph.AddLane(n, n + size);
                    graph.AddLane(n + size, n);
                }
            }
        }
        return graph;
    }

    private sealed class City : IDisposable
    {
        /// <summary>
        /// The add and remove distances are measured from Centre, which starts at the origin. The
        /// grid reaches 200 m each way, so the distances used here leave streets on all sides.
        /// </summary>
        public City(int count = 10, float add = 60f, float remove = 100f)
        {
            Scene.Ground();
            Scene.Engine.Navigation.Graph = Grid(11, 40f);
            Centre = Scene.Engine.CreateObject("Centre").Transform;
            var template = VehicleBuilder.CreateCar(Scene.Engine, "Traffic", Vector3.Zero, Quaternion.Identity, template: true);
            var pool = Scene.Engine.CreateObject("Pool").AddComponent<TrafficVehiclePool>();
            pool.Templates.Add(template.SceneObject);
            System = Scene.Engine.CreateObject("Traffic").AddComponent<TrafficSystem>();
            System.SimulationDistance = 50f;
            System.MinimumGap = 8f;
            Scene.Seconds(0.02f);
            System.Initialize(Centre, count, pool, add, remove);
        }

        public DrivingScene Scene { get; } = new();

        public Transform Centre { get; }

        public TrafficSystem System { get; }

        /// <summary>
        /// Max throws on an empty sequence of floats, so having no cars is answered with 0.
        /// </summary>
        public float Farthest() => System.Vehicles.Count == 0 ? 0f : System.Vehicles.Max(c => Vector3.Distance(c.Transform.Position, Centre.Position));

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void TrafficHoldsItsCountAroundAMovingCentreAndRemovesCarsBeyondTheRemoveDistance()
    {
        using var city = new City(count: 10, add: 60f, remove: 130f);
        Assert.Equal(10, city.System.Vehicles.Count);
        // Collects each car seen in the list over the run; more than 10 in the end shows that some
        // were replaced while the count held.
        var seen = new HashSet<TrafficCar>(city.System.Vehicles);

        for (int i = 0; i < 40; i++)
        {
            // 40 passes of 2.5 m, each followed by 0.1 s, move the centre 100 m at 25 m/s.
            city.Centre.Position += new Vector3(0f, 0f, 2.5f);
            city.Scene.Seconds(0.1f);
            // The centre jumps 2.5 m a pass and the cars move too, hence the 5 m of slack.
            Assert.True(city.Farthest() <= 130f + 5f, $"a car {city.Farthest():F0} m away");
            seen.UnionWith(city.System.Vehicles);
        }

        Assert.Equal(10, city.System.Vehicles.Count);
        Assert.True(seen.Count > 10, "no car was replaced although the centre moved 100 m");
        Assert.All(seen.Where(c => !city.System.Vehicles.Contains(c)), c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void NearCarsAreRealBodiesDrivingTheirLanesAndFarOnesSlideKinematically()
    {
        using var city = new City(count: 14, add: 60f, remove: 110f);
        var starts = city.System.Vehicles.ToDictionary(c => c, c => c.Transform.Position);
        city.Scene.Seconds(2f);

        // The simulation distance is 50 m. Cars between 45 and 65 m are left out, as they may be
        // on either side of the switch.
        var near = city.System.Vehicles.Where(c => Vector3.Distance(c.Transform.Position, Vector3.Zero) < 45f).ToList();
        var far = city.System.Vehicles.Where(c => Vector3.Distance(c.Transform.Position, Vector3.Zero) > 65f).ToList();
        Assert.NotEmpty(near);
        Assert.NotEmpty(far);
        Assert.All(near, c => Assert.True(c.IsSimulated && !c.Controller.Body.IsKinematic));
        Assert.All(far, c => Assert.True(!c.IsSimulated && c.Controller.Body.IsKinematic));
        // Cars that appeared during the 2 s have no starting position to compare with, so they are
        // skipped.
        foreach (var car in city.System.Vehicles.Where(starts.ContainsKey))
        {
            Assert.True(Vector3.Distance(car.Transform.Position, starts[car]) > 3f, $"{car.Name} did not move");
            Assert.True(city.Scene.Engine.Navigation.IsOnRoad(car.Transform.Position), $"{car.Name} left the road at {car.Transform.Position}");
        }
    }

    [Fact]
    public void ClearingARadiusEmptiesItAndDisabledWaypointsKeepItEmpty()
    {
        using var city = new City(count: 14, add: 20f, remove: 110f);
        city.System.ClearTrafficInRadius(Vector3.Zero, 70f);
        // Clearing takes away the cars that are there now; disabling the waypoints is what keeps
        // new ones from appearing there.
        city.System.DisableWaypointsInRadius(Vector3.Zero, 70f);
        city.Scene.Seconds(0.02f);
        Assert.DoesNotContain(city.System.Vehicles, c => c.Transform.Position.Length() <= 70f);

        city.Scene.Seconds(3f);

        // The radius is tighter than the 70 m closed, which leaves 25 m at the edge for cars that
        // moved inwards during the 3 s.
        Assert.DoesNotContain(city.System.Vehicles, c => c.Transform.Position.Length() <= 45f);
        Assert.NotEmpty(city.System.Vehicles);
    }

    [Fact]
    public void ACentreInAClosedAreaWiderThanTheAddDistanceGetsTrafficJustBeyondItAndAtTheAddDistanceOnceOut()
    {
        // As the city starts: the closed area round the player reaches past the ring where new cars appear.
        using var city = new City(count: 10, add: 60f, remove: 100f);
        city.System.ClearTrafficInRadius(Vector3.Zero, 130f);
        city.System.DisableWaypointsInRadius(Vector3.Zero, 130f);

        city.Scene.Seconds(2f);

        Assert.True(city.System.Vehicles.Count >= 8, $"{city.System.Vehicles.Count} cars after 2 s");
        // Together with the count above, this requires cars to be kept beyond the 100 m remove
        // distance given to the system while the centre is in the closed area.
        Assert.DoesNotContain(city.System.Vehicles, c => c.Transform.Position.Length() <= 100f);

        // Out of the area the ring is back at the add distance, and cars appear there as the centre drives on.
        city.Centre.Position = new Vector3(0f, 0f, -600f);
        // Taken before any more time passes, so each car missing from this set has appeared since
        // the centre moved.
        var before = city.System.Vehicles.ToHashSet();
        city.Scene.Seconds(0.5f);
        city.Centre.Position = new Vector3(-60f, 0f, -60f);
        // Waits up to 3 s but stops at the first new car, so that its distance is measured soon
        // after it appears.
        for (int i = 0; i < 30 && city.System.Vehicles.All(before.Contains); i++)
        {
            city.Scene.Seconds(0.1f);
        }
        var fresh = city.System.Vehicles.Where(c => !before.Contains(c)).ToList();
        Assert.NotEmpty(fresh);
        // Allows 5 m inside the add distance of 60 m and 10 m beyond the remove distance of 100 m.
        Assert.All(fresh, c => Assert.InRange(Vector3.Distance(c.Transform.Position, city.Centre.Position), 55f, 110f));
    }

    [Fact]
    public void DensityAndRemovalChangeTheCount()
    {
        using var city = new City(count: 10, add: 60f, remove: 110f);
        var one = city.System.Vehicles[0];
        city.System.RemoveVehicle(one.SceneObject);
        // The list must shrink in the call itself. This is checked before a frame runs, as the
        // system may then fill the gap.
        Assert.Equal(9, city.System.Vehicles.Count);
        city.Scene.Seconds(0.02f);
        Assert.True(one.IsDestroyed);

        city.System.SetTrafficDensity(0);
        city.Scene.Seconds(0.02f);

        // Only cars close enough to be seen may finish their way out of view.
        Assert.All(city.System.Vehicles, c => Assert.True(Vector3.Distance(c.Transform.Position, Vector3.Zero) <= 60f));
        city.System.SetTrafficDensity(4);
        city.Scene.Seconds(1f);
        Assert.InRange(city.System.Vehicles.Count, 1, 4);
    }

    [Fact]
    public void ATrafficCarBrakesForThePlayerStandingInItsLane()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var graph = new LaneGraph();
        // Node 0 is at z = -100 and node 1 at z = 300, so lane 0 runs towards +Z and lane 1 back.
        graph.AddNode(new Vector3(0f, 0f, -100f));
        graph.AddNode(new Vector3(0f, 0f, 300f));
        graph.AddLane(0, 1, speedLimit: 50f);
        graph.AddLane(1, 0, speedLimit: 50f);
        scene.Engine.Navigation.Graph = graph;
        var player = scene.Car(new Vector3(0f, 0f, 40f), player: true);
        var template = VehicleBuilder.CreateCar(scene.Engine, "Traffic", Vector3.Zero, Quaternion.Identity, template: true);
        var pool = scene.Engine.CreateObject("Pool").AddComponent<TrafficVehiclePool>();
        pool.Templates.Add(template.SceneObject);
        var system = scene.Engine.CreateObject("Traffic").AddComponent<TrafficSystem>();
        scene.Seconds(0.5f);
        // Starts with no cars, so that the density of 1 set next gives exactly one to place by
        // hand.
        system.Initialize(player.Transform, 0, pool, 150f, 150f);
        // One car placed by hand behind the player, heading for it.
        system.SetTrafficDensity(1);
        scene.Seconds(0.02f);
        Assert.Single(system.Vehicles);
        var car = system.Vehicles[0];
        // Puts the car 70 m behind the player, facing +Z, and resets its path to lane 0, so that
        // its pose and its route agree.
        car.Controller.Body.Position = new Vector3(0f, 0f, -30f);
        car.Controller.Body.Rotation = Quaternion.Identity;
        car.Path.Clear();
        car.Path.Add(0);
        scene.Seconds(12f);

        float gap = player.Transform.Position.Z - car.Transform.Position.Z;
        // Measured between the two cars' positions, not their bumpers. The upper bound shows that
        // the car did drive up from 70 m away and did not just stay where it was put.
        Assert.InRange(gap, 4.3f, 20f);
        Assert.True(car.Controller.Speed < 3f, $"still at {car.Controller.Speed:F0} km/h");
        // The player started at z = 40, so a shift of up to 1 m is tolerated.
        Assert.True(player.Transform.Position.Z < 41f, "the traffic car pushed the player");
    }
}
