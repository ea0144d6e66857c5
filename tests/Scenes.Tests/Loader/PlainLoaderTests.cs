/*
 * Registers the plain loader and a marker scene under the number the loader hands over to, then
 * runs frames until that scene is active.
 */
using Streetline.Platform.Hosting;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Streetline.Scenes.Loader;

namespace Streetline.Scenes.Tests.Loader;

public class PlainLoaderTests
{
    [Fact]
    public void TheLoaderShowsItsProgressAndHandsOverToTheNextScene()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "Loader", PlainLoader.Builder);
        host.Engine.Scenes.Register(PlainLoader.NextScene, "Next", new DelegateSceneBuilder(s => s.CreateObject("next-scene-marker")));
        host.Engine.Scenes.LoadScene(0);
        host.Run(1);
        Assert.Equal("Loader", host.Engine.ActiveScene.Name);
        var title = host.Engine.Find("Title")!.GetComponent<TextLabel>()!;
        Assert.Equal("STREETLINE", title.Text);

        // Gives the hand-over a bounded wait, so a loader that never finishes fails the test.
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene.Name == "Next", 30));
        Assert.NotNull(host.Engine.Find("next-scene-marker"));
        // The missing canvas shows that the next scene replaced the loader's objects and was not
        // added to them.
        Assert.Null(host.Engine.Find("LoaderCanvas"));
    }
}
