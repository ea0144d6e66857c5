namespace Streetline.Track.Layout;

/// <summary>Builds the scalar curves that blend a value (a bank angle) from one curve of a track to the next.</summary>
public static class Curve1DUtils
{
    // The tangent weight is this single-precision constant, not 1/3: changing it would change every banked segment.
    private const float TangentWeight = 0.3333f;

    /// <summary>
    /// A curve from z[1] (t = 0) to z[2] (t = 1), where z[0] is the value before and z[3] the value after.
    /// Under <see cref="Racetrack1DInterpolationType.Bezier"/> the inner control values follow the neighbours'
    /// slope but are clamped so the curve never overshoots them; otherwise the blend is linear.
    /// </summary>
    public static ICurve1D GetCurve1D(float[] z, Racetrack1DInterpolationType interpolation)
    {
        ArgumentNullException.ThrowIfNull(z);
        if (z.Length < 4)
        {
            throw new ArgumentException("Four values are needed: before, start, end and after.", nameof(z));
        }
        if (interpolation != Racetrack1DInterpolationType.Bezier)
        {
            return new Linear1D(z[1], z[2]);
        }
        GetBezierControls(z[0], z[1], z[2], z[3], out float c1, out float c2);
        return new Bezier1D(z[1], c1, c2, z[2]);
    }

    internal static void GetBezierControls(float z0, float z1, float z2, float z3, out float c1, out float c2)
    {
        c1 = z1 + (z2 - z0) * 0.5f * TangentWeight;
        c1 = Math.Clamp(c1, MathF.Min(z0, MathF.Min(z1, z2)), MathF.Max(z0, MathF.Max(z1, z2)));
        c2 = z2 + (z3 - z1) * -0.5f * TangentWeight;
        c2 = Math.Clamp(c2, MathF.Min(z1, MathF.Min(z2, z3)), MathF.Max(z1, MathF.Max(z2, z3)));
    }
}
