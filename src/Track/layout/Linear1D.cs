namespace Streetline.Track.Layout;

/// <summary>A straight blend from <see cref="p0"/> at t = 0 to <see cref="p1"/> at t = 1.</summary>
public sealed class Linear1D : ICurve1D
{
    public float p0;
    public float p1;

    public Linear1D(float p0, float p1)
    {
        this.p0 = p0;
        this.p1 = p1;
    }

    public float GetPt(float t) => Evaluate(p0, p1, t);

    internal static float Evaluate(float p0, float p1, float t) => p1 * t + (1f - t) * p0;
}
