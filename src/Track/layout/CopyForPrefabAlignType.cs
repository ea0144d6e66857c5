namespace Streetline.Track.Layout;

/// <summary>How an editing tool aligns a copied track's start.</summary>
public enum CopyForPrefabAlignType
{
    AllAxes = 0,
    YAxis = 1,
    No = 2,
}
