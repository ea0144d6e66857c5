/*
 * Drops, drives and throws cars on the city's road colliders and checks where the physics leaves
 * them. The fixture builds the roads once and its clock moves 0.01 s a frame, so the tests share
 * one engine. Each therefore destroys what it created in a finally block and runs one more frame,
 * leaving the roads clear for the next; xUnit runs the tests of one class one after another. Place
 * turns the names in Places into ground points, while the other tests choose their own spots from
 * CityLayout or fixed coordinates.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Tracks.Templates;

namespace Streetline.Scenes.Tests.City;

public sealed class CityRoadsTests(CityRoadsFixture city) : IClassFixture<CityRoadsFixture>
{
    /// <summary>
    /// Each name is resolved by Place, where a name without a case of its own raises no error but
    /// gets the default point; "ring junction" is resolved that way.
    /// </summary>
    public static TheoryData<string> Places => ["street", "avenue", "ring corner", "bridge deck", "street crossing", "avenue crossing", "avenue lane across a street", "ring junction"];

    [Theory]
    [MemberData(nameof(Places))]
    public void A_car_dropped_on_each_kind_of_road_comes_to_rest_on_it(string place)
    {
        var ground = Place(place);
        var physics = city.Host.Engine.Physics;
        // The ray starts 8 m above the expected point and is 20 m long, so it ends 12 m below it,
        // and the mask limits it to the road layer.
        Assert.True(physics.Raycast(ground + new Vector3(0f, 8f, 0f), -Vector3.UnitY, out var hit, 20f, LayerMask.Of(CityRoads.RoadLayer)), $"no road under the {place}");
        Assert.InRange(hit.Point.Y, ground.Y - 0.1f, ground.Y + 0.1f);
        // A normal with Y above 0.95 leans less than about 18 degrees from upright.
        Assert.True(hit.Normal.Y > 0.95f);

        var car = city.Host.Engine.CreateObject("Dropped car");
        try
        {
            car.Transform.Position = ground + new Vector3(0f, 1.5f, 0f);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
            car.AddComponent<RigidBody>().Mass = 1200f;
            city.Host.RunSeconds(2f);
            // Half of the 1.2 m box lies below its origin, so a car at rest has its origin 0.6 m
            // above the road, with 0.2 m allowed either way.
            Assert.InRange(car.Transform.Position.Y, ground.Y + 0.4f, ground.Y + 0.8f);
        }
        finally
        {
            city.Host.Engine.Destroy(car);
            city.Host.Run(1);
        }
    }

    /// <summary>
    /// The IDs are used below as indexes into CarCatalog.Players, which holds as long as each car's
    /// CarID equals its place in that list.
    /// </summary>
    public static TheoryData<int> PlayerCars => [.. CarCatalog.Players.Select(c => c.CarID)];

    [Theory]
    [MemberData(nameof(PlayerCars))]
    public void A_car_that_has_left_a_street_drives_back_up_onto_it_from_the_open_ground(int carId)
    {
        var engine = city.Host.Engine;
        // The city's open ground beside a plain street (no barriers), and a car on it facing back at the street.
        var ground = engine.CreateObject("Open ground").AddComponent<BoxCollider>();
        // The centre is 1 m below GroundLevel and the box is 2 m thick, so its top face lies
        // exactly at GroundLevel.
        ground.Center = new Vector3(0f, CityLayout.GroundLevel - 1f, 0f);
        ground.Size = new Vector3(3000f, 2f, 3000f);
        float street = CityLayout.Line(1);
        var car = new ModelLibrary().CreateCar(engine.ActiveScene, CarCatalog.Players[carId]);
        // The car starts 4 m outside the road's edge. A yaw of -60 degrees makes it meet the
        // street at a slant, where -90 would meet it square on.
        car.Transform.SetPositionAndRotation(new Vector3(street + CityLayout.RoadHalfWidth + 4f, CityLayout.GroundLevel + 0.05f, -150f), Rotations.Euler(0f, -60f, 0f));
        var controller = CityCars.Fit(car);
        try
        {
            controller.StartEngine();
            city.Host.Run(20);
            bool onRoad = false;
            // At most 500 frames of 0.01 s, so the car has 5 s to get back, and the loop ends on
            // the first frame that counts as on the road.
            for (int step = 0; step < 500 && !onRoad; step++)
            {
                controller.SetDriverInput(0.6f, 0f);
                city.Host.Run(1);
                var p = car.Transform.Position;
                // Both tests are needed: the ground box runs on beneath the street too, so the
                // distance from the centre line alone would not show that the car has climbed onto
                // the road.
                onRoad = MathF.Abs(p.X - street) < RoadProfile.HalfRoad - 1f && p.Y > -0.05f;
            }
            Assert.True(onRoad, $"{car.Name} stays off the street at {car.Transform.Position}");
        }
        finally
        {
            engine.Destroy(car);
            // The ground goes as well as the car, since a box 3000 m wide would otherwise stay
            // under the roads for the tests that follow.
            engine.Destroy(ground.SceneObject);
            city.Host.Run(1);
        }
    }

    [Fact]
    public void The_avenue_median_barrier_stops_a_car_crossing_it()
    {
        // Sliding west across the northbound lanes toward the median at x = 0.
        var car = city.Host.Engine.CreateObject("Swerving car");
        try
        {
            car.Transform.Position = new Vector3(5f, 0.8f, -150f);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
            var body = car.AddComponent<RigidBody>();
            body.Mass = 1200f;
            city.Host.Run(1);
            body.Velocity = new Vector3(-8f, 0f, 0f);
            city.Host.RunSeconds(2f);
            // The box is 1.8 m wide, so with its origin at x = 0.9 its side would touch the
            // median's centre line. Unhindered, 8 m/s for 2 s would carry it 16 m, far past that.
            Assert.True(car.Transform.Position.X > 0.9f, $"the car crossed the median to x = {car.Transform.Position.X:F2}");
        }
        finally
        {
            city.Host.Engine.Destroy(car);
            city.Host.Run(1);
        }
    }

    [Fact]
    public void A_car_driven_at_the_jump_leaves_the_ground_and_lands_on_the_road()
    {
        var start = CityLayout.JumpRampStart - new Vector3(20f, 0f, 0f);
        var car = city.Host.Engine.CreateObject("Jumping car");
        try
        {
            car.Transform.Position = start + new Vector3(0f, 0.7f, 0f);
            var box = car.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 1.2f, 4.2f);
            box.Material = new PhysicsMaterial(0f, 0f);
            var body = car.AddComponent<RigidBody>();
            body.Mass = 1200f;
            city.Host.Run(1);
            var physics = city.Host.Engine.Physics;
            float highest = 0f;
            // The push lasts from 20 m before the ramp's start to 20 m beyond it. Those 40 m take
            // about 1.8 s at 22 m/s, which leaves about 1.2 s of the 300 frames for the flight and
            // the landing.
            float rampTop = CityLayout.JumpRampStart.X + 20f;
            for (int step = 0; step < 300; step++)
            {
                // Driven up to the lip at a steady 22 m/s (80 km/h), then left to fly.
                if (car.Transform.Position.X < rampTop)
                {
                    // X alone is overwritten, so the lift from the ramp and the pull of gravity
                    // stay in the velocity.
                    body.Velocity = body.Velocity with { X = 22f };
                }
                city.Host.Run(1);
                var p = car.Transform.Position;
                // Measured from the car's origin, this reads about 0.6 m while the box stands
                // upright on the road, so a value above 2 means air beneath it. No road within
                // reach counts as 30 m.
                float clearance = physics.Raycast(p, -Vector3.UnitY, out var below, 30f, LayerMask.Of(CityRoads.RoadLayer)) ? below.Distance : 30f;
                highest = MathF.Max(highest, clearance);
            }
            Assert.True(highest > 2f, $"the car never left the road (at most {highest:F2} m above it)");
            var end = car.Transform.Position;
            Assert.True(end.X > CityLayout.JumpLandingEnd.X - 20f, $"the car stopped short at x = {end.X:F1}");
            // The ray starts 1 m above the car's origin, so that it meets the surface from above.
            // The origin then rests at half of whichever side stands upright: 0.6 m, 0.9 m on its
            // flank or 2.1 m on its nose, all within the range below.
            Assert.True(physics.Raycast(end + Vector3.UnitY, -Vector3.UnitY, out var landed, 5f, LayerMask.Of(CityRoads.RoadLayer)), "the car did not land on the road");
            // Resting on the road whichever face it came down on.
            Assert.InRange(end.Y - landed.Point.Y, 0.3f, 2.3f);
        }
        finally
        {
            city.Host.Engine.Destroy(car);
            city.Host.Run(1);
        }
    }

    private static Vector3 Place(string place)
    {
        switch (place)
        {
            case "street":
                return new Vector3(CityLayout.Line(1) + CityLayout.LaneOffset, 0f, CityLayout.Line(1) + CityLayout.Spacing / 2);
            case "avenue":
                // The avenue follows the middle line, at x = 0, so a lane's offset serves directly
                // as its X.
                return new Vector3(CityLayout.LaneOffsets(CityLayout.Lines / 2)[0], 0f, CityLayout.Line(3) + 60f);
            case "ring corner":
            {
                var ring = CityLayout.Road("Ring N-E");
                // The scaled corner is only a hint for the search. Nearest gives the index of a
                // centre point on the ring, and the lane is found by stepping sideways from there
                // along Right.
                int middle = ring.Nearest(new Vector3(CityLayout.RingExtent, 0f, CityLayout.RingExtent) * 0.93f, out _);
                return ring.Centre[middle] + ring.Right[middle] * CityLayout.LaneOffset;
            }
            case "bridge deck":
                return CityLayout.BridgeDeckCentre;
            case "street crossing":
                return new Vector3(CityLayout.Line(1), 0f, CityLayout.Line(3));
            case "avenue lane across a street":
                // Where the avenue's outer lane runs through a crossing with a narrow street: asphalt, not the street's pavement.
                return new Vector3(CityLayout.LaneOffsets(CityLayout.Lines / 2)[^1], 0f, CityLayout.Line(1) - 5f);
            case "avenue crossing":
                return new Vector3(CityLayout.Line(2) + 4f, 0f, CityLayout.Line(2) - 4f);
            default:
                return new Vector3(CityLayout.RingExtent, 0f, 2f);
        }
    }
}
