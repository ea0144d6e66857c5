using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Track.Layout;

/// <summary>
/// A cubic Bezier curve in track space, fixed by its four control points. Evaluation is in single precision in a
/// fixed order of operations, so the same curve always yields bit-identical points.
/// </summary>
public readonly struct Bezier
{
    public Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        P0 = p0;
        P1 = p1;
        P2 = p2;
        P3 = p3;
    }

    public Vector3 P0 { get; }

    public Vector3 P1 { get; }

    public Vector3 P2 { get; }

    public Vector3 P3 { get; }

    /// <summary>The point at parameter <paramref name="t"/> (0 is the start, 1 the end).</summary>
    public Vector3 GetPt(float t)
    {
        float a = 1f - t;
        return a * a * a * P0 + 3f * a * a * t * P1 + 3f * a * t * t * P2 + t * t * t * P3;
    }

    /// <summary>The first derivative with respect to <paramref name="t"/>.</summary>
    public Vector3 GetDerivative(float t)
    {
        float a = 1f - t;
        return 3f * a * a * (P1 - P0) + 6f * a * t * (P2 - P1) + 3f * t * t * (P3 - P2);
    }

    /// <summary>The unit tangent at <paramref name="t"/>; the zero vector where the derivative nearly vanishes.</summary>
    public Vector3 GetTangent(float t) => MathUtil.SafeNormalize(GetDerivative(t));

    /// <summary>
    /// Parameters spaced about <paramref name="interval"/> apart along the curve, found by walking it in parameter
    /// steps of <paramref name="step"/> and summing chord lengths. The first entry is 0. The entries are then scaled
    /// together so the last becomes n/(n + 1) for n entries, which leaves room for the closing step to the end.
    /// A curve shorter than one interval gives the single entry 0.
    /// </summary>
    public List<float> BuildDistanceLookup(float step, float interval)
    {
        var result = new List<float>();
        BuildDistanceLookup(step, interval, result);
        return result;
    }

    /// <summary>As <see cref="BuildDistanceLookup(float, float)"/>, filling <paramref name="result"/> (cleared first).</summary>
    public void BuildDistanceLookup(float step, float interval, List<float> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!(step > 0f))
        {
            // A step of zero or less would never reach the end of the curve.
            throw new ArgumentOutOfRangeException(nameof(step), step, "The parameter step must be greater than 0.");
        }
        result.Clear();
        result.Add(0f);
        if (step < 1f)
        {
            var prev = P0;
            float sum = 0f;
            float next = interval;
            float t = step;
            do
            {
                var pt = GetPt(t);
                sum += (pt - prev).Length();
                if (sum >= next)
                {
                    result.Add(t);
                    next += interval;
                }
                t += step;
                prev = pt;
            }
            while (t < 1f);
        }

        float last = result[^1];
        if (last == 0f)
        {
            // Only the start entry: there is nothing to scale, and dividing by it would turn the start into NaN.
            return;
        }
        int n = result.Count;
        float factor = (float)n / (n + 1) / last;
        for (int i = 0; i < n; i++)
        {
            result[i] *= factor;
        }
    }
}
