namespace Streetline.Track.Layout;

/// <summary>A scalar curve over a parameter t in [0, 1].</summary>
public interface ICurve1D
{
    float GetPt(float t);
}
