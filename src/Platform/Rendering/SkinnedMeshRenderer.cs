using Streetline.Platform.Core;
namespace Streetline.Platform.Rendering;

/// <summary>
/// A renderer that holds its own mesh (characters such as the driver). Bones are kept for the animation system;
/// the renderer draws the mesh in its bind pose at the object's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [field: CopyOnInstantiate]
    public Mesh? SharedMesh { get; set; }

    [field: CopyOnInstantiate]
    public List<Core.Transform> Bones { get; set; } = [];

    public override Mesh? CurrentMesh => SharedMesh;
}
