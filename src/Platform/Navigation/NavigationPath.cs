using System.Numerics;

namespace Streetline.Platform.Navigation;

/// <summary>A path over the road network as a list of corners, start first.</summary>
public sealed class NavigationPath
{
    public List<Vector3> Corners { get; } = [];

    public NavigationPathStatus Status { get; internal set; } = NavigationPathStatus.Invalid;

    public void ClearCorners()
    {
        Corners.Clear();
        Status = NavigationPathStatus.Invalid;
    }

    /// <summary>Sum of the straight distances between consecutive corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Corners.Count; i++)
            {
                sum += Vector3.Distance(Corners[i - 1], Corners[i]);
            }
            return sum;
        }
    }
}
