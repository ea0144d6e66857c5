using Streetline.Game.Flow;
using Streetline.Platform.Hosting;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Streetline.Scenes.Common;
using Streetline.Scenes.Loader;

namespace Streetline.Scenes.Tests.Loader;

public class LoaderTests
{
    /// <summary>A scene of five equal steps, each leaving a marker, so the bar can be checked against the work done.</summary>
    private static IEnumerable<float> FiveSteps(Scene scene)
    {
        for (int i = 1; i <= 5; i++)
        {
            scene.CreateObject($"step {i}");
            yield return i / 5f;
        }
    }

    /// <summary>
    /// Passing null leaves the preference unset. The single frame run at the end lets callers find
    /// the loader's objects at once; they own the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost LoaderWith(int? nextScene)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, LoaderScene.Name, LoaderScene.Builder);
        host.Engine.Scenes.Register(1, "Garage", new StepSceneBuilder(FiveSteps));
        host.Engine.Scenes.Register(2, "City", new DelegateSceneBuilder(s => s.CreateObject("city marker")));
        if (nextScene is { } next)
        {
            host.Engine.Prefs.SetInt("NextScene", next);
        }
        host.Engine.Scenes.LoadScene(0);
        host.Run(1);
        return host;
    }

    [Fact]
    public void The_percentage_and_the_bar_follow_the_steps_built_and_the_next_scene_takes_over()
    {
        using var host = LoaderWith(nextScene: null);
        var percent = host.Engine.Find("Percent")!.GetComponent<TextLabel>()!;
        var loader = host.Engine.FindObjectOfType<LoaderHandler>()!;
        var shown = new List<string> { percent.Text };
        // The frame limit ends the loop if the hand-over never comes, so the test fails instead of
        // hanging.
        while (host.Engine.ActiveScene.Name == LoaderScene.Name && host.Engine.Time.FrameCount < 60)
        {
            host.Run(1);
            // The switch destroys the loader, so its label is read only while it lives. A text is
            // kept once however many frames it stays, which makes the list independent of frames
            // per step.
            if (!loader.IsDestroyed && shown[^1] != percent.Text)
            {
                shown.Add(percent.Text);
            }
        }
        // 0.9 of the load is the build, a fifth of it per step; the switch itself completes it.
        Assert.Equal(["0%", "18%", "36%", "54%", "72%", "90%"], shown);
        Assert.Equal("Garage", host.Engine.ActiveScene.Name);
        Assert.NotNull(host.Engine.Find("step 5"));
        host.Run(2);
        Assert.Contains(host.Memory.Messages(Platform.Logging.LogLevel.Info), m => m.StartsWith("Scene Garage (1) ready in", StringComparison.Ordinal));
    }

    /// <summary>
    /// Scene 2 is registered, 7 is not, and 0 is the loader itself, which must not load itself
    /// again.
    /// </summary>
    [Theory]
    [InlineData(2, "City")]
    [InlineData(7, "Garage")]
    [InlineData(0, "Garage")]
    public void The_stored_next_scene_is_loaded_and_one_the_game_has_not_falls_back_to_the_garage(int stored, string expected)
    {
        using var host = LoaderWith(stored);
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene.Name == expected, 60));
    }

    /// <summary>
    /// 12.5 goes down to the even 12 and 13.5 up to the even 14.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.9f, "90%")]
    [InlineData(1f, "100%")]
    public void The_percentage_rounds_halves_to_even(float progress, string text) =>
        Assert.Equal(text, LoaderHandler.PercentText(progress));
}
