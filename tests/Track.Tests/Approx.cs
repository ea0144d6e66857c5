/*
 * Asserts that vectors or angles agree within a tolerance, vectors by the distance between them
 * and angles by their wrapped difference, so 350 and -10 degrees match; a failure reports both
 * values.
 */
using System.Numerics;

namespace Streetline.Track.Tests;

public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Two angles in degrees agree modulo 360.</summary>
    public static void Angle(float expected, float actual, float tolerance = 1e-3f)
    {
        float diff = Track.Layout.RacetrackUtil.LocalAngle(actual - expected);
        Assert.True(MathF.Abs(diff) <= tolerance, $"expected {expected} deg, got {actual} deg");
    }
}
