/*
 * Checks the fader by running a headless host frame by frame and reading the alpha of the image it
 * drives. Faded builds the scene, with a second scene named "next" to load, and hands the host to
 * the test, which must dispose it. FadeToLevel is static, so the tests reach the fader without
 * holding a reference to it.
 */
using Streetline.Game.Flow;
using Streetline.Platform.Hosting;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;

namespace Streetline.Game.Tests.Flow;

public sealed class FaderTests
{
    private static (HeadlessHost Host, Image Image) Faded(float alpha)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("next", new DelegateSceneBuilder(s => s.CreateObject("next marker")));
        var canvas = UiFactory.CreateCanvas(host.Engine.ActiveScene);
        var image = UiFactory.CreateImage(canvas.Transform, "Fade", UiColor.Black.WithAlpha(alpha));
        var fader = host.Engine.CreateObject("Fader").AddComponent<Fader>();
        // The image is assigned before the first frame runs, so the fader has it from its first
        // update on.
        fader.FadingCanvas = image;
        host.Run(1);
        return (host, image);
    }

    [Fact]
    public void A_shown_fade_clears_and_hides_itself()
    {
        var (host, image) = Faded(1f);
        using (host)
        {
            host.Run(60);
            Assert.Equal(0f, image.Color.A, 3);
            Assert.False(image.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Fading_to_a_level_darkens_the_screen_and_loads_it_after_a_second()
    {
        var (host, image) = Faded(0f);
        using (host)
        {
            Assert.True(Fader.FadeToLevel("next"));
            host.Run(30);
            Assert.True(image.SceneObject.ActiveSelf);
            Assert.InRange(image.Color.A, 0.5f, 0.7f);
            // The marker exists only in the "next" scene, so finding it proves the load; 40 frames
            // is the limit for waiting.
            Assert.True(host.RunUntil(() => host.Engine.Find("next marker") is not null, 40));
        }
    }

    [Fact]
    public void A_name_no_scene_has_leaves_the_game_where_it_is()
    {
        var (host, _) = Faded(0f);
        using (host)
        {
            // The call returns true even for an unknown name; the failure only shows later, as a
            // logged warning.
            Assert.True(Fader.FadeToLevel("nowhere"));
            host.Run(90);
            Assert.NotNull(host.Engine.Find("Fader"));
            Assert.Contains(host.Memory.Messages(Platform.Logging.LogLevel.Warning), m => m.Contains("nowhere", StringComparison.Ordinal));
        }
    }
}
