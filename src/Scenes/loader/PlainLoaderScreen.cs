using System.Collections;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Loader;

/// <summary>Loads the next scene in the background and shows how far it has got.</summary>
public sealed class PlainLoaderScreen : Component
{
    public Image? Bar;
    public int NextScene = 2;

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        // One frame with the screen up before the first chunk of building starts.
        yield return null;
        var load = Engine.Scenes.LoadSceneAsync(NextScene);
        while (!load.IsDone)
        {
            if (Bar is not null)
            {
                Bar.FillAmount = load.Progress;
            }
            yield return null;
        }
    }
}
