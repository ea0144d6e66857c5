using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Traffic;

namespace Streetline.Scenes.Tests.Support;

/// <summary>Sets the player's car going in a city test; shared with the profile tests, which link this file.</summary>
internal static class PlayerCarLaunch
{
    /// <summary>Puts the player's car at a point facing along a heading at a speed, the road ahead cleared of traffic.</summary>
    public static void Launch(Engine engine, Vector3 at, Vector3 heading, float metresPerSecond)
    {
        engine.FindObjectOfType<TrafficSystem>()?.ClearTrafficInRadius(at, 120f);
        var car = engine.Vehicles.ActivePlayerVehicle!;
        var rotation = Platform.Maths.Rotations.LookRotation(heading);
        car.Transform.SetPositionAndRotation(at, rotation);
        car.Body.Position = at;
        car.Body.Rotation = rotation;
        car.Body.Velocity = heading * metresPerSecond;
        car.Body.AngularVelocity = Vector3.Zero;
    }
}
