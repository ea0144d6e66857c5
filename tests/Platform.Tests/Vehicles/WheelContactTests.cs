/*
 * Checks the contact between wheels and ground: the limit on a wheel's load, what counts as
 * ground, and recovery from a wheel spin that is not a number. The first two tests advance the
 * host one step at a time and look at the wheels after each, because a peak or a wrong contact may
 * last a single step. The last one spoils the state before every step and then lets the car drive
 * on untouched.
 */
using System.Numerics;
using Streetline.Platform.Logging;
using Streetline.Platform.Maths;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

/// <summary>What the wheels stand on and how hard they push, and a step that goes wrong.</summary>
public class WheelContactTests
{
    private const float Gravity = 9.81f;

    // Unbounded, the bump stops pushed with 60-120 kN here and threw the car up at 5-6 m/s.
    [Theory]
    [InlineData("dropped from 3 m", 3f, 0f, float.PositiveInfinity)]
    [InlineData("wheels pressed 0.3 m into the road", -0.3f, 0f, 3.5f)]
    [InlineData("landing at 8 m/s", 0.5f, -8f, float.PositiveInfinity)]
    public void NoWheelPushesHarderThanItsBoundAndAWheelPressedIntoTheRoadDoesNotThrowTheCar(string fall, float height, float vy, float highestRise)
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(new Vector3(0f, height, 0f), name: fall);
        car.Body.Velocity = new Vector3(0f, vy, 0f);
        // The limit is a multiple of the car's weight shared evenly: with four wheels, each may
        // push with a quarter of WheelLoadLimit times mass times gravity.
        float bound = VehicleController.WheelLoadLimit * car.Body.Mass * Gravity / car.Wheels.Count;
        float most = 0f, rise = float.NegativeInfinity;

        for (int step = 0; step < 300; step++)
        {
            scene.Host.Run(1);
            most = MathF.Max(most, car.Wheels.Max(w => w.Load));
            // Steps 0 to 20 are left out, so rise holds the highest upward speed after the first
            // contact.
            if (step > 20)
            {
                rise = MathF.Max(rise, car.Body.Velocity.Y);
            }
        }

        // The extra 0.1 % absorbs float rounding when a wheel pushes at exactly its bound.
        Assert.True(most <= bound * 1.001f, $"{fall}: a wheel pushed with {most / 1000f:F1} kN against a bound of {bound / 1000f:F1} kN");
        Assert.True(rise < highestRise, $"{fall}: the car was thrown up at {rise:F1} m/s");
        Assert.True(car.Transform.Up.Y > 0.95f && car.Transform.Position.Y < 0.6f, $"{fall}: the car ended at {car.Transform.Position}, up {car.Transform.Up}");
    }

    [Fact]
    public void WheelsOverAnotherCarsRoofFindNoGroundThere()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var below = scene.Car(Vector3.Zero, name: "Below");
        scene.Settle();
        // Wheels just above the roof (the body box tops out at 1.2 m).
        var above = scene.Car(new Vector3(0f, 1.3f, 0f), name: "Above");
        var belowBox = below.GetComponent<Platform.Physics.BoxCollider>()!;

        for (int step = 0; step < 100; step++)
        {
            scene.Host.Run(1);
            // Only the other car's body box is ruled out. A wheel that finds the road or nothing
            // at all passes.
            Assert.All(above.Wheels, w => Assert.False(ReferenceEquals(w.GroundCollider, belowBox), $"{w.Name} stands on the other car's roof"));
        }
    }

    [Fact]
    public void AStateThatIsNotANumberIsCaughtInTheStepLoggedOnceWithTheCarsNameAndTheCarPutBack()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var car = scene.Car(Vector3.Zero, name: "Poisoned");
        var other = scene.Car(new Vector3(6f, 0f, 0f), name: "Other");
        scene.Settle();
        var before = car.Transform.Position;

        // A wheel spin that is not a number, again and again: every force the car works out from it is one too.
        for (int step = 0; step < 50; step++)
        {
            // Set anew before each step, because the car repairs its state within the step. Fifty
            // bad steps must still leave a single error in the log.
            car.Wheels[2].AngularVelocity = float.NaN;
            car.SetDriverInput(1f, 0f);
            scene.Host.Run(1);
        }
        // From here on nothing is spoiled, so the second that follows shows whether the car can
        // drive again.
        car.SetDriverInput(1f, 0f);
        scene.Seconds(1f);

        var error = Assert.Single(scene.Host.Memory.Messages(LogLevel.Error));
        Assert.Contains("'Poisoned'", error, StringComparison.Ordinal);
        Assert.All(car.Wheels, w => Assert.True(float.IsFinite(w.AngularVelocity)));
        Assert.True(Vector3.Distance(car.Transform.Position, before) > 1f, $"the car did not drive on from {car.Transform.Position}");
        // The neighbour 6 m away must stay where it was: one car's bad state may not reach
        // another.
        Assert.True(Vector3.Distance(other.Transform.Position, new Vector3(6f, 0f, 0f)) < 0.5f, $"the other car moved to {other.Transform.Position}");
    }
}
