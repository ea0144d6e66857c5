namespace Streetline.Platform.Scenes;

/// <summary>
/// Assembles a scene in code. <see cref="Build"/> fills the empty scene and yields its progress (0 to 1) between
/// chunks of work, so an asynchronous load can spread it over frames; a synchronous load runs it through.
/// </summary>
public interface ISceneBuilder
{
    IEnumerable<float> Build(Scene scene);
}
