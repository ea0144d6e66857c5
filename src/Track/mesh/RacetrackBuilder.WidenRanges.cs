using Streetline.Platform.Core;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

public static partial class RacetrackBuilder
{
    /// <summary>
    /// The widen ranges in force for a whole sub-hierarchy of <paramref name="template"/>, in template space: those of
    /// the nearest <see cref="RacetrackWidenRanges"/> on the sub-hierarchy's object or above it, up to the template
    /// root; zero ranges when there is none.
    /// </summary>
    public static RacetrackWidenRanges.Ranges GetWidenRangeForSubtree(RacetrackMeshTemplate template, Component subtree)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(subtree);
        var ranges = RacetrackUtil.FindEffectiveComponent<RacetrackWidenRanges>(subtree, template);
        return ranges is null ? RacetrackWidenRanges.Ranges.zero : ranges.GetRanges().Transform(template.GetTemplateFromSubtreeMatrix(ranges));
    }

    /// <summary>
    /// The widen ranges of one mesh of a copied continuous sub-hierarchy, in template space. A component found
    /// inside the copy is placed relative to the copy's root and carried into template space through the template's
    /// own sub-hierarchy; otherwise the sub-hierarchy's ranges apply (<see cref="GetWidenRangeForSubtree"/>).
    /// </summary>
    public static RacetrackWidenRanges.Ranges GetWidenRangeForMesh(RacetrackMeshTemplate template, RacetrackContinuous subtree, RacetrackContinuous subtreeCopy, Component mesh)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(subtree);
        ArgumentNullException.ThrowIfNull(subtreeCopy);
        ArgumentNullException.ThrowIfNull(mesh);
        var found = RacetrackUtil.FindEffectiveComponent<RacetrackWidenRanges>(mesh, subtreeCopy);
        if (found is null)
        {
            return GetWidenRangeForSubtree(template, subtree);
        }
        var m = template.GetTemplateFromSubtreeMatrix(subtree) * RacetrackUtil.GetAncestorFromDescendentMatrix(subtreeCopy, found);
        return found.GetRanges().Transform(m);
    }
}
