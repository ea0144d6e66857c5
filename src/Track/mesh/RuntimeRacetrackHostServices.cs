using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// The host services of the game's run time: reports are ignored, objects are destroyed by the engine (at once
/// under an authoring tool, else at the end of the frame) and re-parenting is done directly.
/// </summary>
public sealed class RuntimeRacetrackHostServices : IRacetrackHostServices
{
    private RuntimeRacetrackHostServices()
    {
    }

    public static RuntimeRacetrackHostServices Instance { get; } = new();

    public void ObjectCreated(EngineObject o)
    {
    }

    public void ObjectChanging(EngineObject o)
    {
    }

    public void GenerateSecondaryUVSet(Mesh mesh)
    {
    }

    public void DestroyObject(EngineObject o)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }
        var engine = o switch
        {
            SceneObject obj => obj.Engine,
            Component component => component.SceneObject.Engine,
            _ => null,
        };
        if (engine is null)
        {
            return;
        }
        if (engine.IsAuthoring)
        {
            engine.DestroyImmediate(o);
        }
        else
        {
            engine.Destroy(o);
        }
    }

    public void SetTransformParent(Transform transform, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.SetParent(parent, worldPositionStays: true);
    }
}
