using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// How the track code reports and carries out its changes to the scene, so that an authoring host can record them
/// (for undo, for marking the scene changed) and do them its own way. Main thread only.
/// </summary>
public interface IRacetrackHostServices
{
    /// <summary>The builder has created this scene object or component.</summary>
    void ObjectCreated(EngineObject o);

    /// <summary>Destroys the scene object or component.</summary>
    void DestroyObject(EngineObject o);

    /// <summary>The track code is about to change this scene object or component.</summary>
    void ObjectChanging(EngineObject o);

    /// <summary>Makes <paramref name="parent"/> the parent of <paramref name="transform"/>, keeping its world pose.</summary>
    void SetTransformParent(Transform transform, Transform? parent);

    /// <summary>Generates the mesh's secondary texture-coordinate set (for baked lighting).</summary>
    void GenerateSecondaryUVSet(Mesh mesh);
}
