namespace Streetline.Platform.Scenes;

/// <summary>A scene builder from a plain method that builds the whole scene in one go.</summary>
public sealed class DelegateSceneBuilder(Action<Scene> build) : ISceneBuilder
{
    public IEnumerable<float> Build(Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
