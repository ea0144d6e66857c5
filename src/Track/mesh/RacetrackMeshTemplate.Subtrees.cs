using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Track.Mesh;

public partial class RacetrackMeshTemplate
{
    /// <summary>
    /// The marked sub-hierarchies of kind T, lazily, depth-first from the template root: an object carrying a T is
    /// yielded and its children are not searched; inactive objects are searched too.
    /// </summary>
    public IEnumerable<T> FindSubtrees<T>() where T : Component => FindSubtrees<T>(SceneObject);

    /// <summary>
    /// The matrix from the local space of <paramref name="subtree"/>'s object to template space: the template root's
    /// axes and origin at world-size lengths.
    /// </summary>
    public Matrix4 GetTemplateFromSubtreeMatrix(Component subtree)
    {
        ArgumentNullException.ThrowIfNull(subtree);
        return Matrix4.Scale(WorldScale(Transform)) * Transform.LocalToWorldMatrix.Inverse * subtree.Transform.LocalToWorldMatrix;
    }

    private static IEnumerable<T> FindSubtrees<T>(SceneObject obj) where T : Component
    {
        var marker = obj.GetComponent<T>();
        if (marker is not null)
        {
            yield return marker;
            yield break;
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            foreach (var found in FindSubtrees<T>(child.SceneObject))
            {
                yield return found;
            }
        }
    }

    // The product of the local scales of the node and all its ancestors.
    private static Vector3 WorldScale(Transform node)
    {
        var scale = Vector3.One;
        for (var t = node; t is not null; t = t.Parent)
        {
            scale *= t.LocalScale;
        }
        return scale;
    }
}
