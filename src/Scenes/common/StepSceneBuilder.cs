using Streetline.Platform.Scenes;

namespace Streetline.Scenes.Common;

/// <summary>
/// A scene builder from a method that builds the scene in steps and yields its progress (0 to 1) after each, so an
/// asynchronous load runs one step a frame and its progress bar follows the work actually done.
/// </summary>
public sealed class StepSceneBuilder(Func<Scene, IEnumerable<float>> steps) : ISceneBuilder
{
    public IEnumerable<float> Build(Scene scene) => steps(scene);
}
