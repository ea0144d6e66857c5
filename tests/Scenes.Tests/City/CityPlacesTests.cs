/*
 * Checks the places of the standing city: speed cameras, money points, the routes and grids of
 * both races, and the car park with its garage. The tests read one shared CityFixture and change
 * nothing in it, so they can run in any order. Rays straight down tell what a point stands on, the
 * lane graph tells whether a leg or a camera agrees with the direction of traffic, and dot
 * products with a heading tell ahead from behind.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

[Slow(6)]
[Collection(StandingCityCollection.Name)]
public sealed class CityPlacesTests(CityFixture city)
{
    private CityPlaces Places => city.Places;

    public static TheoryData<string> Races => new() { "Street Race", "Drift Race" };

    /// <summary>
    /// Any name but "Street Race" gives the drift race, so a further name in Races needs a case of
    /// its own here.
    /// </summary>
    private RacePlace Race(string name) => name == "Street Race" ? Places.StreetRace! : Places.DriftRace!;

    [Fact]
    public void EveryPlaceIsFoundUnderThePlacesObjectAndStandsOnTheRoadOrTheCarPark()
    {
        Assert.Equal(CityPlaces.ObjectName, Places.Name);
        Assert.InRange(Places.SpeedCameras.Count, 4, 6);
        Assert.True(Places.MoneyPoints.Count >= 5);
        Assert.False(Places.StreetRace!.IsDrift);
        Assert.True(Places.DriftRace!.IsDrift);
        // The garage entry is left out of this list because it stands on the car park, not on a
        // road, and is checked on its own below.
        var onRoad = Places.SpeedCameras.Concat(Places.MoneyPoints)
            .Concat([Places.StreetRace.EntryPoint!, Places.DriftRace.EntryPoint!])
            .Concat(Places.StreetRace.GridSlots).Concat(Places.DriftRace.GridSlots);
        foreach (var place in onRoad)
        {
            // The two checks differ: this one asks which collider lies under the point, the next
            // whether navigation counts the point as on the road.
            Assert.True(city.OnRoad(place.Position), $"{place.SceneObject.Name} at {place.Position} stands on {city.Under(place.Position) ?? "nothing"}");
            Assert.True(city.Host.Engine.Navigation.IsOnRoad(place.Position), $"{place.SceneObject.Name} at {place.Position} is off the lanes");
        }
        var entry = Places.GarageEntry!;
        Assert.Equal("Lot", city.Under(entry.Position));
        Assert.True(Places.CarParkArea.Contains(entry.Position));
        Assert.InRange(CityLayout.DistanceToStreet(entry.Position), 0f, 40f);
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void ARouteIsAClosedLoopOnTheLanesDrivenTheWayTrafficDrives(string name)
    {
        var route = Race(name).Route!;
        Assert.True(route.Count >= 20);
        // At the last waypoint, i + 1 equals Count, so Position has to wrap round to the first
        // one; that leg closes the loop.
        for (int i = 0; i < route.Count; i++)
        {
            var a = route.Position(i);
            var b = route.Position(i + 1);
            Assert.True(city.Graph.TryFindNearest(a, NavigationSystem.AllAreas, out var near) && near.Distance < 0.05f, $"waypoint {i} at {a} is off the lanes");
            // The lower bound rules out a waypoint listed twice; the upper one rules out a leg
            // that skips a node.
            Assert.InRange(Vector3.Distance(a, b), 0.5f, CityLayout.NodeSpacing + 1f);
            // Each leg runs along a lane in that lane's direction, the next waypoint's leg included: the loop closes.
            Assert.True(LanePaths.TryFindLane(city.Graph, (a + b) * 0.5f, b - a, NavigationSystem.AllAreas, out var lane) && lane.Distance < 0.05f,
                $"the leg from waypoint {i} at {a} to {b} does not follow a lane");
        }
    }

    [Fact]
    public void TheDriftRouteIsATighterLoopWithMoreCornersThanTheStreetRoute()
    {
        var street = Places.StreetRace!.Route!;
        var drift = Places.DriftRace!.Route!;
        Assert.True(drift.LapLength < street.LapLength, $"drift lap {drift.LapLength:F0} m, street lap {street.LapLength:F0} m");
        Assert.True(Corners(drift) > Corners(street), $"drift corners {Corners(drift)}, street corners {Corners(street)}");
        Assert.True(Corners(street) >= 4);

        static int Corners(WaypointRoute route)
        {
            int corners = 0;
            for (int i = 0; i < route.Count; i++)
            {
                // At i = 0 this asks for Position(-1), which has to wrap to the last waypoint, so
                // a bend at the start is counted as well.
                var before = Vector3.Normalize(route.Position(i) - route.Position(i - 1));
                // Both vectors have unit length, so their dot product is the cosine of the bend. A
                // bend of 45 degrees gives 0.71 and counts, one of 10 degrees gives 0.98 and does
                // not; the limit of 0.9 lies near 26 degrees.
                var after = Vector3.Normalize(route.Position(i + 1) - route.Position(i));
                // A junction's turn lane and the lane after it each turn the route about 45 degrees.
                corners += Vector3.Dot(before, after) < 0.9f ? 1 : 0;
            }
            // A junction shows up as two bends, so four corners make eight counts and 8 / 2 gives
            // 4.
            return corners / 2;
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void TheGridStandsTwoByTwoBehindTheStartLineFacingAlongTheRoute(string name)
    {
        var race = Race(name);
        var slots = race.GridSlots;
        var start = race.Route!.Position(0);
        // The first leg of the route sets the direction that slots and entry point are measured
        // against.
        var along = Vector3.Normalize(race.Route.Position(1) - start);
        Assert.Equal(start, race.StartLine!.Position);
        Assert.True(slots.Count >= 4);
        for (int i = 0; i < slots.Count; i++)
        {
            var offset = slots[i].Position - start;
            // The projection is the signed distance from the start line, negative behind it, so
            // each slot must be more than 3 m back.
            Assert.True(Vector3.Dot(offset, along) < -3f, $"slot {i} is not behind the start line");
            Assert.True(Vector3.Dot(slots[i].Forward, along) > 0.999f, $"slot {i} faces {slots[i].Forward}");
            // Slots come in pairs, 0 and 1 in the first row, 2 and 3 in the second. An odd slot is
            // compared with its neighbour, an even one from 2 on with the slot two before it, in
            // the row ahead.
            if (i % 2 == 1)
            {
                // Side by side with the slot before, a car's width and more apart; the next row behind.
                var pair = slots[i].Position - slots[i - 1].Position;
                // A projection of zero, within 0.01, means that neither car of a row stands ahead
                // of the other.
                Assert.Equal(0f, Vector3.Dot(pair, along), 0.01f);
                Assert.InRange(pair.Length(), 2.3f, 4f);
            }
            else if (i >= 2)
            {
                Assert.True(Vector3.Dot(slots[i - 2].Position - slots[i].Position, along) > 5f, $"slot {i} is not a row behind slot {i - 2}");
            }
        }
        // The entry point is on the same lane, short of the grid.
        var entry = race.EntryPoint!.Position - start;
        // Both sides are negative distances along the route: with the last slot at -20, the entry
        // must lie below -25.
        Assert.True(Vector3.Dot(entry, along) < Vector3.Dot(slots[^1].Position - start, along) - 5f);
        Assert.True(Vector3.Dot(race.EntryPoint.Forward, along) > 0.999f);
    }

    [Fact]
    public void SpeedCamerasStandOnLongStraightsFacingTheirLanesTraffic()
    {
        foreach (var camera in Places.SpeedCameras)
        {
            var p = camera.Position;
            float toCrossing = float.PositiveInfinity;
            for (int i = 0; i < CityLayout.Lines; i++)
            {
                for (int j = 0; j < CityLayout.Lines; j++)
                {
                    // The crossings are the points where line i in X meets line j in Z, taken at
                    // height 0; the smallest distance over the whole grid is kept.
                    toCrossing = MathF.Min(toCrossing, Vector3.Distance(p, new Vector3(CityLayout.Line(i), 0f, CityLayout.Line(j))));
                }
            }
            // Halfway between two crossings is 0.5 of the spacing, so 0.3 keeps the cameras to the
            // middle part of a block.
            Assert.True(toCrossing > CityLayout.Spacing * 0.3f, $"{camera.SceneObject.Name} is {toCrossing:F0} m from a crossing");
            Assert.True(LanePaths.TryFindLane(city.Graph, p, camera.Forward, NavigationSystem.AllAreas, out var lane) && lane.Distance < 0.05f, $"{camera.SceneObject.Name} faces against its lane");
        }
        var spots = Places.SpeedCameras.Select(c => c.Position).ToList();
        // Each camera counts itself at distance 0, so a count of exactly 1 means that no other
        // stands within 100 m.
        Assert.All(spots, a => Assert.Equal(1, spots.Count(b => Vector3.Distance(a, b) < 100f)));
    }

    [Fact]
    public void MoneyPointsLieBlocksApartInTheOrderThePickupVisitsThem()
    {
        var points = Places.MoneyPoints;
        // Only neighbours in the list are compared, as the order is what matters; points further
        // apart in it may lie close together.
        for (int i = 1; i < points.Count; i++)
        {
            Assert.True(Vector3.Distance(points[i].Position, points[i - 1].Position) > CityLayout.Spacing * 0.5f, $"{points[i].SceneObject.Name} is near {points[i - 1].SceneObject.Name}");
        }
        Assert.Equal(points.Count, points.Select(p => p.SceneObject.Name).Distinct().Count());
    }

    [Fact]
    public void TheCarParkIsClearOfBuildingsWithParkedCarsInItAndTheGarageDoorAheadOfTheEntry()
    {
        var area = Places.CarParkArea;
        var engine = city.Host.Engine;
        var blocks = engine.Find("City")!.Transform;
        // Only colliders below the "City" object are tested, and its ground is skipped because it
        // would overlap the car park by nature.
        foreach (var collider in engine.FindObjectsOfType<BoxCollider>().Where(b => b.Transform.IsChildOf(blocks) && b.SceneObject.Name != "Ground"))
        {
            // The box's footprint on the ground, from its corners in the world.
            var corners = new[] { -0.5f, 0.5f }.SelectMany(x => new[] { -0.5f, 0.5f }.Select(z =>
                collider.Transform.TransformPoint(collider.Center + new Vector3(x, 0f, z) * collider.Size))).ToList();
            // The rectangle follows the world axes and encloses the four corners, so a turned box
            // is judged larger than it is: 10 m square at 45 degrees spans about 14 m. The check
            // can therefore be too strict but not too lax.
            var footprint = new CityArea(corners.Min(c => c.X), corners.Min(c => c.Z), corners.Max(c => c.X), corners.Max(c => c.Z));
            Assert.False(area.Overlaps(footprint), $"{collider.SceneObject.Name} covers {footprint} of the car park");
        }
        var parked = engine.Find("Parked Cars")!.Transform.Children;
        Assert.InRange(parked.Count, 3, 12);
        Assert.All(parked, car =>
        {
            Assert.True(area.Contains(car.Position), $"{car.SceneObject.Name} is parked outside the lot");
            Assert.NotNull(car.SceneObject.GetComponent<BoxCollider>());
            // A collider without a rigid body makes a parked car a fixed obstacle that a hit
            // cannot push away.
            Assert.Null(car.SceneObject.GetComponent<RigidBody>());
        });
        // From the street the aisle runs clear through the entry to the garage's door, just beyond it.
        var entry = Places.GarageEntry!;
        // Stepping back against the entry's heading by the distance to the street and 5 m more
        // puts the start on the road: an entry 12 m in gives 17 m.
        var street = entry.Position - entry.Forward * (CityLayout.DistanceToStreet(entry.Position) + 5f);
        Assert.True(city.OnRoad(street), $"{street} is on {city.Under(street) ?? "nothing"}");
        // The ray reports its first hit, so a parked car or wall in the aisle would be named
        // instead of the garage.
        Assert.True(engine.Physics.Raycast(street + Vector3.UnitY, entry.Forward, out var hit, 100f, triggers: QueryTriggers.Ignore));
        Assert.Equal("Garage", hit.Collider.SceneObject.Name);
        // The difference is the gap from entry to door: a hit at 21 m with the entry at 17 m gives
        // 4 m.
        Assert.InRange(hit.Distance - Vector3.Distance(street, entry.Position), 2f, 6f);
    }
}
