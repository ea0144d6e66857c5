namespace Streetline.Track.Layout;

/// <summary>A scalar cubic Bezier curve with the four control values <see cref="p"/>.</summary>
public sealed class Bezier1D : ICurve1D
{
    /// <summary>The four control values; an array handed to the constructor is kept, not copied.</summary>
    public readonly float[] p;

    public Bezier1D(float p0, float p1, float p2, float p3)
    {
        p = [p0, p1, p2, p3];
    }

    public Bezier1D(float[] p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (p.Length != 4)
        {
            throw new ArgumentException("A cubic curve has exactly four control values.", nameof(p));
        }
        this.p = p;
    }

    public float GetPt(float t) => Evaluate(p[0], p[1], p[2], p[3], t);

    internal static float Evaluate(float p0, float p1, float p2, float p3, float t)
    {
        float a = 1f - t;
        return a * a * a * p0 + 3f * a * a * t * p1 + 3f * a * t * t * p2 + t * t * t * p3;
    }
}
