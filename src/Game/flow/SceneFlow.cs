using Streetline.Platform.Core;

namespace Streetline.Game.Flow;

/// <summary>
/// The scenes by build index and the one way between them: every change of scene stores where to go in
/// "NextScene" and loads the loader, which builds that scene behind its bar.
/// </summary>
public static class SceneFlow
{
    public const int LoaderScene = 0;
    public const int GarageScene = 1;
    public const int CityScene = 2;

    /// <summary>Stores <paramref name="next"/> as "NextScene" and loads the loader at the end of the frame.</summary>
    public static void LoadThroughLoader(Engine engine, int next)
    {
        ArgumentNullException.ThrowIfNull(engine);
        StoredKeys.NextScene.Set(engine.Prefs, next);
        engine.Scenes.LoadScene(LoaderScene);
    }

    /// <summary>From the city to the garage (the garage entry, the pause panel's garage button).</summary>
    public static void GoToGarage(Engine engine) => LoadThroughLoader(engine, GarageScene);
}
